using Framework.Diag;

namespace OrbSDK;

/// <summary>
/// Calls the SDK through a client and routes its callback messages back by
/// callback id. A callback registered for a "setCallback..." API, or with
/// "_keep_" true, replaces earlier callbacks of the same API; a callback
/// message with "_keep_" true leaves its callback registered. Main thread only.
/// </summary>
public sealed class OrbInvoker
{
    /// <summary>Optional observer of every call: (apiName, param).</summary>
    public static Action<string?, OrbParam?>? ObserveOnInvoke;

    /// <summary>Optional observer of every delivered callback: (apiName, code, msg, dataJson).</summary>
    public static Action<string?, int, string?, string?>? ObserveOnCallback;

    private readonly OrbClient? _client;
    private readonly Dictionary<string, InvokeItem> _backs = new();
    private readonly Random _random = new();

    public OrbInvoker(OrbClient? client)
    {
        _client = client;
        // The desktop simulation delivers its callbacks straight back through this invoker.
        var setInvoker = client?.GetType().GetMethod("setInvoker", [typeof(OrbInvoker)]);
        setInvoker?.Invoke(client, [this]);
    }

    /// <summary>The number of callbacks waiting for their message.</summary>
    internal int PendingCount => _backs.Count;

    public string? invoke(string? apiName, OrbParam? param, OrbBack? callback)
    {
        ObserveOnInvoke?.Invoke(apiName, param);
        if (string.IsNullOrEmpty(apiName)) return null;
        param ??= new OrbParam();
        if (callback != null)
        {
            if (apiName.StartsWith("setcallback", StringComparison.OrdinalIgnoreCase) || param.get(OrbParam.KEY_KEEP, false))
                RemoveCallbacksOf(apiName);
            var id = NewCallbackId();
            _backs[id] = new InvokeItem(apiName, callback);
            param.put(OrbParam.KEY_ID, id);
        }
        return _client?.invoke(apiName, param.toJson());
    }

    public bool isSupport(string? apiName) => !string.IsNullOrEmpty(apiName) && _client != null && _client.isSupport(apiName);

    public bool setCallbackDefault(string? callbackFuncName, string? callbackObjectName) =>
        !string.IsNullOrEmpty(callbackFuncName) && !string.IsNullOrEmpty(callbackObjectName) && _client != null
        && _client.setCallbackDefault(callbackFuncName, callbackObjectName);

    /// <summary>
    /// Routes one callback message to its callback. A message that cannot be
    /// read, has no id or names an unknown id is logged and dropped. A value of
    /// the wrong type was logged and skipped while reading: the callback still
    /// gets the rest. An error thrown by the callback is logged.
    /// Nothing is thrown to the caller.
    /// </summary>
    public void onCallbackDefault(string? jsonStr)
    {
        if (string.IsNullOrEmpty(jsonStr)) return;
        var result = new OrbResult();
        try
        {
            result.fromJson(jsonStr);
        }
        catch (Exception e)
        {
            Log.Error(OrbUtil.LOG_PREFIX + "callback message dropped, it cannot be read (" + e.Message + "): " + Describe(jsonStr));
            return;
        }
        var id = result.get(OrbParam.KEY_ID);
        if (id == null)
        {
            Log.Warn(OrbUtil.LOG_PREFIX + "callback message without " + OrbParam.KEY_ID + " dropped: " + Describe(jsonStr, result));
            return;
        }
        _backs.TryGetValue(id, out var item);
        if (!string.Equals(result.get(OrbParam.KEY_KEEP), "true", StringComparison.OrdinalIgnoreCase)) _backs.Remove(id);
        if (item == null)
        {
            Log.Warn(OrbUtil.LOG_PREFIX + "callback message for an unknown id dropped: " + Describe(jsonStr, result));
            return;
        }
        var dataJson = result.data?.toJson();
        try
        {
            ObserveOnCallback?.Invoke(result.get(OrbParam.KEY_API), result.code, result.msg, dataJson);
            item.Callback(result.code, result.msg, dataJson);
        }
        catch (Exception e)
        {
            Log.Error(OrbUtil.LOG_PREFIX + "callback of " + item.ApiName + " failed: " + e);
        }
    }

    // A callback message may carry a login token or a payment receipt, so the log names its api and size, never its text.
    private static string Describe(string jsonStr, OrbResult? result = null)
    {
        var api = result?.get(OrbParam.KEY_API);
        return (string.IsNullOrEmpty(api) ? "" : "api " + api + ", ") + jsonStr.Length + " characters";
    }

    private void RemoveCallbacksOf(string apiName)
    {
        foreach (var (id, item) in _backs.ToArray())
            if (string.Equals(item.ApiName, apiName, StringComparison.OrdinalIgnoreCase)) _backs.Remove(id);
    }

    // Local time in ticks, then a random part; unique in practice, not checked.
    private string NewCallbackId() => DateTime.Now.Ticks + "_" + _random.Next(1000000, 2000000);

    /// <summary>A waiting callback and the API it was registered for.</summary>
    public sealed record InvokeItem(string ApiName, OrbBack Callback);
}
