using Engine.Core;
using Engine.Updates;
using Engine.Web;
using Framework.Diag;
using UpdateWork;

namespace Framework.Resources;

/// <summary>
/// The one gate every update download passes. A version's signed manifest is
/// accepted first (<see cref="AcceptManifest"/>): its signature must be the
/// package key's, it must name the announced version, be unexpired and not older
/// than the highest version accepted before. Then each of its file lists
/// (<see cref="CheckList"/>) and each downloaded file (<see cref="CheckDownload"/>,
/// <see cref="CheckFile"/>) must have exactly the signed length and SHA-256 before
/// it is used or staged; downloads are cut at the signed length
/// (<see cref="LimitToSigned"/>). The CRC checks of the file lists still apply on
/// top. A refused file is a CRC failure to its caller; a refused manifest is
/// reported as <see cref="MsgType.EnterGameLog"/> and the caller goes on as if
/// nothing new had been announced. Main thread only.
/// </summary>
public static class UpdateVerifier
{
    public const string RefusedText = "UpdateManifest refused:";

    static UpdateVerifier() => World.Restarted += Forget;

    /// <summary>The manifest accepted in this run; null until one is (then every download is refused).</summary>
    public static UpdateManifest? Trusted { get; private set; }

    /// <summary>
    /// Checks a version's manifest and signature as fetched (null when not received) against the
    /// version the server announced. Accepted: it becomes <see cref="Trusted"/>, the stored highest
    /// version is raised, and it is returned. Refused: null, logged and reported, nothing written.
    /// </summary>
    public static UpdateManifest? AcceptManifest(byte[]? manifest, byte[]? signature, string announcedVersion) =>
        AcceptManifest(manifest, signature, announcedVersion, new ManifestCheck());

    /// <summary>
    /// As <see cref="AcceptManifest(byte[], byte[], string)"/>, taking the parse and the signature check
    /// that <paramref name="check"/> already made of these bytes instead of making them again.
    /// </summary>
    public static UpdateManifest? AcceptManifest(byte[]? manifest, byte[]? signature, string announcedVersion, ManifestCheck check)
    {
        var refusal = Refusal(manifest ?? [], signature ?? [], announcedVersion, check, out var accepted);
        if (accepted == null)
        {
            Refuse(announcedVersion, refusal);
            return null;
        }
        Trusted = accepted;
        // The raised version and the kept manifest reach the disk together, each before its name.
        var stored = new AtomicBatch();
        AcceptedVersion.Raise(accepted.Version, stored);
        InstalledFiles.Remember(manifest!, signature!, accepted, stored);
        stored.Commit();
        Log.Debug($"UPDATE: accepted the signed manifest of {accepted.Version} ({accepted.Files.Count} files, expires {accepted.Expires:u})");
        return accepted;
    }

    /// <summary>
    /// As <see cref="AcceptManifest(byte[], byte[], string)"/> for the two finished requests (made with
    /// <see cref="DownloadLimits.LimitManifest"/> and <see cref="DownloadLimits.LimitSignature"/>): one
    /// that failed or was cut at its cap refuses the manifest, saying which.
    /// </summary>
    public static UpdateManifest? AcceptManifest(WebRequest manifest, WebRequest signature, string announcedVersion)
    {
        var failed = Unreceived(manifest, UpdateManifest.FileName, DownloadLimits.ManifestMaxBytes)
            ?? Unreceived(signature, ManifestSignature.FileName, DownloadLimits.SignatureMaxBytes);
        if (failed == null) return AcceptManifest(manifest.Bytes, signature.Bytes, announcedVersion);
        Refuse(announcedVersion, failed);
        return null;
    }

    /// <summary>True when a file list ("filelist.txt", "basefilelist.txt") is exactly the one the accepted manifest signed.</summary>
    public static bool CheckList(string name, ReadOnlySpan<byte> bytes, out string refusal)
    {
        refusal = Trusted == null ? $"{name}: no signed manifest was accepted in this run"
            : !Trusted.Lists.TryGetValue(name, out var signed) ? $"{name}: not in the signed manifest of {Trusted.Version}"
            : signed.Mismatch(bytes) is { Length: > 0 } mismatch ? $"{name}: {mismatch}"
            : "";
        return refusal.Length == 0;
    }

    /// <summary>True when the bytes of the file <paramref name="key"/> ("Android/...") are exactly the signed ones.</summary>
    public static bool CheckFile(string key, ReadOnlySpan<byte> bytes, out string refusal)
    {
        refusal = Trusted == null ? $"{key}: no signed manifest was accepted in this run"
            : !Trusted.Files.TryGetValue(key, out var signed) ? $"{key}: not in the signed manifest of {Trusted.Version}"
            : signed.Mismatch(bytes) is { Length: > 0 } mismatch ? $"{key}: {mismatch}"
            : "";
        return refusal.Length == 0;
    }

    /// <summary>
    /// The check of a finished download of <paramref name="key"/> made with <see cref="LimitToSigned"/>:
    /// a body the server sent longer than the signed length was cut and is refused, any other is
    /// checked with <see cref="CheckFile"/>. Call it when <see cref="Transferred"/> says the body arrived.
    /// </summary>
    public static bool CheckDownload(string key, WebRequest request, out string refusal)
    {
        // A file without a signed length (no manifest, or not in it) is refused for that reason.
        if (SignedLength(key) < 0) return CheckFile(key, [], out refusal);
        if (request.BodyCut)
        {
            refusal = $"{key}: the server sent more than its signed length {SignedLength(key)}";
            return false;
        }
        return CheckFile(key, request.Bytes ?? [], out refusal);
    }

    /// <summary>True when a request's body arrived, whole or cut at its limit: the verifier, not the retry of a network failure, judges it.</summary>
    public static bool Transferred(WebRequest request) => request.Succeeded || request.BodyCut;

    /// <summary>Limits a download of <paramref name="key"/> to its signed length (to nothing when it is not signed).</summary>
    public static WebRequest LimitToSigned(WebRequest request, string key) => request.LimitBody(Math.Max(0, SignedLength(key)));

    /// <summary>The accepted manifest's entry of the file <paramref name="key"/>; null when there is none.</summary>
    public static SignedFile? SignedEntry(string key) => Trusted != null && Trusted.Files.TryGetValue(key, out var signed) ? signed : null;

    /// <summary>Forgets the accepted manifest and the package key (a new run).</summary>
    public static void Forget()
    {
        Trusted = null;
        UpdateKey.Forget();
    }

    private static void Refuse(string announcedVersion, string refusal)
    {
        var text = $"{RefusedText}{announcedVersion}: {refusal}";
        Log.Error($"UPDATE: {text}; the installed files stay in use");
        ReportSeam.SendLauncherReport(MsgType.EnterGameLog, text);
    }

    private static string? Unreceived(WebRequest request, string name, long cap) =>
        request.BodyCut ? $"{name} is longer than the cap of {cap} bytes"
        : !request.Succeeded ? $"{name} was not received ({request.Error})"
        : null;

    private static long SignedLength(string key) => Trusted != null && Trusted.Files.TryGetValue(key, out var signed) ? signed.Length : -1;

    private static string Refusal(byte[] manifest, byte[] signature, string announced, ManifestCheck check, out UpdateManifest? accepted)
    {
        accepted = null;
        if (manifest.Length == 0) return $"{UpdateManifest.FileName} is missing or empty";
        if (manifest.Length > DownloadLimits.ManifestMaxBytes)
            return $"{UpdateManifest.FileName} is {manifest.Length} bytes, more than the cap of {DownloadLimits.ManifestMaxBytes}";
        if (signature.Length == 0) return $"it is not signed ({ManifestSignature.FileName} is missing or empty)";
        if (signature.Length > DownloadLimits.SignatureMaxBytes) return $"{ManifestSignature.FileName} is {signature.Length} bytes, not a signature";
        var key = UpdateKey.Current;
        if (key.Length == 0) return "the package carries no update key";
        // Nothing of an unsigned text is read before its signature holds.
        if (!check.Verify(key, manifest, signature)) return "its signature is not one of the package's update key";
        if (check.Parse(manifest, out var error) is not { } parsed) return error;
        if (parsed.Version != announced) return $"it is the manifest of version {parsed.Version}, not of the announced {announced}";
        if (parsed.Expires <= DateTimeOffset.UtcNow) return $"it expired at {parsed.Expires:u}";
        var floor = Floor();
        if (string.CompareOrdinal(parsed.Version, floor) < 0) return $"version {parsed.Version} is older than {floor}, which this installation has already reached";
        accepted = parsed;
        return "";
    }

    /// <summary>The oldest version still acceptable: the highest accepted before, or the package's own when that is newer.</summary>
    private static string Floor()
    {
        var stored = AcceptedVersion.Read();
        var package = FirstUtil.PackVersion ?? "";
        return string.CompareOrdinal(stored, package) >= 0 ? stored : package;
    }
}
