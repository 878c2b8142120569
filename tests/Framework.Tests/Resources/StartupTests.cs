/*
 * Drives the resource manager's start-up from a package file to the boot callback. Each test
 * prepares a package, file lists or a script folder, calls InitFileDic directly or through Boot,
 * and pumps until _booted or a failure list changes. What happened is then read from static state:
 * the loaded scripts in MainLua, the step log and the reports. Settings such as the package path,
 * script folder and scramble key must be in place before InitFileDic, which starts the work.
 */
using System.IO.Compression;
using System.Text;
using Engine.Assets;
using Engine.Bundles;
using Engine.Platform;
using Framework.Diag;
using Framework.Host;
using Framework.Resources;
using UpdateWork;

namespace Framework.Tests.Resources;

/// <summary>Start-up against the real packer's output: settings, manifest, script archive, common resources.</summary>
public sealed class StartupTests : ResourceFixture
{
    /// <summary>
    /// A counter rather than a flag, so a callback that comes twice can be told from one that comes
    /// once.
    /// </summary>
    private int _booted;

    /// <summary>
    /// Always selects the intact sample package. Tests with a package of their own call InitFileDic
    /// themselves, as this would overwrite their path.
    /// </summary>
    private void Boot(Dictionary<string, string>? app = null, Dictionary<string, string>? sd = null)
    {
        AppInfo.PackagePath = SamplePackage.Result.PackagePath;
        Manager.InitFileDic(app ?? SamplePackage.PackageList(), sd ?? new(), new(), () => _booted++);
    }

    /// <summary>
    /// Keeps the part of each log line before the triple equal sign. The double sign inside
    /// loadLua:2 == loadCommon:True does not match and survives. A line without the marker would
    /// make the range throw.
    /// </summary>
    private IEnumerable<string> Steps => FirstUtil.stepLogList.Select(l => l[..l.IndexOf("===", StringComparison.Ordinal)]);

    [Fact]
    public void Boot_is_called_back_once_when_the_script_archive_and_the_common_resources_are_in()
    {
        Boot();
        // Start-up only begins in the call; the callback must wait for pumped frames and not come
        // from inside InitFileDic.
        Assert.Equal(0, _booted);

        Pump(() => _booted > 0);
        Frames(5);

        Assert.Equal(1, _booted);
        Assert.True(MainLua.LuaDic.ContainsKey("LuaStart"));
        Assert.True(MainLua.LuaDic.ContainsKey("game/Main"));
        Assert.Contains("FirstInit", MainLua.LuaDic["LuaStart"].Text);
        Assert.Equal("Realm of the Nine Peaks", GameDefine.GameName);
        Assert.Equal(["lib/ttffont/gamefont.ab"], Manager.abDepenceInfos!.GetAllDependencies("prefab/ui/common/fontprefab.ab"));
        Assert.IsType<Bundle>(Manager.LoadExistsAsset<Bundle>(ResourceManager.FontPrefabPath));
        Assert.NotNull(Manager.LoadExistsAsset<TextAsset>(ResourceManager.GrayShaderPath));
        Assert.Contains("116,CommonFirstLoad", Steps);
        Assert.Contains("loadLua:2 == loadCommon:True", Steps);
        Assert.Equal(2, Steps.Count(s => s.StartsWith("117,ParseLuajar:file://", StringComparison.Ordinal)));
        // The script bundles are not kept among the loaded resources once their scripts have been
        // taken over.
        Assert.DoesNotContain(Manager.ResourceInfos.Keys, k => k.StartsWith("lua/", StringComparison.Ordinal));
        Assert.Empty(Reports);
    }

    [Fact]
    public void A_script_archive_that_cannot_be_fetched_stops_boot_with_the_failing_url()
    {
        var failed = new List<string>();
        // The event is static, so the handler is removed in the finally block. Two delegates made
        // from failed.Add compare equal, which lets the removal find this one.
        ResourceManager.ScriptArchiveFailed += failed.Add;
        try
        {
            var app = SamplePackage.PackageList();
            app.Remove("Android/lua/lua_config.ab");
            Boot(app);

            // Waits for the common resources too; otherwise the missing callback could simply mean
            // that they were not in yet.
            Pump(() => failed.Count > 0 && Manager.CommonLoaded);
            Frames(5);
        }
        finally
        {
            ResourceManager.ScriptArchiveFailed -= failed.Add;
        }

        Assert.Equal(0, _booted);
        // The archive is in none of the lists, so no address could be built and the reported one
        // is empty. The other script archive still loads, which leaves the count at 1.
        Assert.Equal([""], failed);
        Assert.Contains("1171,ParseLuaError", Steps);
        Assert.Contains("请求错误的路径:lua/lua_config", ReportsOf(RecordType.AssetNotExist));
        Assert.Equal(1, Manager.LoadedScriptBundles);
    }

    [Fact]
    public void A_missing_manifest_is_reported_and_start_up_goes_on()
    {
        AppInfo.PackagePath = Path.Combine(Scope.Folder.Path, "no-manifest.zip");
        // Works on a copy, because the sample package is shared with other tests.
        File.Copy(SamplePackage.Result.PackagePath, AppInfo.PackagePath);
        // The deletion is written when the archive is disposed, so the using has to end before
        // start-up opens the file.
        using (var zip = ZipFile.Open(AppInfo.PackagePath, ZipArchiveMode.Update)) zip.GetEntry("assets/Android/Android")!.Delete();

        Manager.InitFileDic(SamplePackage.PackageList(), new(), new(), () => _booted++);
        Pump(() => _booted > 0);

        Assert.Null(Manager.abDepenceInfos);
        Assert.Single(ReportsOf(RecordType.LoadLocalFileFail), t => t.StartsWith("Error Path:jar:file://") && t.Contains("has no entry assets/Android/Android"));
    }

    [Fact]
    public void A_script_bundle_in_the_data_directory_is_read_through_a_file_url_and_wins()
    {
        var main = new BundleWriter().AddText("LuaStart", "-- updated").ToBytes();
        // Changes the array in place, so it must run before DataBundle writes the bytes.
        Scramble.MaskArchive(main);
        DataBundle("lua/lua_main.ab", main);
        // Takes the checksum that DataBundle recorded and hands it over through the start-up list.
        // The table is then cleared, so the entry can only return by way of InitFileDic.
        var sd = new Dictionary<string, string> { ["Android/lua/lua_main.ab"] = ResourceManager.sdFileDic["lua/lua_main.ab"] };
        ResourceManager.sdFileDic.Clear();

        Boot(sd: sd);
        Pump(() => _booted > 0);

        // The package lists the same bundle, so this text shows that the data directory's copy is
        // preferred.
        Assert.Equal("-- updated", MainLua.LuaDic["LuaStart"].Text);
        Assert.Contains(Steps, s => s.StartsWith("117,ParseLuafile:///", StringComparison.Ordinal));
    }

    /// <summary>
    /// Scripts are keyed by their path below the folder without the ending: dev/Tool.lua becomes
    /// dev/Tool. No archive is parsed, hence no step 117.
    /// </summary>
    [Fact]
    public void The_script_folder_switch_replaces_the_archive()
    {
        var folder = Path.Combine(Scope.Folder.Path, "scripts");
        Directory.CreateDirectory(Path.Combine(folder, "dev"));
        File.WriteAllText(Path.Combine(folder, "LuaStart.lua"), "-- dev start");
        File.WriteAllText(Path.Combine(folder, "dev", "Tool.lua"), "return 1");
        ResourceManager.ScriptFolder = folder;

        Boot();
        Pump(() => _booted > 0);

        Assert.Equal("-- dev start", MainLua.LuaDic["LuaStart"].Text);
        Assert.True(MainLua.LuaDic.ContainsKey("dev/Tool"));
        Assert.DoesNotContain(Steps, s => s.StartsWith("117,", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scrambled_package_is_unscrambled_and_its_rename_table_applies()
    {
        const byte key = 0x5A;
        FirstUtil.XorKey = key;
        var manifest = new BundleManifest(new Dictionary<string, IReadOnlyList<string>>());
        var files = new Dictionary<string, byte[]>
        {
            ["assets/gameDefine.txt"] = Encoding.UTF8.GetBytes("productName=Scrambled\n"),
            ["assets/key.txt"] = Encoding.UTF8.GetBytes("ui/panel.ab\tq7\n"),
            ["assets/Android/Android"] = new BundleWriter().Add(BundleManifest.AssetName, AssetKind.Manifest, manifest.ToBytes()).ToBytes(),
            ["assets/Android/q7"] = TextBundle(("Panel", "renamed")),
        };
        AppInfo.PackagePath = Path.Combine(Scope.Folder.Path, "scrambled.zip");
        using (var zip = ZipFile.Open(AppInfo.PackagePath, ZipArchiveMode.Create))
            foreach (var (name, bytes) in files)
            {
                // Xor works in place, so it is given a copy and the plain bytes in the table stay
                // as they are.
                var copy = (byte[])bytes.Clone();
                Scramble.Xor(copy, key);
                using var s = zip.CreateEntry(name).Open();
                s.Write(copy);
            }
        // This package holds no script archives; taking scripts from a folder lets boot finish
        // without them.
        ResourceManager.ScriptFolder = Scope.Folder.Path;
        Manager.InitFileDic(new() { ["Android/ui/panel.ab"] = "1" }, new(), new(), () => _booted++);
        Pump(() => _booted > 0);
        object? panel = null;

        Manager.LoadAsset("UI/Panel", (o, _) => panel = o);
        Pump(() => panel != null);

        Assert.Equal("Scrambled", GameDefine.GameName);
        Assert.Equal("q7", ResourceManager.ResReplaceDic["ui/panel.ab"]);
        Assert.NotNull(Manager.abDepenceInfos);
        Assert.Equal("renamed", Assert.IsType<TextAsset>(panel).Text);
    }

    [Fact]
    public void A_plain_package_never_asks_for_the_rename_table()
    {
        Boot();
        Pump(() => _booted > 0);

        // An entry missing from the package is reported when it is asked for, so the absence of
        // such a report shows that no request was made.
        Assert.DoesNotContain(Reports, r => r.Text.Contains("key.txt"));
        Assert.Empty(ResourceManager.ResReplaceDic);
    }
}
