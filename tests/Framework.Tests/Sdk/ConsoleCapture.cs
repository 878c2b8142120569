using Engine.Diagnostics;
using Framework.Diag;

namespace Framework.Tests.Sdk;

/// <summary>Collects engine console lines for one test, with logging switched on and echo off.</summary>
internal sealed class ConsoleCapture : IDisposable
{
    private readonly bool _echo = EngineConsole.Echo;
    private readonly bool _gmShowLog = Log.IsGmShowLog;
    private readonly List<(ConsoleChannel Channel, string Text)> _lines = new();

    public ConsoleCapture()
    {
        EngineConsole.Echo = false;
        Log.IsGmShowLog = true; // console only: no log file in the real data folder
        EngineConsole.LineWritten += OnLine;
    }

    public List<string> Lines(ConsoleChannel channel)
    {
        lock (_lines) return _lines.Where(l => l.Channel == channel).Select(l => l.Text).ToList();
    }

    public List<string> Errors => Lines(ConsoleChannel.Error);

    public List<string> All
    {
        get { lock (_lines) return _lines.Select(l => l.Text).ToList(); }
    }

    private void OnLine(ConsoleChannel channel, string text, string stackTrace)
    {
        lock (_lines) _lines.Add((channel, text));
    }

    public void Dispose()
    {
        EngineConsole.LineWritten -= OnLine;
        EngineConsole.Echo = _echo;
        Log.IsGmShowLog = _gmShowLog;
    }
}
