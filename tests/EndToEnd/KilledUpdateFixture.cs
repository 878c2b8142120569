using Services.Update;

namespace EndToEnd;

/// <summary>
/// The ground of the kill tests: a copy of the packed update tree with the files a test adds,
/// served by a local update server that sends each added file slowly enough for a kill to land
/// while some are in flight, and a copy of the package pointed at that server.
/// </summary>
public abstract class KilledUpdateFixture(string folderName, int throttleAmount) : IAsyncLifetime
{
    private readonly string _dir = DesktopProcess.TempDir(folderName);

    /// <summary>The keys of the files the test added, in the order added.</summary>
    protected List<string> Keys { get; } = new();

    protected UpdateServer Server { get; private set; } = null!;

    protected string ServerRoot => Path.Combine(_dir, "server");
    protected string PackagePath => Path.Combine(_dir, "package.zip");
    protected string DataDir => Path.Combine(_dir, "data");
    protected string OutDir => Path.Combine(DataDir, "out");

    /// <summary>Adds the test's files to the copied tree below <see cref="ServerRoot"/>, their keys to <see cref="Keys"/>.</summary>
    protected abstract void AddFiles();

    public async Task InitializeAsync()
    {
        var packed = Path.Combine(AppContext.BaseDirectory, "packed");
        KilledDesktop.CopyTree(Path.Combine(packed, "server"), ServerRoot);
        AddFiles();
        Server = await UpdateServer.StartAsync(ServerRoot);
        foreach (var key in Keys) Server.Faults.Add(new UpdateFault(UpdateFaultKind.Throttle, key, Amount: throttleAmount));
        File.Copy(Path.Combine(packed, "package.zip"), PackagePath);
        KilledDesktop.PointPackageAtServer(PackagePath, Server.Port);
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
