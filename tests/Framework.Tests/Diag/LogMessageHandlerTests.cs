/*
 * Checks that interpolated log messages cost nothing while their writer is off and match the plain
 * forms while it is on. Counted reveals whether a value was formatted, and Hear collects console
 * lines in a queue for the asserts. Log, GameDefine and EngineConsole hold static state, so the
 * constructor sets it up for each test and Dispose puts it back.
 */
using System.Collections.Concurrent;
using Engine.Diagnostics;
using Framework.Diag;
using Framework.Tests.Support;
using UpdateWork;

namespace Framework.Tests.Diag;

/// <summary>Interpolated messages: built only when their writer is on, written as the plain forms write them.</summary>
public sealed class LogMessageHandlerTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ConcurrentQueue<(ConsoleChannel Channel, string Text)> _console = new();

    /// <summary>A value that counts how often it was turned into text.</summary>
    private sealed class Counted
    {
        public int Formatted;

        public override string ToString()
        {
            Formatted++;
            return "value";
        }
    }

    public LogMessageHandlerTests()
    {
        EngineConsole.Echo = false;
        EngineConsole.LineWritten += Hear;
        // Drops file state left by an earlier test, so the next line opens a daily file in this
        // test's folder.
        Log.ResetFile();
        // A fixed time makes both the 17:05:33 stamp and the file name 20240310.txt predictable.
        Log.Clock = static () => new DateTime(2024, 3, 10, 17, 5, 33);
        Log.LOG_DIR = Path.Combine(_folder.Path, "log");
        Log.LogLevel = Log.TRACE;
        Log.IsGmShowLog = false;
        GameDefine.isShowLog = false;
    }

    public void Dispose()
    {
        // The log lets go of its file first and the folder is deleted last, so the log is not left
        // pointing into a folder that is gone.
        Log.ResetFile();
        Log.Clock = static () => DateTime.Now;
        Log.LOG_DIR = "";
        Log.LogLevel = Log.TRACE;
        Log.IsGmShowLog = false;
        GameDefine.isShowLog = false;
        EngineConsole.LineWritten -= Hear;
        EngineConsole.Echo = true;
        _folder.Dispose();
    }

    private void Hear(ConsoleChannel channel, string text, string stack) => _console.Enqueue((channel, text));

    [Fact]
    public void Writers_that_are_off_format_none_of_their_values()
    {
        var value = new Counted();
        // One above ERROR, the level silences even errors; isShowLog is already false from the
        // constructor.
        Log.LogLevel = Log.ERROR + 1;

        Log.Debug($"debug {value}");
        Log.Warn($"warn {value}");
        Log.Record($"record {value}");
        Log.Error($"error {value}");

        Assert.Equal(0, value.Formatted);
        Assert.Empty(_console);
    }

    [Fact]
    public void Writers_that_are_on_write_the_same_lines_as_the_plain_forms()
    {
        var value = new Counted();
        GameDefine.isShowLog = true;

        Log.Debug($"loaded {3} of {value}  \r\n");
        Log.Error($"error {value} {0.5:0.00}");
        Log.Warn($"warn {value}");

        // Three lines with one counted value each. The debug line goes to console and file but is
        // formatted only once.
        Assert.Equal(3, value.Formatted);
        Assert.Contains((ConsoleChannel.Log, "17:05:33\t#loaded 3 of value"), _console);
        // The expected number is formatted by the same rule, so the test holds whatever decimal
        // separator the culture uses.
        Assert.Contains(_console, l => l.Channel == ConsoleChannel.Error && l.Text == $"error value {0.5:0.00}");
        Assert.Contains(_console, l => l.Channel == ConsoleChannel.Warning && l.Text.EndsWith("\t\t\t\t#warn value", StringComparison.Ordinal));
        // Only the debug line is in the file, with its trailing blanks trimmed and one newline
        // added; the error and the warning went to the console alone.
        Assert.Equal("17:05:33\t#loaded 3 of value\n", File.ReadAllText(Path.Combine(Log.LOG_DIR, "20240310.txt")));
    }

    [Fact]
    public void A_debug_line_still_reaches_a_daily_file_opened_before_logging_went_off()
    {
        GameDefine.isShowLog = true;
        Log.Debug("first");
        GameDefine.isShowLog = false;

        // With the switch off the message must still be built, because the daily file opened by
        // "first" goes on taking lines.
        Log.Debug($"second {new Counted()}");

        Assert.Equal("17:05:33\t#first\n17:05:33\t#second value\n", File.ReadAllText(Path.Combine(Log.LOG_DIR, "20240310.txt")));
    }
}
