namespace OrbSDK;

/// <summary>
/// This build's SDK client: the Java bridge on Android builds (ORBSDK_ANDROID),
/// otherwise the desktop simulation.
/// </summary>
public sealed class OrbSDKClient
#if ORBSDK_ANDROID
    : OrbSDKClientAndroid;
#else
    : OrbSDKClientEditor;
#endif
