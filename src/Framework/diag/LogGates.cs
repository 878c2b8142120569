using UpdateWork;

namespace Framework.Diag;

/// <summary>The switch of each <see cref="Log"/> writer, as type arguments of <see cref="LogMessageHandler{TGate}"/>.</summary>
public static class LogGates
{
    /// <summary>Debug lines: the game setting, the debug switch, or a daily file still open.</summary>
    public readonly struct Debug : ILogGate
    {
        public static bool IsOn => GameDefine.isShowLog || Log.IsGmShowLog || Log.HasOpenFile;
    }

    public readonly struct Warn : ILogGate
    {
        public static bool IsOn => GameDefine.isShowLog || Log.IsGmShowLog;
    }

    public readonly struct Record : ILogGate
    {
        public static bool IsOn => Log.LogLevel <= Log.RECORD;
    }

    public readonly struct Error : ILogGate
    {
        public static bool IsOn => Log.LogLevel <= Log.ERROR;
    }
}
