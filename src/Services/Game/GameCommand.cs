/*
 * Parses the options, loads the frame keys, starts the server and then blocks until the stop
 * signal. Run returns the outcome as an exit code: 2 for a bad option, 1 when the keys cannot be
 * read or the port cannot be bound, 0 after a normal stop. Keys are loaded first, so a bad
 * settings file ends the run before a server exists.
 */
using Engine.Assets;
using Engine.Net;

namespace Services.Game;

/// <summary>
/// <c>game [--port N] [--settings FILE]</c>: runs the game server until Ctrl+C
/// or SIGTERM. Port 0 (the default) picks a free port; the frame keys come from
/// the build settings file beside the program unless another is named.
/// </summary>
public static class GameCommand
{
    public const string Name = "game";
    public const string Usage = "game [--port N] [--settings FILE]";

    public static int Run(string[] args)
    {
        var port = 0;
        var settingsPath = Path.Combine(AppContext.BaseDirectory, "build-settings.json");
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // A missing, non-numeric or out-of-range value, such as 70000, fails this guard
                // and falls to the default case. The extra i++ skips the value just consumed; a
                // repeated option overrides the earlier one.
                case "--port" when int.TryParse(value, out port) && port is >= 0 and <= 65535:
                    i++;
                    break;
                case "--settings" when value != null:
                    settingsPath = value;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"game: bad option \"{args[i]}\" or its value; usage: {Usage}");
                    return 2;
            }
        }

        FrameKeys keys;
        try
        {
            keys = FrameKeys.FromSettings(SettingsFile.Load(settingsPath));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            Console.Error.WriteLine($"game: cannot read the frame keys: {e.Message}");
            return 1;
        }

        using var server = new GameServer(keys, port);
        try
        {
            server.Start();
        }
        catch (System.Net.Sockets.SocketException e)
        {
            Console.Error.WriteLine($"game: cannot listen on 127.0.0.1:{port}: {e.Message}");
            return 1;
        }
        // Prints the server's own port, since the requested one may be 0.
        Console.WriteLine($"game server listening on 127.0.0.1:{server.Port} (Ctrl+C stops)");
        StopSignal.Wait();
        return 0;
    }
}
