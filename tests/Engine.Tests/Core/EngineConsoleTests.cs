/*
 * Redirects the engine console into string writers to check how it folds repeated errors, filters
 * by level and prints exceptions. The writers, the level and the world are static state, so the
 * constructor sets up what the tests need and Dispose puts it back. Listeners are removed in
 * finally blocks, since a static event would keep them after a failed test.
 */
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Tests.Core;

public sealed class EngineConsoleTests : IDisposable
{
    private readonly StringWriter _out = new();
    private readonly StringWriter _error = new();
    /// <summary>
    /// Field initializers run before the constructor body and the test, so this is the level to
    /// restore.
    /// </summary>
    private readonly ConsoleLevel _level = EngineConsole.Level;

    public EngineConsoleTests()
    {
        World.Reset();
        EngineConsole.OutOverride = _out;
        EngineConsole.ErrorOverride = _error;
    }

    public void Dispose()
    {
        World.Reset();
        EngineConsole.OutOverride = null;
        EngineConsole.ErrorOverride = null;
        EngineConsole.Level = _level;
    }

    private string[] ErrorLines => _error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void An_error_that_repeats_is_printed_once_and_counted_at_each_power_of_ten_and_at_the_end()
    {
        var heard = 0;
        Action<ConsoleChannel, string, string> listener = (_, _, _) => heard++;
        EngineConsole.LineWritten += listener;
        try
        {
            // One of the 123 equal errors is printed and 122 are repeats, announced at the 1st,
            // 10th and 100th. Neither the log lines between them nor the other error ends the
            // count, so FlushRepeats reports all 122. Notices quote only the first line of the
            // message.
            for (var i = 0; i < 123; i++)
            {
                EngineConsole.Error("Update failed\nstack traceback: here");
                EngineConsole.Log("frame " + i);
            }
            EngineConsole.Error("another error");
            EngineConsole.FlushRepeats();
        }
        finally
        {
            EngineConsole.LineWritten -= listener;
        }

        Assert.Equal(
        [
            "Update failed", "stack traceback: here",
            "(repeated 1 more time so far: Update failed)",
            "(repeated 10 more times so far: Update failed)",
            "(repeated 100 more times so far: Update failed)",
            "another error",
            "(repeated 122 more times in all: Update failed)",
        ], ErrorLines);
        Assert.Equal(123, _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // 123 errors, 123 log lines and one other error make 247. Listeners thus hear the repeats
        // that are not printed, but not the four notices.
        Assert.Equal(247, heard);
    }

    [Theory]
    [InlineData(ConsoleLevel.Debug, new[] { "detail", "info", "warn", "error" })]
    [InlineData(ConsoleLevel.Info, new[] { "info", "warn", "error" })]
    [InlineData(ConsoleLevel.Warning, new[] { "warn", "error" })]
    [InlineData(ConsoleLevel.Error, new[] { "error" })]
    public void The_level_decides_what_is_printed(ConsoleLevel level, string[] printed)
    {
        EngineConsole.Level = level;

        EngineConsole.Debug("detail");
        EngineConsole.Log("info");
        EngineConsole.Warning("warn");
        EngineConsole.Error("error");

        // Both streams are joined and sorted, so the test does not settle which stream a level
        // goes to.
        var lines = (_out.ToString() + _error).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(printed.Order(), lines.Order());
    }

    [Theory]
    [InlineData(ConsoleLevel.Info, false)]
    [InlineData(ConsoleLevel.Debug, true)]
    public void An_exception_s_host_stack_is_printed_only_at_debug(ConsoleLevel level, bool withStack)
    {
        EngineConsole.Level = level;
        Exception? heard = null;
        Action<Exception> listener = e => heard = e;
        EngineConsole.ExceptionWritten += listener;
        try
        {
            try
            {
                // The Lua traceback is part of the message and must be printed at both levels.
                throw new InvalidOperationException("lua: boom\nstack traceback:\n\t[C]: in ?");
            }
            catch (InvalidOperationException e)
            {
                EngineConsole.Exception(e);
            }
        }
        finally
        {
            EngineConsole.ExceptionWritten -= listener;
        }

        var text = _error.ToString();
        Assert.StartsWith("InvalidOperationException: lua: boom\nstack traceback:", text.Replace("\r", ""));
        // The exception is thrown in this method, so its name appears in the output only if the
        // host stack was printed.
        Assert.Equal(withStack, text.Contains(nameof(An_exception_s_host_stack_is_printed_only_at_debug)));
        Assert.IsType<InvalidOperationException>(heard);
    }
}
