/*
 * Covers the log writers as a whole: which lines reach the console, which reach the daily file,
 * and how files roll over, fill up and get cleaned out. Each test writes to its own temp folder
 * under a clock it controls, while Hear queues the console lines. The settings of Log, GameDefine
 * and EngineConsole are static, so the constructor sets them to known values and Dispose resets
 * them. File contents are read through ReadShared, because the log may still hold the file open.
 */
using System.Collections.Concurrent;
using Engine.Diagnostics;
using Framework.Diag;
using Framework.Tests.Support;
using UpdateWork;

namespace Framework.Tests.Diag;

public sealed class LogTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ConcurrentQueue<(ConsoleChannel Channel, string Text)> _console = new();
    /// <summary>
    /// Log.Clock reads this field on each call, so a test moves time simply by assigning it.
    /// </summary>
    private DateTime _now = new(2024, 3, 10, 17, 5, 33);

    public LogTests()
    {
        EngineConsole.Echo = false;
        EngineConsole.LineWritten += Hear;
        Log.ResetFile();
        Log.Clock = () => _now;
        Log.LOG_DIR = System.IO.Path.Combine(_folder.Path, "log");
        Log.LOG_FILE_COUNT = 7;
        Log.LOG_FILE_MAXSIZE = 10485760;
        Log.LogLevel = Log.TRACE;
        Log.IsGmShowLog = false;
        // Debug opens a daily file only while this is on; tests of the silent state switch it off
        // themselves.
        GameDefine.isShowLog = true;
    }

    public void Dispose()
    {
        // Must come before the folder is deleted, so that the log no longer holds a file inside
        // it.
        Log.ResetFile();
        Log.LogLevel = Log.TRACE;
        Log.Clock = static () => DateTime.Now;
        Log.LOG_DIR = "";
        Log.LOG_FILE_COUNT = 7;
        Log.LOG_FILE_MAXSIZE = 10485760;
        Log.IsGmShowLog = false;
        GameDefine.isShowLog = false;
        EngineConsole.LineWritten -= Hear;
        EngineConsole.Echo = true;
        _folder.Dispose();
    }

    private void Hear(ConsoleChannel channel, string text, string stack) => _console.Enqueue((channel, text));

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

    /// <summary>
    /// Builds the name the log gives a day's file, such as 20240310.txt for 10 March 2024.
    /// </summary>
    private string DayFile(DateTime day) => System.IO.Path.Combine(Log.LOG_DIR, day.ToString("yyyyMMdd") + ".txt");

    private static string ReadShared(string path)
    {
        // The share mode has to allow the log's own open write handle; a plain read would be
        // refused on Windows while the log holds the file.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void Debug_line_goes_to_console_and_day_file_trimmed_and_formatted()
    {
        // Blanks, line breaks and tabs at the end are trimmed after formatting, and the file then
        // gets a single newline.
        Log.Debug("loaded {0} of {1}  \r\n\t ", 3, "bundles");

        const string line = "17:05:33\t#loaded 3 of bundles";
        Assert.Equal(line + "\n", ReadShared(DayFile(_now)));
        Assert.Contains((ConsoleChannel.Log, line), _console);
    }

    [Fact]
    public void Debug_with_logging_off_creates_no_file_even_when_the_debug_switch_shows_it()
    {
        GameDefine.isShowLog = false;
        Log.Debug("silent");
        Assert.Empty(_console);

        // This switch brings debug lines to the console only. The file stays off, and not even its
        // directory is created.
        Log.IsGmShowLog = true;
        Log.Debug("console only");

        Assert.Contains((ConsoleChannel.Log, "17:05:33\t#console only"), _console);
        Assert.False(Directory.Exists(Log.LOG_DIR));
    }

    [Fact]
    public void File_count_of_zero_turns_the_file_off()
    {
        Log.LOG_FILE_COUNT = 0;
        Log.Debug("no file");

        Assert.Contains((ConsoleChannel.Log, "17:05:33\t#no file"), _console);
        Assert.False(File.Exists(DayFile(_now)));
    }

    [Fact]
    public void First_line_after_midnight_rolls_over_and_keeps_seven_days()
    {
        Directory.CreateDirectory(Log.LOG_DIR);
        var today = new DateTime(2024, 3, 11);
        // Ten old files, from 20240301.txt to 20240310.txt, counted back from 11 March.
        for (var age = 1; age <= 10; age++) File.WriteAllText(DayFile(today.AddDays(-age)), "old\n");
        // Names the clean-up has to leave alone: wrong extension, a prefix before the date, and a
        // date too far back to be treated as an old log.
        string[] strangers = ["notes.txt", "20240301.log", "x20240301.txt", "19990101.txt"];
        foreach (var name in strangers) File.WriteAllText(System.IO.Path.Combine(Log.LOG_DIR, name), "");
        // Left out of strangers on purpose: the final listing expects this file to be removed,
        // although its name holds no date.
        File.WriteAllText(System.IO.Path.Combine(Log.LOG_DIR, "20-not-a-date.txt"), "");

        _now = new DateTime(2024, 3, 10, 23, 59, 59);
        // Appends to the 10 March file made above, which is why the assert looks only at its end.
        Log.Debug("before midnight");
        _now = new DateTime(2024, 3, 11, 0, 0, 1);
        Log.Debug("after midnight");

        Assert.EndsWith("23:59:59\t#before midnight\n", ReadShared(DayFile(today.AddDays(-1))));
        Assert.Equal("00:00:01\t#after midnight\n", ReadShared(DayFile(today)));
        var left = Directory.GetFiles(Log.LOG_DIR).Select(System.IO.Path.GetFileName).Order().ToArray();
        // Ages 0 to 6 are 11 March back to 5 March, seven files with today's included; 1 to 4
        // March must be gone.
        var kept = Enumerable.Range(0, 7).Select(age => today.AddDays(-age).ToString("yyyyMMdd") + ".txt");
        Assert.Equal(kept.Concat(strangers).Order(), left);
    }

    [Fact]
    public void A_full_file_receives_no_more_lines_that_day()
    {
        Log.LOG_FILE_MAXSIZE = 32; // the first line is 31 bytes
        Log.Debug("first line of twenty");
        // The size is compared before a line is written: 31 is below 32, so this line still goes
        // in whole and takes the file past the limit. The next one is kept out of the file but
        // still reaches the console.
        Log.Debug("second line, still below");
        Log.Debug("third line is dropped");

        Assert.Equal("17:05:33\t#first line of twenty\n17:05:33\t#second line, still below\n", ReadShared(DayFile(_now)));
        Assert.Contains((ConsoleChannel.Log, "17:05:33\t#third line is dropped"), _console);
    }

    [Fact]
    public void Lines_from_many_threads_are_all_written_whole()
    {
        const int threads = 8, perThread = 400;
        // Eight workers write 3200 lines in all, each over 200 characters long, so that torn or
        // lost writes would show.
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (var i = 0; i < perThread; i++) Log.Debug("thread {0} line {1} {2}", t, i, new string('x', 200));
        });

        var lines = ReadShared(DayFile(_now)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var expected = from t in Enumerable.Range(0, threads)
                       from i in Enumerable.Range(0, perThread)
                       select $"17:05:33\t#thread {t} line {i} {new string('x', 200)}";
        // The order between threads is not fixed, so both sides are sorted. A missing, doubled or
        // broken line would still make them differ.
        Assert.Equal(expected.Order(StringComparer.Ordinal), lines.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Format_errors_reach_the_caller()
    {
        // One argument for two placeholders: the formatting exception must come out of Debug and
        // not be swallowed by the logger.
        Assert.Throws<FormatException>(() => Log.Debug("{0} and {1}", "only one"));
    }

    [Fact]
    public void Errors_and_exceptions_reach_the_console_with_logging_off_warnings_do_not()
    {
        GameDefine.isShowLog = false;
        Log.Warn("hidden warning");
        Log.Error("broken");
        Log.Exception(new InvalidOperationException("bad state"));

        // Comparing the whole queue in order also proves that the warning was not written. The
        // exception appears as its short type name and message.
        Assert.Equal(
            [(ConsoleChannel.Error, "broken"), (ConsoleChannel.Exception, "InvalidOperationException: bad state")],
            _console.ToArray());
    }

    [Fact]
    public void Level_filter_silences_records_and_errors_above_it()
    {
        Log.LogLevel = Log.ERROR + 1;
        Log.Record("record");
        Log.Error("error");
        Log.Exception(new Exception("exception"));
        Assert.Empty(_console);

        // A writer passes when its level equals LogLevel, so records are heard again here, whereas
        // ERROR + 1 silenced even exceptions.
        Log.LogLevel = Log.RECORD;
        Log.Record("record");
        Assert.Single(_console, l => l.Channel == ConsoleChannel.Log && l.Text.EndsWith("\t\t\t\t#record"));
    }

    [Fact]
    public void An_unwritable_log_directory_leaves_console_output_going()
    {
        var blocker = System.IO.Path.Combine(_folder.Path, "blocker");
        File.WriteAllText(blocker, "a file where the directory should be");
        // The parent of this path is a file, so the directory cannot be created.
        Log.LOG_DIR = System.IO.Path.Combine(blocker, "log");

        Log.Debug("still heard");
        Log.Debug("and again");

        Assert.Contains((ConsoleChannel.Log, "17:05:33\t#and again"), _console);
        // Two lines were logged but only one warning appears: the failure is reported once, not
        // again for each line.
        Assert.Single(_console, l => l.Channel == ConsoleChannel.Warning);
    }

    [Fact]
    public void Writers_that_are_off_format_none_of_their_values()
    {
        var value = new Counted();
        // Both switches are off, so no writer has a place to send its line and no value may be
        // turned into text.
        GameDefine.isShowLog = false;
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

        Log.Debug($"loaded {3} of {value}  \r\n");
        Log.Error($"error {value} {0.5:0.00}");
        Log.Warn($"warn {value}");

        // One count per line, although the debug line is written to two places; the literal 3 is
        // not a Counted and adds nothing.
        Assert.Equal(3, value.Formatted);
        Assert.Contains((ConsoleChannel.Log, "17:05:33\t#loaded 3 of value"), _console);
        Assert.Contains(_console, l => l.Channel == ConsoleChannel.Error && l.Text == $"error value {0.5:0.00}");
        Assert.Contains(_console, l => l.Channel == ConsoleChannel.Warning && l.Text.EndsWith("\t\t\t\t#warn value", StringComparison.Ordinal));
        Assert.Equal("17:05:33\t#loaded 3 of value\n", ReadShared(DayFile(_now)));
    }

    [Fact]
    public void A_debug_line_still_reaches_a_daily_file_opened_before_logging_went_off()
    {
        Log.Debug("first");
        GameDefine.isShowLog = false;

        // Turning the switch off does not close a file that is already open, so the handler must
        // build this message for the file.
        Log.Debug($"second {new Counted()}");

        Assert.Equal("17:05:33\t#first\n17:05:33\t#second value\n", ReadShared(DayFile(_now)));
    }
}
