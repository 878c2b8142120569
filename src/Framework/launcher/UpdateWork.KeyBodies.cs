using Engine.Updates;
using Engine.Web;
using Framework.Resources;

namespace UpdateWork;

public sealed partial class UpdateWork
{
    // How each key file's answer is told from a wrong one (an error page, a stale or garbled copy):
    // "" for a body that can be the file, else why it cannot. A wrong body is retried like a failed download.

    private static string WrongVersionBody(WebRequest request) =>
        FirstResource.IsVersionText(request.Text ?? "") ? "" : "the text is not a version";

    private static Func<WebRequest, string> WrongListBody(string name) => request =>
        UpdateVerifier.CheckList(name, request.Bytes ?? [], out var refusal) ? "" : refusal;

    private static Func<WebRequest, string> WrongManifestBody(ManifestCheck check) => request =>
        check.Parse(request.Bytes ?? [], out var error) != null ? "" : error;

    // Without a manifest or a package key nothing can be verified, and fetching again would not change that.
    private static Func<WebRequest, string> WrongSignatureBody(ManifestCheck check, byte[]? manifest) => request =>
        manifest == null || UpdateKey.Current.Length == 0 || check.Verify(UpdateKey.Current, manifest, request.Bytes ?? [])
            ? "" : "not a signature of the manifest";
}
