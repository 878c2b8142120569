using Microsoft.AspNetCore.Http;

namespace Services.Update;

/// <summary>
/// Answers "GET /STAMP/PATH" with the file PATH below the root. A path that
/// is empty, has an empty, "." or ".." segment, a backslash, a colon or a NUL,
/// or leads outside the root is answered 404 like any missing file.
/// </summary>
internal sealed class UpdateFileHandler(string root)
{
    private readonly string _root = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;

    public async Task HandleAsync(HttpContext http)
    {
        if (!HttpMethods.IsGet(http.Request.Method) && !HttpMethods.IsHead(http.Request.Method))
        {
            http.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        var file = Resolve(http.Request.Path.Value ?? "");
        if (file == null)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        http.Response.ContentType = ContentTypeOf(file);
        http.Response.ContentLength = new FileInfo(file).Length;
        http.Response.Headers.CacheControl = "no-cache";
        if (HttpMethods.IsHead(http.Request.Method)) return;
        await http.Response.SendFileAsync(file, http.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>The file a request path names, or null.</summary>
    internal string? Resolve(string requestPath)
    {
        var segments = requestPath.TrimStart('/').Split('/');
        if (segments.Length < 2) return null;
        var rest = segments[1..];
        foreach (var s in rest)
            if (s is "" or "." or ".." || s.AsSpan().IndexOfAny('\\', ':', '\0') >= 0) return null;
        var full = Path.GetFullPath(Path.Combine(_root, Path.Combine(rest)));
        return full.StartsWith(_root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    private static string ContentTypeOf(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".txt" => "text/plain; charset=utf-8",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        _ => "application/octet-stream",
    };
}
