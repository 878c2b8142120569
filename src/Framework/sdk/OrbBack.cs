namespace OrbSDK;

/// <summary>An SDK callback: the result code (1 for success), the message and the data object's JSON (none when absent).</summary>
public delegate void OrbBack(int code, string? msg, string? dataStr);
