namespace OrbSDK;

/// <summary>The SDK's general result rule.</summary>
public static class OrbCode
{
    public const int SUCC = 1;

    public static bool isSucc(int code) => code == SUCC;
}
