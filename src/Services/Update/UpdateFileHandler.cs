/*
 * Answers each GET or HEAD request with a file from the update root, or with the misbehaviour its
 * matching fault switches ask for. HandleAsync splits the path, has the shared UpdateFaults log
 * the request and hand over its switches, then tries them in a fixed order: the delay, the answers
 * that replace the file, the trust switches, and last the ones that spoil or slow the real body.
 * Resolve decides which paths may reach the disk, and Send paces a throttled body. The handler
 * holds no state per request; use counts live in UpdateFaults, and the stopping token ends waits
 * at shutdown.
 */
using System.Diagnostics;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Services.Update;

/// <summary>
/// Answers "GET /STAMP/PATH" with the file PATH below the root. A path that
/// is empty, has an empty, "." or ".." segment, a backslash, a colon or a NUL,
/// or leads outside the root is answered 404 like any missing file. The fault
/// switches that match a request change its answer (see <see cref="UpdateFaultKind"/>).
/// </summary>
internal sealed class UpdateFileHandler(string root, UpdateFaults faults, CancellationToken stopping)
{
    private const int ChunkSize = 8 * 1024;
    /// <summary>
    /// Ends in a separator so that the prefix test in Resolve compares whole folder names. Without
    /// it a root "/srv/up" would also accept "/srv/update/x".
    /// </summary>
    private readonly string _root = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;

    public async Task HandleAsync(HttpContext http)
    {
        // Refused before Take, so other methods are not logged and use up no switch.
        if (!HttpMethods.IsGet(http.Request.Method) && !HttpMethods.IsHead(http.Request.Method))
        {
            http.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        var requestPath = http.Request.Path.Value ?? "";
        var (stamp, filePath) = Split(requestPath);
        // Every matching switch is counted here, even if an earlier one then answers alone: with
        // Fail and WrongBytes both matching, the client gets the 503 and one use of WrongBytes is
        // spent too. A path that ends in 404 also counts.
        var applied = faults.Take(stamp, filePath);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, stopping);
        var cancel = linked.Token;

        // The one switch that does not decide the answer: after the wait, the others still apply.
        if (Find(applied, UpdateFaultKind.Slow) is { } slow) await Task.Delay(slow.Amount, cancel).ConfigureAwait(false);
        if (Find(applied, UpdateFaultKind.Stall) != null)
        {
            // Ends just by cancellation, which throws, so no answer is written after it.
            await Task.Delay(Timeout.Infinite, cancel).ConfigureAwait(false);
            return;
        }
        if (Find(applied, UpdateFaultKind.Fail) != null)
        {
            await Answer(http, StatusCodes.Status503ServiceUnavailable, "text/plain; charset=utf-8", "503 Service Unavailable\n", cancel).ConfigureAwait(false);
            return;
        }
        if (Find(applied, UpdateFaultKind.HtmlPage) != null)
        {
            await Answer(http, StatusCodes.Status200OK, "text/html; charset=utf-8", UpdateFaults.HtmlErrorPage, cancel).ConfigureAwait(false);
            return;
        }

        // Resolving first means the trust switches are consulted just for a path that names an
        // existing file. A null answer from them falls through to the real file.
        if (Resolve(requestPath) != null && faults.Trust.Answer(_root, filePath) is { } forged)
        {
            await forged.WriteAsync(http, ContentTypeOf(filePath), cancel).ConfigureAwait(false);
            return;
        }
        var file = Resolve(requestPath);
        if (file == null)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        http.Response.ContentType = ContentTypeOf(file);
        // The full length is promised even when half the body will be sent, which lets the client
        // notice a dropped answer. HEAD needs it too, as it returns with the headers alone.
        http.Response.ContentLength = new FileInfo(file).Length;
        http.Response.Headers.CacheControl = "no-cache";
        if (HttpMethods.IsHead(http.Request.Method)) return;

        var wrong = Find(applied, UpdateFaultKind.WrongBytes) != null;
        var drop = Find(applied, UpdateFaultKind.DropMidBody) != null;
        var throttle = Find(applied, UpdateFaultKind.Throttle);
        // An untouched file is streamed; the switches below need the whole body in memory.
        if (!wrong && !drop && throttle == null)
        {
            await http.Response.SendFileAsync(file, cancel).ConfigureAwait(false);
            return;
        }
        var body = await File.ReadAllBytesAsync(file, cancel).ConfigureAwait(false);
        // XOR with a nonzero constant changes every byte and keeps the length, so 0x00 becomes
        // 0x5A and Content-Length still holds.
        if (wrong)
            for (var i = 0; i < body.Length; i++) body[i] ^= 0x5A;
        // Rounds down: 5 bytes send 2, and a file of 1 byte sends none.
        var length = drop ? body.Length / 2 : body.Length;
        await Send(http, body.AsMemory(0, length), throttle?.Amount ?? 0, cancel).ConfigureAwait(false);
        if (drop)
        {
            // Pushes out the headers and the half body before the abort, which could otherwise
            // discard what is still buffered.
            await http.Response.Body.FlushAsync(cancel).ConfigureAwait(false);
            http.Abort();
        }
    }

    /// <summary>The first segment (stamp) and the rest of a request path.</summary>
    internal static (string Stamp, string FilePath) Split(string requestPath)
    {
        // "/123/a/b.txt" gives ("123", "a/b.txt"); "/123" gives ("123", ""), which Resolve later
        // refuses for want of a second segment.
        var trimmed = requestPath.TrimStart('/');
        var slash = trimmed.IndexOf('/');
        return slash < 0 ? (trimmed, "") : (trimmed[..slash], trimmed[(slash + 1)..]);
    }

    /// <summary>The file a request path names, or null.</summary>
    internal string? Resolve(string requestPath)
    {
        var segments = requestPath.TrimStart('/').Split('/');
        if (segments.Length < 2) return null;
        var rest = segments[1..];
        // Checked on every platform alike: a backslash or colon has a special meaning in Windows
        // paths, and a NUL would make GetFullPath throw instead of giving a 404.
        foreach (var s in rest)
            if (s is "" or "." or ".." || s.AsSpan().IndexOfAny('\\', ':', '\0') >= 0) return null;
        var full = Path.GetFullPath(Path.Combine(_root, Path.Combine(rest)));
        // Compares the normalised path with the root, as a second barrier behind the segment
        // checks. A folder yields null because File.Exists is false for it.
        return full.StartsWith(_root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    /// <summary>
    /// Take hands out at most one switch per kind, so the first match is the only one.
    /// </summary>
    private static UpdateFault? Find(IReadOnlyList<UpdateFault> applied, UpdateFaultKind kind) =>
        applied.FirstOrDefault(f => f.Kind == kind);

    private static async Task Answer(HttpContext http, int status, string contentType, string text, CancellationToken cancel)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        http.Response.StatusCode = status;
        http.Response.ContentType = contentType;
        http.Response.ContentLength = bytes.Length;
        await http.Response.Body.WriteAsync(bytes, cancel).ConfigureAwait(false);
    }

    // At a limited rate the body goes out in chunks, each sent when the rate allows it.
    private static async Task Send(HttpContext http, ReadOnlyMemory<byte> body, int kilobytesPerSecond, CancellationToken cancel)
    {
        // Zero stands for no limit; HandleAsync passes it when no Throttle switch applies.
        if (kilobytesPerSecond <= 0)
        {
            await http.Response.Body.WriteAsync(body, cancel).ConfigureAwait(false);
            return;
        }
        var clock = Stopwatch.StartNew();
        var bytesPerSecond = kilobytesPerSecond * 1024.0;
        for (var sent = 0; sent < body.Length;)
        {
            // Measured from the start of the body, so time lost in a slow write shortens the next
            // wait instead of adding up. At 16 kilobytes a second the 8192-byte chunks are due at
            // 0, 0.5 and 1 second.
            var due = TimeSpan.FromSeconds(sent / bytesPerSecond) - clock.Elapsed;
            if (due > TimeSpan.Zero) await Task.Delay(due, cancel).ConfigureAwait(false);
            var chunk = Math.Min(ChunkSize, body.Length - sent);
            await http.Response.Body.WriteAsync(body.Slice(sent, chunk), cancel).ConfigureAwait(false);
            // Without a flush per chunk, buffering could hide the pacing from the client.
            await http.Response.Body.FlushAsync(cancel).ConfigureAwait(false);
            sent += chunk;
        }
    }

    private static string ContentTypeOf(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".txt" => "text/plain; charset=utf-8",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        _ => "application/octet-stream",
    };
}
