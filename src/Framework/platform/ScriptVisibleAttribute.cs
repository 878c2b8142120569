namespace Framework.Platform;

/// <summary>
/// Marks a host class that scripts reach as a Lua global named after the class
/// (for example <c>GameDefine</c>). Other host types are reached with
/// <c>luanet.import_type("Full.Type.Name")</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ScriptVisibleAttribute : Attribute;
