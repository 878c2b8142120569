/*
 * Runs the content build on a small content folder made for each test and checks what it writes:
 * the package zip, its bundles, manifest and file list, and the server folder with one directory
 * per version. Tests first change the content through _content, then call Build, then read the
 * output back through PackedOutput or from disk. The same input must give the same bytes, and an
 * update must hold only what differs from the package. The table of faults pairs each broken input
 * with the file, line and message the build must report before it writes anything.
 */
using Engine.Assets;
using Engine.Bundles;
using Packer.Build;

namespace Packer.Tests;

public sealed class ContentBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each row of Faults, so edits to the content
    /// never reach another case.
    /// </summary>
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Signs with the fixed TestKey.Key, the key that the pinned key fault must not match. A test
    /// passes outDir when it needs two outputs side by side.
    /// </summary>
    private BuildResult Build(string? outDir = null) => ContentBuilder.Build(_content.Root, outDir ?? _content.Out, TestKey.Key);

    [Fact]
    public void The_package_lists_every_bundle_it_ships_with_its_crc_and_size_in_kilobytes()
    {
        var result = Build();
        var zip = PackedOutput.ZipEntries(result.PackagePath);
        var list = PackedOutput.FileList(zip["assets/filelist.txt"]);

        // The list names files without the leading "assets/", so it is cut off:
        // "assets/Android/lua/lua_main.ab" becomes "Android/lua/lua_main.ab".
        var shipped = zip.Keys.Where(k => k.StartsWith("assets/Android/")).Select(k => k["assets/".Length..]).Order();
        Assert.Equal(shipped, list.Keys.Order());
        foreach (var (key, (crc, size)) in list)
        {
            var bytes = zip["assets/" + key];
            Assert.Equal(PackedOutput.Crc(bytes), crc);
            // Sizes round up to whole kilobytes: 1024 bytes count as 1 and 1025 as 2.
            Assert.Equal((bytes.Length + 1023) / 1024, size);
        }
        // The bundle that holds the manifest is listed too, not only those it describes.
        Assert.Contains("Android/Android", list.Keys);
        // The set is exact, so a new file in the package outside the bundles must be added here.
        Assert.Equal(["assets/FirstLang.txt", "assets/Loading/bg_loading.png", "assets/build-settings.json", "assets/gameDefine.txt", "assets/version.txt"],
            zip.Keys.Where(k => !k.StartsWith("assets/Android/") && k != "assets/filelist.txt").Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_manifest_holds_every_bundle_with_its_dependencies_flattened_deepest_first()
    {
        // The appended text opens with an empty line, so the new bundle starts on a line of its
        // own even if the file has no final line break.
        _content.Write("bundles.txt", File.ReadAllText(Path.Combine(_content.Root, "bundles.txt")) + """

            bundle ui/main.ab
              depends prefab/ui/common/fontprefab.ab shader/ui/ui-default-gray.ab
            """);
        var zip = PackedOutput.ZipEntries(Build().PackagePath);

        var manifest = Bundle.FromBytes(zip["assets/Android/Android"]).LoadAsset<BundleManifest>(BundleManifest.AssetName)!;

        // ui/main.ab names only the last two; gamefont.ab comes in through fontprefab.ab and
        // stands before it, so loading in this order finds each dependency ready.
        Assert.Equal(["lib/ttffont/gamefont.ab", "prefab/ui/common/fontprefab.ab", "shader/ui/ui-default-gray.ab"], manifest.GetAllDependencies("ui/main.ab"));
        Assert.Equal(["lib/ttffont/gamefont.ab"], manifest.GetAllDependencies("prefab/ui/common/fontprefab.ab"));
        // The script archives come from the scripts and not from a layout line, yet the manifest
        // must list them, with no dependencies.
        Assert.Contains("lua/lua_main.ab", manifest.BundleNames);
        Assert.Empty(manifest.GetAllDependencies("lua/lua_main.ab"));
    }

    [Fact]
    public void A_generated_asset_has_its_size_and_the_same_bytes_every_build_and_another_name_other_bytes()
    {
        _content.Write("bundles.txt", File.ReadAllText(Path.Combine(_content.Root, "bundles.txt")) + """

            bundle map/a.ab
              generated heights 3
              generated other 3
            """);
        var first = Bundle.FromBytes(PackedOutput.ZipEntries(Build().PackagePath)["assets/Android/map/a.ab"]);
        // The second build goes to another folder, so equal bytes cannot depend on the output path
        // or on files left by the first.
        var second = Bundle.FromBytes(PackedOutput.ZipEntries(Build(_content.Out + "-again").PackagePath)["assets/Android/map/a.ab"]);

        var heights = first.LoadAsset<byte[]>("heights")!;
        // The layout gives the size in kilobytes, so 3 means 3072 bytes.
        Assert.Equal(3 * 1024, heights.Length);
        Assert.Equal(heights, second.LoadAsset<byte[]>("heights"));
        Assert.NotEqual(heights, first.LoadAsset<byte[]>("other"));
        // Not a run of one value: data that does not compress.
        Assert.True(heights.Distinct().Count() > 200);
    }

    [Fact]
    public void Scripts_are_split_between_the_two_masked_archives_by_module_name()
    {
        var zip = PackedOutput.ZipEntries(Build().PackagePath);

        var main = PackedOutput.OpenScriptArchive(zip["assets/Android/lua/lua_main.ab"]);
        var config = PackedOutput.OpenScriptArchive(zip["assets/Android/lua/lua_config.ab"]);

        // Modules under config/ go to lua_config and the others to lua_main. Names are paths below
        // the scripts folder without the .lua ending.
        Assert.Equal(["LuaStart", "game/Main"], main.AssetNames);
        Assert.Equal(["config/items"], config.AssetNames);
        Assert.Equal("return {}\n", main.LoadAsset<TextAsset>("game/Main")!.Text);
        // Masked means not readable as a bundle without unmasking.
        Assert.Throws<InvalidDataException>(() => Bundle.FromBytes(zip["assets/Android/lua/lua_main.ab"]));
    }

    [Fact]
    public void Building_twice_gives_the_same_bytes()
    {
        var first = Build(_content.Out + "/a");
        var second = Build(_content.Out + "/b");

        // Takes all the files in the package's folder and below, not just the zip.
        var a = Files(Path.GetDirectoryName(first.PackagePath)!);
        var b = Files(Path.GetDirectoryName(second.PackagePath)!);
        // Names are compared first, so a file missing from one build fails here and not as a
        // failed lookup in the loop.
        Assert.Equal(a.Keys, b.Keys);
        foreach (var (name, bytes) in a) Assert.True(bytes.SequenceEqual(b[name]), name + " differs");
    }

    [Fact]
    public void Each_update_version_holds_its_full_lists_and_only_the_files_that_differ_from_the_package()
    {
        // The layout of an update names its files from the top of the content folder, hence the
        // full updates/1.0.1/ path in the text line.
        _content.Write("updates/1.0.1/gray.fs", "void main() { gray(); }");
        _content.Write("updates/1.0.1/bundles.txt", """
            bundle shader/ui/ui-default-gray.ab
              text ui-default-gray updates/1.0.1/gray.fs
            """);
        // An added script changes the whole lua_main.ab archive, so version 1.0.2 has to ship that
        // bundle again.
        _content.Write("updates/1.0.2/scripts/game/Extra.lua", "return 2\n");

        var result = Build();
        var server = result.ServerRoot;

        Assert.Equal(["1.0.0", "1.0.1", "1.0.2"], result.Versions);
        Assert.Equal("1.0.2\n", File.ReadAllText(Path.Combine(server, "version.txt")));
        Assert.Equal("7_1.0.0;;;0\n", File.ReadAllText(Path.Combine(server, "check.txt")));
        // Kept in ordinal order, where upper case sorts before lower case, so the Android/ paths
        // can be put in front in the checks below.
        string[] signedLists = ["basefilelist.txt", "filelist.txt", "manifest.json", "manifest.sig"];
        // Version 1.0.0 is the package itself, so nothing differs and only the lists and the
        // signed manifest are there.
        Assert.Equal(signedLists, Relative(server, "1.0.0").Order(StringComparer.Ordinal));
        Assert.Equal(["Android/shader/ui/ui-default-gray.ab", .. signedLists], Relative(server, "1.0.1").Order(StringComparer.Ordinal));
        // Updates build on each other: 1.0.2 also holds the shader changed in 1.0.1, because the
        // comparison is with the package and not with the version before.
        Assert.Equal(["Android/lua/lua_main.ab", "Android/shader/ui/ui-default-gray.ab", .. signedLists],
            Relative(server, "1.0.2").Order(StringComparer.Ordinal));

        var full = PackedOutput.FileList(File.ReadAllBytes(Path.Combine(server, "1.0.2", "filelist.txt")));
        var shipped = File.ReadAllBytes(Path.Combine(server, "1.0.2", "Android/lua/lua_main.ab"));
        // The full list must describe the updated archive, not the one in the package.
        Assert.Equal(PackedOutput.Crc(shipped), full["Android/lua/lua_main.ab"].Crc);
        Assert.Contains("game/Extra", PackedOutput.OpenScriptArchive(shipped).AssetNames);

        // The base list is a subset: the manifest, both script archives and gamefont.ab, which
        // Layout below marks with the word base. The prefab and shader bundles are left out.
        var baseList = PackedOutput.FileList(File.ReadAllBytes(Path.Combine(server, "1.0.2", "basefilelist.txt")));
        Assert.Equal(["Android/Android", "Android/lib/ttffont/gamefont.ab", "Android/lua/lua_config.ab", "Android/lua/lua_main.ab"],
            baseList.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_rebuild_removes_update_files_the_content_no_longer_has()
    {
        _content.Write("updates/1.0.1/scripts/game/Extra.lua", "return 2\n");
        var server = Build().ServerRoot;
        // The second build uses the same output folder, so 1.0.1 is still on disk when it starts
        // and must be removed by the build.
        Directory.Delete(Path.Combine(_content.Root, "updates"), true);

        Build();

        Assert.False(Directory.Exists(Path.Combine(server, "1.0.1")));
        // The newest version falls back to that of the package once no update is left.
        Assert.Equal("1.0.0\n", File.ReadAllText(Path.Combine(server, "version.txt")));
    }

    public static TheoryData<string, Action<TestContent>, string, int, string> Faults => new()
    {
        { "missing asset file", c => c.Delete("gray.fs"), "bundles.txt", 7, "missing file gray.fs" },
        { "Lua syntax error", c => c.Write("scripts/game/Main.lua", "local a = 1\nlocal b = = 2\n"), "scripts/game/Main.lua", 2, "Lua syntax error" },
        { "duplicate script", c => c.Write("scripts/game/main.lua", "return 1\n"), "scripts/game/main.lua", 0, "duplicate script name" },
        { "unknown dependency", c => c.Write("bundles.txt", Layout("bundle a.ab\n  depends b.ab\n")), "bundles.txt", 8, "depends on b.ab, which no layout defines" },
        { "dependency cycle", c => c.Write("bundles.txt", Layout("bundle a.ab\n  depends b.ab\nbundle b.ab\n  depends a.ab\n")), "bundles.txt", 7, "dependency cycle: a.ab -> b.ab -> a.ab" },
        { "missing start-up bundle", c => c.Write("bundles.txt", "bundle x.ab\n"), "bundles.txt", 0, "prefab/ui/common/fontprefab.ab is missing" },
        { "missing package file", c => c.Delete("package/FirstLang.txt"), "package/FirstLang.txt", 0, "missing" },
        { "template not JSON", c => c.Write("ui/FontPrefab.json", "{\n  \"name\": \n}"), "ui/FontPrefab.json", 3, "not valid JSON" },
        { "picture not PNG", c => c.Write("package/Loading/bg_loading.png", "text"), "package/Loading/bg_loading.png", 0, "neither PNG nor JPEG" },
        { "update not newer", c => c.Write("updates/0.9/scripts/x.lua", "return 1"), "updates/0.9", 0, "must order after the package version 1.0.0" },
        { "unknown layout line", c => c.Write("bundles.txt", Layout("bundle a.ab\n  picture p x.png\n")), "bundles.txt", 8, "unknown line \"picture\"" },
        { "generated without a size", c => c.Write("bundles.txt", Layout("bundle a.ab\n  generated g\n")), "bundles.txt", 8, "generated NAME KILOBYTES" },
        { "generated too large", c => c.Write("bundles.txt", Layout("bundle a.ab\n  generated g 99999999\n")), "bundles.txt", 8, "(1 to 65536)" },
        { "asset before bundle", c => c.Write("bundles.txt", "text a b\n"), "bundles.txt", 1, "must follow a \"bundle\" line" },
        { "upper-case bundle", c => c.Write("bundles.txt", Layout("bundle UI/A.ab\n")), "bundles.txt", 7, "must be lower case" },
        { "escaping asset file", c => c.Write("bundles.txt", Layout("bundle a.ab\n  text t ../secret.txt\n")), "bundles.txt", 8, "inside the content folder" },
        { "script archive name taken", c => c.Write("bundles.txt", Layout("bundle lua/lua_main.ab\n")), "bundles.txt", 7, "script archive" },
        { "generated file in package", c => c.Write("package/filelist.txt", ""), "package/filelist.txt", 0, "writes filelist.txt itself" },
        { "missing control file", c => c.Delete("server/check.txt"), "server/check.txt", 0, "control file" },
        { "missing launch configuration", c => c.Delete("gameDefine.txt"), "gameDefine.txt", 0, "launch configuration" },
        { "launch configuration in the package folder", c => c.Write("package/gameDefine.txt", "id=1\n"), "package/gameDefine.txt", 0, "top of the content folder" },
        { "build settings in the package folder", c => c.Write("package/build-settings.json", "{}"), "package/build-settings.json", 0, "writes build-settings.json itself" },
        { "no manifest expiry", c => c.Write("build-settings.json", "{}"), "build-settings.json", 0, "updateManifestExpires must say when" },
        { "manifest expiry not UTC", c => c.Write("build-settings.json", "{ \"updateManifestExpires\": \"2031-01-01\" }"), "build-settings.json", 0, "such as 2031-01-01T00:00:00Z" },
        { "build settings not JSON", c => c.Write("build-settings.json", "{ nope"), "build-settings.json", 0, "build-settings.json" },
        { "package pinned to another key", c => c.Write("build-settings.json", OtherKeyPin()), "build-settings.json", 0, "is not the public half of the signing key" },
    };

    /// <summary>
    /// The first argument only labels the case in the test results, so the body ignores it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_content_fault_stops_the_build_with_its_file_and_line_and_writes_nothing(string _, Action<TestContent> fault, string file, int line, string message)
    {
        // Must run before Build, on content that is otherwise valid, so that this fault is the one
        // reported.
        fault(_content);

        var e = Assert.Throws<ContentError>(() => Build());

        Assert.Equal((file, line), (e.File, e.Line));
        Assert.Contains(message, e.Message);
        // The output folder must not even exist, so the checks have to finish before the build
        // creates anything.
        Assert.False(Directory.Exists(_content.Out));
    }

    /// <summary>
    /// Makes build settings that pin the public half of a newly made P-256 key, which cannot match
    /// the signing key. The expiry is filled in correctly, because without it the build would stop
    /// on that fault and the pin would not be tested.
    /// </summary>
    private static string OtherKeyPin()
    {
        using var other = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
        return $"{{ \"updatePublicKey\": \"{Engine.Updates.ManifestSignature.PublicKeyText(other)}\", \"updateManifestExpires\": \"2031-01-01T00:00:00Z\" }}";
    }

    // The fixture's layout (six lines) followed by more lines, so the added lines start at line 7.
    private static string Layout(string more) => """
        bundle lib/ttffont/gamefont.ab base
          font gamefont fonts/game.ttf
        bundle prefab/ui/common/fontprefab.ab
          template FontPrefab ui/FontPrefab.json
        bundle shader/ui/ui-default-gray.ab
          text ui-default-gray gray.fs

        """ + more;

    /// <summary>
    /// Keys are relative to the root, so the outputs of two different folders can be matched by
    /// name.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(root, f), File.ReadAllBytes);

    /// <summary>
    /// Lists one version's files by path below its folder. If the build did not create that
    /// version, the enumeration throws and the test fails.
    /// </summary>
    private static IEnumerable<string> Relative(string server, string version)
    {
        var root = Path.Combine(server, version);
        return Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f));
    }
}
