/*
 * Exercises the CRC check that stands between a bundle in the data directory and the loader, both
 * directly through InstalledFiles and through whole LoadAsset calls. DataBundle writes a good file
 * and records its CRC in sdFileDic; a test then damages, deletes or rewrites the file but leaves
 * that record alone, so disk and list disagree. Loads answer through a callback into _answers, so
 * assertions on their outcome have to come after Pump has seen the expected count.
 */
using System.IO.Compression;
using Engine.Assets;
using Engine.Platform;
using Framework.Diag;
using Framework.Resources;
using UpdateWork;

namespace Framework.Tests.Resources;

/// <summary>Installed bundles are checked before the loader opens them; a damaged one is refused and unlisted.</summary>
public sealed class InstalledFileTests : ResourceFixture
{
    private readonly List<object?> _answers = new();

    private static string ListFile => Util.OutDir + FirstResource.FileListName;

    [Fact]
    public void A_damaged_installed_bundle_is_refused_reported_and_taken_off_the_data_list()
    {
        var bytes = TextBundle(("Main", "hello"));
        DataBundle("ui/main.ab", bytes);
        // DataBundle fills only the dictionary in memory, so the list on disk is written by hand.
        // The second row is the control: it must survive when the first is removed.
        File.WriteAllText(ListFile, $"Android/ui/main.ab\t{ResourceManager.sdFileDic["ui/main.ab"]}\t1\nAndroid/other.ab\t1\t1\n");
        // Flips every bit of the last byte after the CRC was recorded. The length stays the same,
        // so only the CRC can give the damage away.
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(Util.OutDir + "Android/ui/main.ab", bytes);

        Manager.LoadAsset("UI/Main", (o, _) => _answers.Add(o));
        Pump(() => _answers.Count == 1);

        Assert.Null(_answers[0]);
        Assert.False(ResourceManager.sdFileDic.ContainsKey("ui/main.ab"));
        Assert.Equal(["Android/other.ab\t1\t1"], File.ReadAllLines(ListFile));
        Assert.Contains(ReportsOf(RecordType.CrcError), r => r.StartsWith("installed file refused: Android/ui/main.ab has CRC ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, RecordType.CrcError)]
    [InlineData(false, RecordType.LoadLocalFileFail)]
    public void A_refused_installed_bundle_gives_way_to_the_package_copy(bool damaged, int reportType)
    {
        AppInfo.PackagePath = Path.Combine(Scope.Folder.Path, "package.zip");
        Util.ForgetCachedPaths();
        using (var package = ZipFile.Open(AppInfo.PackagePath, ZipArchiveMode.Create))
        using (var entry = package.CreateEntry("assets/Android/ui/main.ab").Open())
            entry.Write(TextBundle(("Main", "from the package")));
        // The value is not computed from the bundle's bytes, yet the load below must succeed, so
        // the package copy is not held to it.
        ResourceManager.appFileDic["ui/main.ab"] = "1";
        var bytes = TextBundle(("Main", "installed"));
        DataBundle("ui/main.ab", bytes);
        var installed = Util.OutDir + "Android/ui/main.ab";
        bytes[^1] ^= 0xFF;
        // Two ways to be refused, a wrong CRC or no file at all. They differ in report type but
        // share the message prefix checked below.
        if (damaged) File.WriteAllBytes(installed, bytes);
        else File.Delete(installed);

        Manager.LoadAsset("UI/Main", (o, _) => _answers.Add(o));
        Pump(() => _answers.Count == 1);
        // Extra frames give a second answer or report time to appear before the Assert.Single
        // checks.
        Frames(3);

        Assert.Equal("from the package", Assert.IsType<TextAsset>(Assert.Single(_answers)).Text);
        Assert.False(ResourceManager.sdFileDic.ContainsKey("ui/main.ab"));
        Assert.Single(ReportsOf(reportType), r => r.StartsWith("installed file refused: Android/ui/main.ab ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_verdict_is_kept_only_while_the_file_keeps_its_size_and_time()
    {
        var bytes = TextBundle(("Main", "hello"));
        DataBundle("ui/main.ab", bytes);
        var crc = ResourceManager.sdFileDic["ui/main.ab"];
        // An empty string means the file passed; a refusal returns the reason as text.
        Assert.Equal("", InstalledFiles.Check("Android/ui/main.ab", crc));

        bytes[^1] ^= 0xFF;
        var file = Util.OutDir + "Android/ui/main.ab";
        File.WriteAllBytes(file, bytes);
        // The size has not changed and both writes may fall within one clock tick, so the time is
        // moved by a second to make the kept verdict stale.
        File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file).AddSeconds(1));

        Assert.StartsWith("Android/ui/main.ab has CRC ", InstalledFiles.Check("Android/ui/main.ab", crc));
        File.Delete(file);
        Assert.Equal("Android/ui/main.ab is missing from the data directory", InstalledFiles.Check("Android/ui/main.ab", crc));
    }

    [Fact]
    public void A_load_keeps_the_verdict_on_the_bytes_it_opened_so_the_file_is_not_judged_again()
    {
        DataBundle("ui/main.ab", TextBundle(("Main", "hello")));
        var crc = ResourceManager.sdFileDic["ui/main.ab"];

        // Null means no verdict is kept yet, and the out value is then set. After the load, the
        // same call returns the passing "" and sets nothing.
        Assert.Null(InstalledFiles.Begin("Android/ui/main.ab", crc, out var first));
        Assert.NotNull(first);
        Manager.LoadAsset("UI/Main", (o, _) => _answers.Add(o));
        Pump(() => _answers.Count == 1);

        Assert.NotNull(_answers[0]);
        Assert.Equal("", InstalledFiles.Begin("Android/ui/main.ab", crc, out var again));
        Assert.Null(again);
    }

    [Fact]
    public void A_file_changed_after_its_verdict_was_kept_is_judged_again_when_it_is_loaded_again()
    {
        var bytes = TextBundle(("Main", "hello"));
        DataBundle("ui/main.ab", bytes);
        Manager.LoadAsset("UI/Main", (o, _) => _answers.Add(o));
        Pump(() => _answers.Count == 1);
        // Without this the second request would be answered from the cache and the changed file
        // would not be read.
        Manager.RemoveAsset("UI/Main");

        bytes[^1] ^= 0xFF;
        var file = Util.OutDir + "Android/ui/main.ab";
        File.WriteAllBytes(file, bytes);
        File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file).AddSeconds(1));
        Manager.LoadAsset("UI/Main", (o, _) => _answers.Add(o));
        Pump(() => _answers.Count == 2);

        Assert.NotNull(_answers[0]);
        Assert.Null(_answers[1]);
        Assert.Single(ReportsOf(RecordType.CrcError), r => r.StartsWith("installed file refused: Android/ui/main.ab has CRC ", StringComparison.Ordinal));
    }
}
