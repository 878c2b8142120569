using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Runtime;

/// <summary>
/// Routes raylib's own lines through the engine console: its information lines
/// at debug level, its errors as errors, each tagged "RAYLIB:". Installed by the
/// backends before their first raylib call; installing again changes nothing.
/// </summary>
public static class RaylibLog
{
    private static bool _installed;

    public static unsafe void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&OnLine);
        Apply();
    }

    /// <summary>Matches raylib's own filter to the console level, so lines nobody prints are not even formatted.</summary>
    public static void Apply() =>
        Raylib.SetTraceLogLevel(EngineConsole.Level == ConsoleLevel.Debug ? TraceLogLevel.All : TraceLogLevel.Error);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = "RAYLIB: " + Logging.GetLogMessage((nint)format, (nint)args);
            if ((TraceLogLevel)level >= TraceLogLevel.Error) EngineConsole.Error(text);
            else EngineConsole.Debug(text);
        }
        catch (Exception e)
        {
            // An exception must not unwind into native code.
            Console.Error.WriteLine("RAYLIB: a log line could not be read: " + e.Message);
        }
    }
}
