/*
 * Writes one forged reply built by TrustFaults: a null body becomes a 404, any other is sent in a
 * single write.
 */
using Microsoft.AspNetCore.Http;

namespace Services.Update;

/// <summary>A forged answer: 404, or a body with or without its length announced.</summary>
internal sealed class TrustAnswer(byte[]? body, bool announceLength)
{
    public static readonly TrustAnswer NotFound = new(null, false);

    public async Task WriteAsync(HttpContext http, string contentType, CancellationToken cancel)
    {
        if (body == null)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        http.Response.ContentType = contentType;
        if (announceLength) http.Response.ContentLength = body.Length;
        // Returns only after the headers are set, so a HEAD request sees the same type and length
        // as a GET.
        if (HttpMethods.IsHead(http.Request.Method)) return;
        await http.Response.Body.WriteAsync(body, cancel).ConfigureAwait(false);
    }
}
