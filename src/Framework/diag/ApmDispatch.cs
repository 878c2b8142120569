using System.Net.Http.Headers;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Diagnostics;

namespace Framework.Diag;

/// <summary>
/// What one dispatch of the report transport needs, copied on the main thread
/// at <see cref="AppPerMonitoring.Run"/>, and the work done with it on a
/// worker: the post, the lookup through the name resolver, the re-post
/// through the resolved address and the failure report. Errors are written
/// to the console's exception channel (safe from any thread). The completion
/// signal is given exactly once, whatever happens.
/// </summary>
internal sealed partial class ApmDispatch
{
    private const string FormType = "application/x-www-form-urlencoded";

    private readonly string _body;
    private readonly string _apiUrl;
    private readonly int _timeout;
    private readonly int _code;
    private readonly string _escapedCodeMsg;
    private readonly int _fCode;
    private readonly string _collectionHost;
    private readonly string _resolverUrl;
    private readonly int _proxyPort;
    private readonly Action _complete;
    private int _completed;

    public ApmDispatch(string body, string apiUrl, int timeout, int code, string escapedCodeMsg, int fCode, int type,
        string collectionHost, string resolverUrl, int proxyPort, Action complete)
    {
        _body = body;
        _apiUrl = apiUrl;
        _timeout = timeout;
        _code = code;
        _escapedCodeMsg = escapedCodeMsg;
        _fCode = fCode;
        Type = type;
        _collectionHost = collectionHost;
        _resolverUrl = resolverUrl;
        _proxyPort = proxyPort;
        _complete = complete;
    }

    /// <summary>The sender id (1 launcher, 2 game).</summary>
    public int Type { get; }

    /// <summary>
    /// Posts the body, directly or through <paramref name="proxy"/> ("ip:port"),
    /// then signals completion. A name-resolution failure of a direct post is
    /// looked up once through the resolver and re-posted through the address.
    /// </summary>
    public async Task Commit(string? proxy)
    {
        try
        {
            await Post(_body, proxy);
        }
        catch (HttpRequestException e) when (proxy == null && e.HttpRequestError == HttpRequestError.NameResolutionError)
        {
            EngineConsole.Exception(e);
            var ip = await DnsRetryGet(_collectionHost);
            if (ip != "0")
            {
                // The re-post signals completion itself; the failure report follows it.
                await Commit(ip + ":" + _proxyPort);
                var errMsg = $"ip:'{ip}',status:'{e.HttpRequestError}',msg:'{e.Message}'";
                await PostApmFail(ip, errMsg);
                return;
            }
        }
        catch (Exception e)
        {
            EngineConsole.Exception(e);
        }
        Signal();
    }

    /// <summary>
    /// Asks the name resolver for <paramref name="doMain"/>'s address: the first
    /// IPv4 address of the answer's first ";"-separated piece, or "0".
    /// </summary>
    public async Task<string> DnsRetryGet(string doMain)
    {
        try
        {
            if (doMain.Length <= 1) throw new ArgumentException("no collection host name to look up");
            if (_resolverUrl.Length == 0) throw new InvalidOperationException("no name resolver is set");
            var url = _resolverUrl + "/d?dn=" + Uri.EscapeDataString(doMain);
            using var cancel = new CancellationTokenSource(_timeout);
            string answer;
            try
            {
                using var response = await ReportHttp.Direct.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
                if (!response.IsSuccessStatusCode)
                    throw new HttpRequestException($"name resolver {url} answered HTTP {(int)response.StatusCode}", null, response.StatusCode);
                answer = Encoding.UTF8.GetString(await response.Content.ReadAsByteArrayAsync(cancel.Token));
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                throw new TimeoutException($"name resolver {url} gave no answer within {_timeout} ms");
            }
            return FirstAddress(answer);
        }
        catch (Exception e)
        {
            EngineConsole.Exception(e);
            return "0";
        }
    }

    /// <summary>
    /// Posts a second report through <paramref name="retip"/>: the body with the
    /// code turned into the failure code and the message into <paramref name="errMsg"/>.
    /// No completion signal: the re-post gave it.
    /// </summary>
    public async Task PostApmFail(string retip, string errMsg)
    {
        if (_fCode == 0) return;
        var body = _body
            .Replace("&code=" + _code + "&", "&code=" + _fCode + "&", StringComparison.Ordinal)
            .Replace("&code_msg=" + _escapedCodeMsg + "&", "&code_msg=" + AppPerMonitoring.EscapeValue(errMsg) + "&", StringComparison.Ordinal);
        try
        {
            await Post(body, retip + ":" + _proxyPort);
        }
        catch (Exception e)
        {
            EngineConsole.Exception(e);
        }
    }

    /// <summary>The first address of a resolver answer, or "0".</summary>
    public static string FirstAddress(string answer)
    {
        var match = Ipv4().Match(answer.Split(';')[0]);
        return match.Success ? match.Value : "0";
    }

    private async Task Post(string body, string? proxy)
    {
        if (_apiUrl.Length == 0) throw new InvalidOperationException("no collection endpoint is set");
        var client = proxy == null ? ReportHttp.Direct : ReportHttp.Through(proxy);
        using var request = new HttpRequestMessage(HttpMethod.Post, _apiUrl);
        request.Headers.ExpectContinue = false;
        request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(FormType);
        using var cancel = new CancellationTokenSource(_timeout);
        try
        {
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            await response.Content.CopyToAsync(Stream.Null, cancel.Token);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"report post to {_apiUrl} answered HTTP {(int)response.StatusCode}", null, response.StatusCode);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            throw new TimeoutException($"report post to {_apiUrl} gave no answer within {_timeout} ms");
        }
    }

    private void Signal()
    {
        if (Interlocked.Exchange(ref _completed, 1) == 0) _complete();
    }

    // An IPv4 address standing on its own (not a piece of a longer number).
    [GeneratedRegex(@"(?<![\d.])((2[0-4]\d|25[0-5]|[01]?\d\d?)\.){3}(2[0-4]\d|25[0-5]|[01]?\d\d?)(?![\d.])")]
    private static partial Regex Ipv4();
}
