namespace Engine.Runtime;

/// <summary>A window was asked for where none can be opened; the message says why.</summary>
public sealed class NoDisplayException(string reason) : Exception(reason);
