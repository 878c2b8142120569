namespace OrbSDK;

/// <summary>
/// Static facade over the one invoker of client type <typeparamref name="T"/>,
/// created with a new client when the class is first used.
/// </summary>
public class OrbSDKApi<T> where T : OrbClient, new()
{
    protected static readonly OrbInvoker _invoker = new(new T());

    public static string? invoke(string apiName) => _invoker.invoke(apiName, null, null);

    public static string? invoke(string apiName, OrbParam? param) => _invoker.invoke(apiName, param, null);

    public static string? invoke(string apiName, OrbBack? callback) => _invoker.invoke(apiName, null, callback);

    public static string? invoke(string apiName, OrbParam? param, OrbBack? callback) => _invoker.invoke(apiName, param, callback);

    public static bool isSupport(string apiName) => _invoker.isSupport(apiName);

    /// <summary>Registers the scene object and the method (the callback's name) that receive callback messages.</summary>
    public static bool setCallbackDefault(Action<string> callback, string callbackObjectName) =>
        _invoker.setCallbackDefault(callback.Method.Name, callbackObjectName);

    /// <summary>Routes one callback message (see <see cref="OrbInvoker.onCallbackDefault"/>).</summary>
    public static void onCallbackDefault(string jsonStr) => _invoker.onCallbackDefault(jsonStr);
}
