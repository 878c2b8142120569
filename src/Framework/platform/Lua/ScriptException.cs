namespace Framework.Platform.Lua;

/// <summary>A Lua error raised while the host ran or called a script; the message carries the Lua traceback.</summary>
public sealed class ScriptException(string message, Exception? inner = null) : Exception(message, inner);
