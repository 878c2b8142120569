using Services.Collect;
using Services.Game;
using Services.Update;

namespace Desktop;

/// <summary>
/// The local services a default desktop run starts in its own process: the
/// update server (serving the update root), the game server and the collection
/// service. They stop when the run ends.
/// </summary>
public sealed class LocalServices : IDisposable
{
    private GameServerTakeover? _gameStandby;

    private LocalServices(UpdateServer? update, GameServer? game, CollectService? collection)
    {
        Update = update;
        Game = game;
        Collection = collection;
    }

    public UpdateServer? Update { get; }

    public GameServer? Game { get; }

    public CollectService? Collection { get; }

    /// <summary>
    /// Starts the three (the update server only with an update root); the update server answers at
    /// <paramref name="updateRate"/> KB/s per download (0: full speed); the game server on
    /// <paramref name="gamePort"/>, or the build settings' port when it is null.
    /// </summary>
    public static LocalServices Start(string? updateRoot, int updateRate, int? gamePort)
    {
        var update = updateRoot != null ? LocalUpdate.Start(updateRoot, updateRate) : null;
        var game = LocalGameServer.Start(gamePort, out var standby);
        return new(update, game, LocalCollection.Start()) { _gameStandby = standby };
    }

    public void Dispose()
    {
        Update?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Game?.Dispose();
        _gameStandby?.Dispose();
        Collection?.Dispose();
        Framework.Diag.ReportSettings.ClearPortMove();
        UpdateWork.UpdateWork.UpdateUrlOverride = null;
    }
}
