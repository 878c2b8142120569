namespace Services.Update;

/// <summary>
/// Switches that attack the client's trust in updates rather than its retries:
/// each serves something a man in the middle or a compromised mirror could.
/// </summary>
public enum TrustFaultKind
{
    /// <summary>Answer the file with changed bytes whose CRC-32 is still the listed one (four bytes patched).</summary>
    TamperedSameCrc,

    /// <summary>Answer the file followed by <see cref="TrustFault.Amount"/> more bytes (4096 when 0), without announcing a length.</summary>
    Padded,

    /// <summary>Answer a version's "manifest.sig" as missing (404).</summary>
    Unsigned,

    /// <summary>Answer a version's "manifest.sig" with a well-formed signature of the manifest by another key.</summary>
    WronglySigned,

    /// <summary>Answer a version's "manifest.json" and "manifest.sig" with those of the version before it (genuinely signed).</summary>
    OlderManifest,

    /// <summary>Announce in "version.txt" the version before the newest one, as a server rolled back to an old signed release.</summary>
    RollBack,

    /// <summary>Answer "manifest.json" and "manifest.sig" with those of another build of the same versions (<see cref="TrustFault.ReplayRoot"/>), such as one whose manifests have expired.</summary>
    Replayed,
}
