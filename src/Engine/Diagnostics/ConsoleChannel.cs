namespace Engine.Diagnostics;

/// <summary>The channel of an engine console line.</summary>
public enum ConsoleChannel
{
    Log,
    Warning,
    Error,
    Assert,
    Exception,
}
