namespace Framework.Platform;

/// <summary>The process's Java bridge, set by an Android host at start; empty on a desktop.</summary>
public static class JavaBridge
{
    public static IJavaBridge? Current { get; set; }
}
