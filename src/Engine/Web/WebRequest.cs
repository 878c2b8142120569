using System.Net.Http.Headers;
using System.Text;
using Engine.Bundles;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Web;

/// <summary>
/// One GET (as text and bytes, a picture or a bundle) or form POST to an
/// http, https, file or package URL (see <see cref="LocalResource"/>). It runs
/// off the main thread through the one shared connection pool; the main thread
/// sees it done at the start of a later frame step, so a routine can yield it.
/// Results are read on the main thread once <see cref="IsDone"/>.
/// Every request over the network has an overall time limit and a stall limit
/// (nothing heard for that long), both from the defaults the host sets, and may
/// cap its body (<see cref="LimitBody"/>), so no server can hold a request or
/// fill memory for ever.
/// </summary>
public sealed class WebRequest : IPending, IDisposable
{
    // Bytes read at a time, so progress and the stall limit see a large body arrive.
    private const int ReadChunk = 16 * 1024;

    private readonly Want _want;
    private readonly WebForm? _form;
    private readonly List<KeyValuePair<string, string>> _requestHeaders = new();
    private readonly CancellationTokenSource _cancel = new();
    private CancellationTokenSource? _stall;
    private CancellationTokenSource? _overall;
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private volatile bool _done;
    private long _downloaded;
    private long _maxBytes = -1;
    private bool _sent;
    private byte[]? _bytes;
    private string? _text;

    private WebRequest(string url, Want want, WebForm? form)
    {
        Url = url;
        _want = want;
        _form = form;
    }

    private enum Want { Data, Texture, Bundle }

    /// <summary>The overall time limit of new requests; the host sets it from its settings.</summary>
    public static TimeSpan DefaultOverallTimeout { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>The stall limit of new requests; the host sets it from its settings.</summary>
    public static TimeSpan DefaultStallTimeout { get; set; } = TimeSpan.FromSeconds(30);

    public static WebRequest Get(string url) => new(url, Want.Data, null);

    public static WebRequest GetTexture(string url) => new(url, Want.Texture, null);

    public static WebRequest GetBundle(string url) => new(url, Want.Bundle, null);

    public static WebRequest Post(string url, WebForm form) => new(url, Want.Data, form);

    public string Url { get; }

    public string Method => _form == null ? "GET" : "POST";

    public bool IsDone => _done;

    public WebResult Result { get; private set; } = WebResult.InProgress;

    public bool Succeeded => Result == WebResult.Success;

    public bool IsNetworkError => Result == WebResult.ConnectionError;

    public bool IsHttpError => Result == WebResult.ProtocolError;

    /// <summary>Why the request failed; empty on success.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The HTTP status; 200 for a local file read, 0 when nothing answered.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Response headers by name (case-insensitive); values of a repeated header are joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    /// <summary>Body bytes received so far; safe to read while the request runs.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _downloaded);

    /// <summary>The body (also of an HTTP error answer); null when none arrived.</summary>
    public byte[]? Bytes => _bytes;

    /// <summary>The body as UTF-8 text without a byte-order mark; empty when none arrived.</summary>
    public string Text => _text ??= _bytes == null ? "" : Encoding.UTF8.GetString(StripBom(_bytes));

    /// <summary>The decoded picture of a <see cref="GetTexture"/> request that succeeded.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>The opened bundle of a <see cref="GetBundle"/> request that succeeded.</summary>
    public Bundle? Bundle { get; private set; }

    /// <summary>
    /// How long an http request may go without an answer or a byte of its body before it
    /// ends as a connection error "Request timed out"; <see cref="DefaultStallTimeout"/> unless
    /// set before <see cref="Send"/>, and infinite waits for ever.
    /// </summary>
    public TimeSpan StallTimeout { get; set; } = DefaultStallTimeout;

    /// <summary>
    /// How long the whole exchange may take before it ends as a connection error "Request timed
    /// out after N s"; <see cref="DefaultOverallTimeout"/> unless set before <see cref="Send"/>, and
    /// infinite has no limit.
    /// </summary>
    public TimeSpan OverallTimeout { get; set; } = DefaultOverallTimeout;

    /// <summary>
    /// True when the body was longer than the limit of <see cref="LimitBody"/>: reading stopped
    /// there, <see cref="Bytes"/> holds the bytes up to the limit, and the request ended as a
    /// <see cref="WebResult.DataProcessingError"/>.
    /// </summary>
    public bool BodyCut { get; private set; }

    public WebRequest SetRequestHeader(string name, string value)
    {
        if (_sent) throw new InvalidOperationException("Headers are set before the request is sent.");
        _requestHeaders.Add(new(name, value));
        return this;
    }

    /// <summary>
    /// Reads at most <paramref name="maxBytes"/> of the body: a longer one (announced or sent) is
    /// cut there and the request fails as described at <see cref="BodyCut"/>. Set before sending.
    /// </summary>
    public WebRequest LimitBody(long maxBytes)
    {
        if (_sent) throw new InvalidOperationException("The body limit is set before the request is sent.");
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        _maxBytes = maxBytes;
        return this;
    }

    /// <summary>Starts the request (once) and returns it, to be yielded by a routine.</summary>
    public WebRequest Send()
    {
        if (_sent) throw new InvalidOperationException("A web request is sent once.");
        _sent = true;
        BackgroundWork.Started();
        _ = Task.Run(Run);
        return this;
    }

    /// <summary>Stops a running request; it then ends as a connection error "Request aborted".</summary>
    public void Abort()
    {
        if (!_cancel.IsCancellationRequested) _cancel.Cancel();
    }

    /// <summary>Aborts the request if it still runs and drops its body.</summary>
    public void Dispose()
    {
        Abort();
        if (_done) _bytes = null;
    }

    private async Task Run()
    {
        WebResult result;
        string error = "";
        using var overall = new CancellationTokenSource(OverallTimeout > TimeSpan.Zero ? OverallTimeout : Timeout.InfiniteTimeSpan);
        _overall = overall;
        try
        {
            result = LocalResource.IsLocalUrl(Url) ? ReadLocal()
                : IsHttp(Url) ? await Exchange().ConfigureAwait(false)
                : Fail(out error, $"Unsupported URL: {Url}");
            if (result == WebResult.ProtocolError) error = Error;
            if (result == WebResult.Success && _maxBytes >= 0 && _bytes != null && _bytes.Length > _maxBytes) Cut();
            if (result == WebResult.Success && BodyCut) result = Refuse(out error, $"The body is longer than {_maxBytes} bytes");
            if (result == WebResult.Success) result = Decode(out error);
        }
        catch (OperationCanceledException) when (overall.IsCancellationRequested && !_cancel.IsCancellationRequested)
        {
            result = Fail(out error, $"Request timed out after {OverallTimeout.TotalSeconds:0.###} s");
        }
        catch (OperationCanceledException)
        {
            var timedOut = _stall is { IsCancellationRequested: true } && !_cancel.IsCancellationRequested;
            result = Fail(out error, timedOut ? $"Request timed out: nothing arrived for {StallTimeout.TotalSeconds:0.###} s" : "Request aborted");
        }
        catch (Exception e)
        {
            // Whatever went wrong off the main thread ends the request; it never goes unanswered.
            result = Fail(out error, e.Message);
        }
        Error = error;
        Result = result;
        // The main thread sees the outcome at the start of its next frame step.
        World.Post(() => _done = true);
        BackgroundWork.Finished();
    }

    private WebResult ReadLocal()
    {
        if (_form != null) throw new NotSupportedException($"A form can only be posted to an http or https URL, not {Url}.");
        _bytes = LocalResource.ReadAllBytes(Url, _cancel.Token);
        Interlocked.Exchange(ref _downloaded, _bytes.Length);
        ResponseCode = 200;
        return WebResult.Success;
    }

    private async Task<WebResult> Exchange()
    {
        using var message = new HttpRequestMessage(_form == null ? HttpMethod.Get : HttpMethod.Post, new Uri(Url));
        if (_form != null) message.Content = new FormUrlEncodedContent(_form.Fields);
        foreach (var (name, value) in _requestHeaders)
            if (!message.Headers.TryAddWithoutValidation(name, value)) message.Content?.Headers.TryAddWithoutValidation(name, value);

        using var stall = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token, _overall!.Token);
        _stall = stall;
        Progressed();
        using var response = await HttpTransport.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
        Progressed();
        ResponseCode = (long)response.StatusCode;
        _responseHeaders = CollectHeaders(response);
        _bytes = await ReadBody(response.Content).ConfigureAwait(false);
        if (response.IsSuccessStatusCode) return WebResult.Success;
        Error = $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
        return WebResult.ProtocolError;
    }

    private async Task<byte[]> ReadBody(HttpContent content)
    {
        var cancel = _stall?.Token ?? _cancel.Token;
        var known = content.Headers.ContentLength;
        // A body announced longer than the limit is not read at all.
        if (_maxBytes >= 0 && known > _maxBytes)
        {
            BodyCut = true;
            return [];
        }
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        if (known is > 0 and <= int.MaxValue) return await ReadAnnounced(stream, (int)known, cancel).ConfigureAwait(false);
        var body = new MemoryStream();
        var buffer = new byte[ReadChunk];
        int read;
        // One byte past the limit is enough to know that the body is too long.
        while ((read = await stream.ReadAsync(buffer.AsMemory(0, ReadSize(buffer.Length, body.Length)), cancel).ConfigureAwait(false)) > 0)
        {
            body.Write(buffer, 0, read);
            Interlocked.Add(ref _downloaded, read);
            Progressed();
            if (_maxBytes >= 0 && body.Length > _maxBytes)
            {
                BodyCut = true;
                body.SetLength(_maxBytes);
                break;
            }
        }
        return body.Length == body.Capacity ? body.GetBuffer() : body.ToArray();
    }

    // A body of announced length is read straight into its array: no buffer, no copy. The transport never
    // delivers more than announced, and it fails a body that ends short.
    private async Task<byte[]> ReadAnnounced(Stream stream, int length, CancellationToken cancel)
    {
        var body = new byte[length];
        var filled = 0;
        int read;
        while (filled < length && (read = await stream.ReadAsync(body.AsMemory(filled, Math.Min(ReadChunk, length - filled)), cancel).ConfigureAwait(false)) > 0)
        {
            filled += read;
            Interlocked.Add(ref _downloaded, read);
            Progressed();
        }
        return filled == length ? body : body[..filled];
    }

    private int ReadSize(int buffer, long read) => _maxBytes < 0 ? buffer : (int)Math.Min(buffer, _maxBytes - read + 1);

    /// <summary>Keeps the bytes up to the limit of a body that was read whole (a local file).</summary>
    private void Cut()
    {
        BodyCut = true;
        _bytes = _bytes![..(int)_maxBytes];
    }

    // Every answer and every piece of the body starts the stall clock again.
    private void Progressed()
    {
        if (_stall == null || StallTimeout == Timeout.InfiniteTimeSpan) return;
        _stall.CancelAfter(StallTimeout);
    }

    private WebResult Decode(out string error)
    {
        error = "";
        try
        {
            switch (_want)
            {
                case Want.Texture:
                    Texture = Rendering.Texture.Decode(_bytes ?? [], Url);
                    break;
                case Want.Bundle:
                    Bundle = Bundle.FromBytes(_bytes ?? [], Url);
                    break;
            }
            return WebResult.Success;
        }
        catch (InvalidDataException e)
        {
            error = e.Message;
            return WebResult.DataProcessingError;
        }
    }

    private static WebResult Fail(out string error, string why)
    {
        error = why;
        return WebResult.ConnectionError;
    }

    private static WebResult Refuse(out string error, string why)
    {
        error = why;
        return WebResult.DataProcessingError;
    }

    private static bool IsHttp(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(response.Headers);
        Add(response.Content.Headers);
        return headers;

        void Add(HttpHeaders from)
        {
            foreach (var (name, values) in from) headers[name] = string.Join(", ", values);
        }
    }

    private static ReadOnlySpan<byte> StripBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes;
}
