/*
 * Subscribes to the engine console's line event and appends each line's text to a list under a
 * lock; readers get a copied array, and disposing unsubscribes and puts the global switches back.
 */
using Engine.Diagnostics;
using Framework.Diag;

namespace Framework.Tests.Net;

/// <summary>Collects every console line written while it lives (from any thread), with debug lines switched on.</summary>
internal sealed class ConsoleCapture : IDisposable
{
    private readonly List<string> _lines = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the settings from before
    /// it overwrites them.
    /// </summary>
    private readonly bool _showLog = Log.IsShowLog;
    private readonly bool _echo = EngineConsole.Echo;

    public ConsoleCapture()
    {
        Log.IsShowLog = true;
        EngineConsole.Echo = false;
        EngineConsole.LineWritten += OnLine;
    }

    public string[] Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    public int Count(string fragment) => Lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        EngineConsole.LineWritten -= OnLine;
        Log.IsShowLog = _showLog;
        EngineConsole.Echo = _echo;
    }

    private void OnLine(ConsoleChannel channel, string text, string stack)
    {
        lock (_lines) _lines.Add(text);
    }
}
