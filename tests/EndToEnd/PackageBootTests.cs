using Packer.Build;
using Packer.Signing;

namespace EndToEnd;

/// <summary>The game boots from the script archive of a package the packer built, with no script folder.</summary>
public sealed class PackageBootTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    [Fact]
    public void A_headless_run_of_a_packed_package_boots_from_its_script_archive()
    {
        var content = DesktopProcess.TempDir("content");
        KilledDesktop.CopyTree(Path.Combine(AppContext.BaseDirectory, "content"), content);
        Directory.Delete(Path.Combine(content, "scripts"), true);
        Directory.CreateDirectory(Path.Combine(content, "scripts", "config"));
        File.WriteAllText(Path.Combine(content, "scripts", "LuaStart.lua"), """
            local config = require 'config/Greeting'
            function FirstInit() print('from the archive: ' .. config.text) end
            """);
        File.WriteAllText(Path.Combine(content, "scripts", "config", "Greeting.lua"), "return { text = 'hello' }");
        var key = SigningKey.LoadOrCreate(Path.Combine(DesktopProcess.TempDir("key"), SigningKey.DefaultFileName), out _);
        var built = ContentBuilder.Build(content, DesktopProcess.TempDir("packed"), key);

        // The package's own update tree is served, so the update the launcher finds is this content's.
        var result = DesktopProcess.Run(Limit, "--headless", "--frames", "200", "--package", built.PackagePath,
            "--server-root", built.ServerRoot, "--data-dir", DesktopProcess.TempDir("data"));

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("from the archive: hello", result.Output);
        Assert.DoesNotContain("cannot start", result.Error);
    }
}
