namespace Services.Update;

/// <summary>
/// One fault switch: <see cref="Kind"/> applied to the first <see cref="Count"/>
/// requests whose file path matches <see cref="Path"/>. The path is the request
/// path after the stamp segment; a switch path matches it when equal, when it
/// is its end after a "/" (so "filelist.txt" matches "1.0.2/filelist.txt"), or when it is "*".
/// </summary>
public sealed record UpdateFault(UpdateFaultKind Kind, string Path, int Count = int.MaxValue, int Amount = 0)
{
    public const string AnyPath = "*";

    public bool Matches(string filePath) =>
        Path == AnyPath || filePath == Path || filePath.EndsWith("/" + Path, StringComparison.Ordinal);
}
