/*
 * Tests the program's command line in two ways: bad arguments go to Program.Main within the test
 * process, and the game command runs as a child process that a GameClient then talks to.
 */
using System.Diagnostics;

namespace Services.Tests.Game;

public class ProgramTests
{
    [Theory]
    [InlineData()]
    [InlineData("nope")]
    [InlineData("game", "--port")]
    [InlineData("game", "--port", "70000")]
    [InlineData("game", "--colour", "red")]
    public void Bad_command_lines_print_usage_and_exit_2(params string[] args)
    {
        Assert.Equal(2, Program.Main(args));
    }

    [Fact]
    public async Task The_game_command_serves_as_its_own_program()
    {
        // Port 0 lets the system choose a free port, so the real one has to be read from the line
        // the server prints.
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Services.dll"), "game", "--port", "0"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        try
        {
            var line = "";
            var read = Task.Run(() =>
            {
                while (process.StandardOutput.ReadLine() is { } l)
                {
                    if (!l.StartsWith("game server listening on 127.0.0.1:", StringComparison.Ordinal)) continue;
                    line = l;
                    return;
                }
            });
            // `line` is set inside the task, so it may be read only after this wait, which fails
            // after 20 seconds without the expected output.
            await read.WaitAsync(TimeSpan.FromSeconds(20));
            var port = int.Parse(line["game server listening on 127.0.0.1:".Length..].Split(' ')[0]);

            using var client = new GameClient(port);
            client.Handshake();
            client.SendRaw(0x00, 0x01, 0x05);
            Assert.Equal(new byte[] { 0x06 }, client.Read());
        }
        finally
        {
            // The server keeps running until it is killed, so this must happen even when an
            // assertion fails.
            process.Kill();
            await process.WaitForExitAsync();
        }
    }
}
