using Engine.Diagnostics;
using Framework.Platform;
using Services.Update;

namespace Desktop;

/// <summary>
/// The update server of a desktop run: serves an update root in this process
/// on the build settings' port, or on a free one when that is taken, and points
/// the launcher at it. It may answer at a limited rate (in a window, by default,
/// the build settings' one) so the loading view shows an update arriving as a
/// player would see it.
/// </summary>
public static class LocalUpdate
{
    public const string PortKey = "updateServicePort";
    public const string RateKey = "updateServiceRateKbps";

    /// <summary>The rate of a windowed run, KB/s per download; 0 when the settings give none.</summary>
    public static int WindowRate => Math.Max(0, BuildSettings.Current.GetInt(RateKey, 0));

    public static UpdateServer? Start(string root, int rate)
    {
        if (!Directory.Exists(root))
        {
            EngineConsole.Warning($"UPDATE: no update root at {root}; the launcher uses the package's update server");
            return null;
        }
        var port = BuildSettings.Current.GetInt(PortKey, 0);
        UpdateServer server;
        try
        {
            server = UpdateServer.Start(root, port is >= 0 and <= 65535 ? port : 0);
        }
        catch (IOException e)
        {
            // Another run (or the services program) has the port; this run serves its own tree anyway.
            EngineConsole.Warning($"UPDATE: 127.0.0.1:{port} is taken ({e.Message}); serving on a free port");
            server = UpdateServer.Start(root);
        }
        if (rate > 0) server.Faults.Add(new UpdateFault(UpdateFaultKind.Throttle, UpdateFault.AnyPath, Amount: rate));
        UpdateWork.UpdateWork.UpdateUrlOverride = server.UrlTemplate;
        Console.WriteLine($"Desktop: updates are served at {server.UrlTemplate} from {server.Root}");
        return server;
    }
}
