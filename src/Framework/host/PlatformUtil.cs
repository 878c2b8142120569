using OrbSDK;
using OrbSDK.Platform;

namespace Framework.Host;

/// <summary>The platform and device records of the platform SDK, read with its synchronous call.</summary>
public static class PlatformUtil
{
    public static PlatformInfo GetPlatformInfo() => new(OrbSDKApi<OrbSDKClient>.invoke("getPlatformInfo"));

    public static DeviceInfo GetDeviceInfo() => new(OrbSDKApi<OrbSDKClient>.invoke("getDeviceInfo"));

    public static OrbParam GetOrbParam(string dataStr) => new(dataStr);

    public static void SetParam(OrbEntity entity, string key, string value) => entity.put(key, value);
}
