/*
 * Covers the file catalogue: which copy of a bundle counts, and where it is to be read from.
 * InitFileDic fills the static dictionaries for the package, the data directory and the server
 * from three lists, and LoadResourceInfo and ContainAsset answer from them. Tests of the lists go
 * through InitFileDic, whose keys start with "Android/"; the others write the dictionaries
 * directly, with keys already stripped of that prefix. The dictionaries are static, so a test
 * relies on finding them empty.
 */
using Engine.Platform;
using Framework.Diag;
using Framework.Resources;
using UpdateWork;

namespace Framework.Tests.Resources;

public sealed class CatalogueTests : ResourceFixture
{
    /// <summary>
    /// ToDictionary throws on a repeated key, so a list written with a duplicate fails the test at
    /// once.
    /// </summary>
    private static Dictionary<string, string> List(params (string Key, string Crc)[] entries) => entries.ToDictionary(e => e.Key, e => e.Crc);

    [Fact]
    public void File_lists_are_taken_over_without_the_entries_that_equal_an_earlier_copy()
    {
        // a.ab has a size but is not to be fetched, which lets the test tell the size table from
        // the update total.
        var sizes = new Dictionary<string, int> { ["Android/c.ab"] = 300, ["Android/d.ab"] = 50, ["Android/a.ab"] = 7 };
        ResourceManager.LauncherFileSize = key => sizes.GetValueOrDefault(key);

        Manager.InitFileDic(
            List(("Android/a.ab", "1"), ("Android/b.ab", "2")),
            List(("Android/a.ab", "1"), ("Android/b.ab", "22"), ("Android/e.ab", "5")),
            List(("Android/a.ab", "1"), ("Android/b.ab", "22"), ("Android/c.ab", "3"), ("Android/d.ab", "4")),
            () => { });

        // The package list is taken whole. The data list loses a.ab, whose crc 1 equals the
        // package's, but keeps b.ab (22 against 2) and the new e.ab. The server list loses a.ab,
        // and b.ab because 22 is what the data directory holds, which leaves c.ab and d.ab.
        Assert.Equal(["a.ab", "b.ab"], ResourceManager.appFileDic.Keys.Order());
        Assert.Equal(["b.ab", "e.ab"], ResourceManager.sdFileDic.Keys.Order());
        Assert.Equal(["c.ab", "d.ab"], ResourceManager.serverFileDic.Keys.Order());
        Assert.Equal(["c.ab", "d.ab"], ResourceManager.hotUpdateList);
        // Two files are left to fetch, 300 + 50 = 350; the 7 of a.ab is not counted.
        Assert.Equal((2, 350), (ResourceManager.updateInfo.AllCount, ResourceManager.updateInfo.AllSize));
        Assert.Equal(7, ResourceManager.fileSizeDic["a.ab"]);
        // The settings routine's first stretch runs inside the call, before it finishes.
        Assert.Equal(["111,InitFileDic", "111,InitappFileDic", "111,InitsdFileDic", "111,InitserverFileDic", "113,InitResourceInfo1", "112,InitFileDicFinish"],
            FirstUtil.stepLogList.Select(l => l[..l.IndexOf("===", StringComparison.Ordinal)]));
    }

    /// <summary>
    /// The cases cover climbing out with "..", a rooted rest, a drive letter, backslash separators,
    /// a NUL character, an empty rest and a key without the "Android/" prefix.
    /// </summary>
    [Theory]
    [InlineData("Android/../../evil.ab")]
    [InlineData("Android//etc/passwd")]
    [InlineData("Android/C:/x.ab")]
    [InlineData("Android/a\\..\\b.ab")]
    [InlineData("Android/a\0.ab")]
    [InlineData("Android/")]
    [InlineData("a.ab")]
    public void A_file_list_key_that_could_leave_the_data_directory_is_refused_and_reported(string key)
    {
        // The three crcs differ on purpose: with equal ones the later lists would drop the key as
        // a duplicate, and their empty dictionaries would prove nothing about the refusal.
        Manager.InitFileDic(List((key, "1")), List((key, "2")), List((key, "3")), () => { });

        Assert.Empty(ResourceManager.appFileDic);
        Assert.Empty(ResourceManager.sdFileDic);
        Assert.Empty(ResourceManager.serverFileDic);
        // One report: the sender queues a text once per run.
        Assert.Single(ReportsOf(RecordType.AssetNotExist), t => t == "Refused file list key:" + key);
    }

    /// <summary>
    /// In "a.txt/b.txt" the folder's ".txt" changes along with the file's, while "Dir.v2/File" has
    /// no extension in its last part, so the folder keeps ".v2" and ".ab" is added at the end.
    /// </summary>
    [Theory]
    [InlineData("UI/Main.Prefab", "ui/main.ab")]
    [InlineData("Shader/Particle_Add_1", "shader/particle_add_1.ab")]
    [InlineData("a.txt/b.txt", "a.ab/b.ab")]
    [InlineData("shader/ui/ui-default-gray.ab", "shader/ui/ui-default-gray.ab")]
    [InlineData("Dir.v2/File", "dir.v2/file.ab")]
    public void A_bundle_name_is_the_lower_cased_path_with_its_extension_turned_into_ab(string path, string bundle)
    {
        Assert.Equal(bundle, LoadResourceInfo.GetBundleName(path));
    }

    [Fact]
    public void Contain_asset_appends_ab_and_counts_only_the_package_and_the_data_directory()
    {
        ResourceManager.appFileDic["ui/main.ab"] = "1";
        ResourceManager.sdFileDic["ui/bag.ab"] = "2";
        ResourceManager.serverFileDic["ui/shop.ab"] = "3";

        Assert.True(ResourceManager.ContainAsset("UI/Main"));
        Assert.True(ResourceManager.ContainAsset("ui/bag"));
        // The suffix is added even when the caller has already written it, so this looks for
        // "ui/main.ab.ab" and finds nothing.
        Assert.False(ResourceManager.ContainAsset("ui/main.ab"));
        Assert.False(ResourceManager.ContainAsset("ui/shop"));
    }

    [Fact]
    public void Time_outs_grow_with_the_listed_size()
    {
        ResourceManager.fileSizeDic["big.ab"] = 250;

        // A listed size of 250 adds 2 to the 10 that a file without a listed size gets.
        Assert.Equal(12, ResourceManager.GetTimeOut("big.ab"));
        Assert.Equal(10, ResourceManager.GetTimeOut("other.ab"));
        Assert.Equal(8, Manager.GetTargetNumber());
    }

    [Fact]
    public void A_record_is_located_on_the_server_first_then_in_the_data_directory_then_in_the_package()
    {
        // The package path becomes part of the jar address expected for the files read from the
        // package.
        AppInfo.PackagePath = "/games/rpg.zip";
        ResourceManager.appFileDic["a.ab"] = "1";
        ResourceManager.appFileDic["b.ab"] = "1";
        ResourceManager.sdFileDic["b.ab"] = "2";
        ResourceManager.appFileDic["c.ab"] = "1";
        ResourceManager.serverFileDic["c.ab"] = "3";
        ResourceManager.appFileDic["r.ab"] = "1";
        // Gives r.ab another file name inside the package; the catalogue key stays r.ab.
        ResourceManager.ResReplaceDic["r.ab"] = "x9f";

        var a = new LoadResourceInfo("A", 0, false);
        var b = new LoadResourceInfo("B", 1, false);
        var c = new LoadResourceInfo("C", 0, false);
        var r = new LoadResourceInfo("r", 0, false);

        // The lookup uses the lower-cased bundle name, so "A" finds a.ab, yet the record's name
        // keeps the capital letter.
        Assert.Equal(("jar:file:///games/rpg.zip!/assets/Android/a.ab", true, "A"), (a.loadPath, a.isLocal, a.name));
        Assert.Equal((Util.OutDir + "Android/b.ab", false, ""), (b.loadPath, b.isLocal, b.name));
        // c.ab is in the package too, but the server entry wins. Its path stays relative, without
        // a download root, and the listed crc 3 travels with the record for checking the download.
        Assert.Equal(("Android/c.ab", "3"), (c.loadPath, c.needCRC));
        Assert.Equal("jar:file:///games/rpg.zip!/assets/Android/x9f", r.loadPath);
        Assert.Empty(Reports);
    }

    [Fact]
    public void An_unknown_path_gives_a_record_without_a_location_and_a_report()
    {
        var record = new LoadResourceInfo("UI/Nowhere", 0, false);

        Assert.Equal("", record.loadPath);
        Assert.Equal([(RecordType.AssetNotExist, "请求错误的路径:UI/Nowhere")], Reports);
    }

    [Fact]
    public void Small_files_are_read_from_the_data_directory_when_it_has_them()
    {
        AppInfo.PackagePath = "/games/rpg.zip";
        Directory.CreateDirectory(Util.OutDir);
        // The file is empty because its mere existence decides; gameDefine.txt is not created and
        // so falls back to the package.
        File.WriteAllText(Util.OutDir + "key.txt", "");

        var data = Manager.GetPath("key.txt", out var dataIsLocal);
        var package = Manager.GetPath("gameDefine.txt", out var packageIsLocal);

        Assert.Equal((FirstUtil.GetFixPath(Util.OutDir + "key.txt"), false), (data, dataIsLocal));
        Assert.Equal(("jar:file:///games/rpg.zip!/assets/gameDefine.txt", true), (package, packageIsLocal));
    }
}
