namespace Packer.Build;

/// <summary>A fault in the content that stops the build, with the file and line (0 when the fault is the whole file) it is in.</summary>
public sealed class ContentError(string file, int line, string message) : Exception(message)
{
    public string File { get; } = file;

    public int Line { get; } = line;

    /// <summary>"file:line: message", or "file: message" for a whole-file fault.</summary>
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Message}" : $"{File}: {Message}";
}
