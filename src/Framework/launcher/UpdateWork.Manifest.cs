using System.Collections;
using Engine.Updates;
using Framework.Resources;

namespace UpdateWork;

public sealed partial class UpdateWork
{
    /// <summary>
    /// Fetches the signed manifest and signature of <paramref name="version"/> from the version
    /// root and hands them to the verifier; <paramref name="accepted"/> hears whether it took them.
    /// A manifest that did not come, or not whole, is refused like a forged one.
    /// </summary>
    private IEnumerator AcceptVersionManifest(string version, Action<bool> accepted)
    {
        // The answers' retry checks and the acceptance share one parse and one signature check.
        var check = new ManifestCheck();
        yield return LoadKeyBytes(UpdateManifest.FileName, DownloadLimits.LimitManifest, WrongManifestBody(check));
        using var manifest = EndDownLoad(true, true);
        yield return LoadKeyBytes(ManifestSignature.FileName, DownloadLimits.LimitSignature, WrongSignatureBody(check, manifest?.Bytes));
        using var signature = EndDownLoad(true, true);
        accepted(UpdateVerifier.AcceptManifest(manifest?.Bytes, signature?.Bytes, version, check) != null);
    }
}
