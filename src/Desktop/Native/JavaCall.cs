namespace Desktop.Native;

/// <summary>One Java method call as the simulated side received it.</summary>
public sealed record JavaCall(string Method, IReadOnlyList<object?> Args);
