namespace Framework.Platform;

/// <summary>
/// Lists a type of another assembly (the engine's) that scripts reach as a Lua
/// global named after the type, with generated bindings like the classes marked
/// <see cref="ScriptVisibleAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ScriptVisibleTypeAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}
