namespace Engine.Diagnostics;

/// <summary>How much of the console a run prints, from everything to errors only.</summary>
public enum ConsoleLevel
{
    /// <summary>Also the detail: native library lines, host stacks of script errors, per-connection chatter.</summary>
    Debug,

    /// <summary>What a player or scripter needs: services started, script output, warnings and errors.</summary>
    Info,

    Warning,
    Error,
}
