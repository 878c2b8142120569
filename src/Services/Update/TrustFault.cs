namespace Services.Update;

/// <summary>
/// One trust switch: <see cref="Kind"/> applied to the first <see cref="Count"/> requests whose
/// file path matches <see cref="Path"/> (equal, its end after a "/", or "*" for every path).
/// <see cref="ReplayRoot"/> is the other update root a <see cref="TrustFaultKind.Replayed"/> switch serves from.
/// </summary>
public sealed record TrustFault(TrustFaultKind Kind, string Path = TrustFault.AnyPath, int Count = int.MaxValue, int Amount = 0, string? ReplayRoot = null)
{
    public const string AnyPath = "*";

    public bool Matches(string filePath) =>
        Path == AnyPath || filePath == Path || filePath.EndsWith("/" + Path, StringComparison.Ordinal);
}
