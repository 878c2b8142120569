namespace EndToEnd;

/// <summary>
/// The launcher against an ordinary web server: the packer's update tree served
/// by a stock nginx, as a studio or CDN would serve it. Nothing of our own server
/// (its ignored first path segment, its fault switches) is there to lean on.
/// </summary>
public sealed class StaticServerUpdateTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    [SkippableFact]
    public void A_first_launch_installs_the_update_from_nginx_and_a_second_fetches_nothing()
    {
        var packed = Path.Combine(AppContext.BaseDirectory, "packed");
        var serverRoot = Path.Combine(packed, "server");
        var package = Path.Combine(packed, "package.zip");
        var version = File.ReadAllText(Path.Combine(serverRoot, "version.txt")).Trim();
        var changed = InstalledUpdate.ChangedKeys(serverRoot, version, package);
        Assert.NotEmpty(changed);
        using var nginx = new NginxServer(serverRoot);
        var data = DesktopProcess.TempDir("static-update");
        string[] launch = ["--headless", "--frames", "300", "--no-services", "--package", package, "--data-dir", data,
            "--update-url", $"http://127.0.0.1:{nginx.Port}/"];

        var first = DesktopProcess.Run(Limit, launch);

        Assert.True(first.ExitCode == 0, first.Error);
        InstalledUpdate.AssertComplete(serverRoot, version, package, data);
        var fetched = ResourceRequests(nginx.Requests(), version);
        foreach (var key in changed) Assert.Contains($"GET /{version}/{key} ", string.Join('\n', fetched));
        Assert.All(fetched, line => Assert.Contains("\" 200 ", line));

        var before = nginx.Requests().Count;
        var second = DesktopProcess.Run(Limit, launch);

        Assert.True(second.ExitCode == 0, second.Error);
        Assert.Empty(ResourceRequests(nginx.Requests().Skip(before), version));
        Assert.NotEmpty(nginx.Requests().Skip(before));
        InstalledUpdate.AssertComplete(serverRoot, version, package, data);
    }

    // The version's resource files, as opposed to the key files (check.txt, version.txt, lists, manifest) each launch asks for.
    private static List<string> ResourceRequests(IEnumerable<string> log, string version) =>
        log.Where(l => l.Contains($"GET /{version}/Android/", StringComparison.Ordinal)).ToList();
}
