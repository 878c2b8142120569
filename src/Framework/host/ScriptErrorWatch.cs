using Engine.Diagnostics;
using Framework.Platform.Lua;

namespace Framework.Host;

/// <summary>
/// Hears every script error that reached the host (an error in a script
/// function the host called, the start script included): how many there were
/// and the last one's text, the Lua traceback first. A run uses it for its exit
/// code and the development error overlay. Errors may come from any thread.
/// </summary>
public sealed class ScriptErrorWatch : IDisposable
{
    private readonly object _lock = new();
    private int _count;
    private string? _last;

    public ScriptErrorWatch() => EngineConsole.ExceptionWritten += OnException;

    /// <summary>Script errors heard so far.</summary>
    public int Count
    {
        get
        {
            lock (_lock) return _count;
        }
    }

    /// <summary>The last script error's message with its Lua traceback, or null before the first.</summary>
    public string? Last
    {
        get
        {
            lock (_lock) return _last;
        }
    }

    /// <summary>Raised with each script error's text, on the thread that wrote it.</summary>
    public event Action<string>? Heard;

    public void Dispose() => EngineConsole.ExceptionWritten -= OnException;

    private void OnException(Exception e)
    {
        if (Find(e) is not { } script) return;
        lock (_lock)
        {
            _count++;
            _last = script.Message;
        }
        Heard?.Invoke(script.Message);
    }

    /// <summary>The script error itself, also when a host layer wrapped it.</summary>
    private static ScriptException? Find(Exception? e)
    {
        for (var depth = 0; e != null && depth < 8; depth++, e = e.InnerException)
            if (e is ScriptException script) return script;
        return null;
    }
}
