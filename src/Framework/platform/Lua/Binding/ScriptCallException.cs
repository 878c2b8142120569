namespace Framework.Platform.Lua.Binding;

/// <summary>A script called a host member the wrong way (argument count or type, a member scripts cannot call).</summary>
public sealed class ScriptCallException(string message) : Exception(message);
