using Engine.Assets;
using Engine.Net;
using Engine.Platform;
using Packer.Build;
using Packer.Signing;
using Services.Collect;
using Services.Game;
using Services.Update;

namespace Services;

/// <summary>
/// <c>all [--root DIR | --content DIR] [--db FILE]</c>: the three local services
/// on their default ports from the build settings, until Ctrl+C or SIGTERM: the
/// update server (serving DIR, or the update root packed now from the content
/// folder, by default the repository's content/, signed with the development
/// key as the desktop build signs it), the game server, and the collection service
/// (storing into FILE, by default the desktop program's own report file).
/// </summary>
public static class AllCommand
{
    public const string Name = "all";
    public const string Usage = "all [--root DIR | --content DIR] [--db FILE]";
    public const string UpdatePortKey = "updateServicePort";
    public const string GamePortKey = "gameServerPort";

    public static int Run(string[] args)
    {
        string? root = null, content = null;
        var database = Path.Combine(AppInfo.DataFolder, "collect", "reports.db");
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[i + 1] : null;
            switch (args[i])
            {
                case "--root" when value != null: root = value; i++; break;
                case "--content" when value != null: content = value; i++; break;
                case "--db" when value != null: database = value; i++; break;
                default: return Fail($"bad option \"{args[i]}\" or its value; usage: {Usage}", 2);
            }
        }
        if (root != null && content != null) return Fail("--root and --content cannot both be given; usage: " + Usage, 2);

        SettingsFile settings;
        try
        {
            settings = SettingsFile.Load(Path.Combine(AppContext.BaseDirectory, "build-settings.json"));
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            return Fail("cannot read the build settings: " + e.Message, 1);
        }
        if (root == null)
        {
            content ??= RepositoryContent();
            if (content == null) return Fail("no content/ folder above the current directory; give --root or --content", 2);
            var output = Path.Combine(Path.GetTempPath(), "rpg-services-packed");
            try
            {
                root = ContentBuilder.Build(content, output, SigningKey.LoadOrCreate(SigningKey.DefaultPath(), out _)).ServerRoot;
            }
            catch (ContentError e)
            {
                return Fail("the content does not build: " + e, 1);
            }
            catch (IOException e)
            {
                return Fail("signing key: " + e.Message, 1);
            }
        }

        UpdateServer? update = null;
        GameServer? game = null;
        CollectService? collect = null;
        try
        {
            update = UpdateServer.Start(root, settings.GetInt(UpdatePortKey));
            game = new GameServer(FrameKeys.FromSettings(settings), settings.GetInt(GamePortKey));
            game.Start();
            collect = new CollectService(database, settings.GetInt(CollectCommand.ServicePortKey), CollectOptions.FromSettings(settings));
            collect.Start();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or FormatException or InvalidDataException
                                      or System.Net.Sockets.SocketException or System.Data.Common.DbException or UnauthorizedAccessException)
        {
            update?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            game?.Dispose();
            collect?.Dispose();
            return Fail("cannot start the services: " + e.Message, 1);
        }
        Console.WriteLine($"update server: {update.UrlTemplate} serving {update.Root}");
        Console.WriteLine($"game server: 127.0.0.1:{game.Port}");
        Console.WriteLine($"collection service: http://127.0.0.1:{collect.Port}/reports storing into {collect.Store.Path}");
        Console.WriteLine("(Ctrl+C stops)");
        StopSignal.Wait();
        update.DisposeAsync().AsTask().GetAwaiter().GetResult();
        game.Dispose();
        collect.Dispose();
        return 0;
    }

    // The content folder of the repository the command is run in (the folder of Game.slnx, or above).
    private static string? RepositoryContent()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return Path.Combine(dir.FullName, "content");
        return null;
    }

    private static int Fail(string message, int code)
    {
        Console.Error.WriteLine("all: " + message);
        return code;
    }
}
