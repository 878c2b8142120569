using System.Reflection;
using Engine.Core;
using Framework.Diag;

namespace OrbSDK;

/// <summary>
/// The desktop client: each API call goes to the public method of the same
/// name of <see cref="OrbSDKClientEditorImpl"/>, which answers with demo data
/// and delivers callbacks at once through the invoker. An API the simulation
/// lacks is noted on the error console the first time it is called.
/// </summary>
public class OrbSDKClientEditor : OrbClient
{
    private readonly OrbSDKClientEditorImpl _impl = new();
    private readonly Type _implType = typeof(OrbSDKClientEditorImpl);

    // Scripts call the same missing API again and again; saying so once per API and run is enough.
    private static readonly HashSet<string> NotedMissing = new(StringComparer.Ordinal);

    static OrbSDKClientEditor() => World.Restarted += NotedMissing.Clear;

    public override string? invoke(string apiName, string jsonStr)
    {
        var method = FindApi(apiName);
        if (method == null)
        {
            if (NotedMissing.Add(apiName ?? "")) Log.Error("调用取消，OrbisSDK在Editor无 " + apiName + " 功能，需打Android/iOS包才有");
            return null;
        }
        try
        {
            return method.Invoke(_impl, [new OrbParam(jsonStr)])?.ToString();
        }
        catch (TargetInvocationException e)
        {
            OrbUtil.LogError("invoke(" + apiName + ",...) " + (e.InnerException ?? e));
            return null;
        }
    }

    public override bool isSupport(string apiName) => FindApi(apiName) != null;

    /// <summary>Nothing to register: simulated callbacks go through the invoker directly.</summary>
    public override bool setCallbackDefault(string callbackFuncName, string callbackObjectName) => false;

    public void setInvoker(OrbInvoker invoker) => _impl.setInvoker(invoker);

    private MethodInfo? FindApi(string apiName) => _implType.GetMethod(apiName, BindingFlags.Public | BindingFlags.Instance, [typeof(OrbParam)]);
}
