namespace Services.Update;

/// <summary>One request the update server saw: its first segment (the stamp or CRC) and the file path after it.</summary>
public sealed record UpdateRequest(string Stamp, string FilePath);
