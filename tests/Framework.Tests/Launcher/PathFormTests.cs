/*
 * Pins the text form of the paths and URLs that FirstUtil and Util build from the data folder, the
 * platform and AppInfo.PackagePath, plus the line splitter that both classes offer. Most package
 * paths are computed once and then kept in static caches. The constructor therefore sets the
 * package path and clears both caches before a test reads anything, and a test that needs a
 * platform sets it before its first read.
 */
using Engine.Platform;
using Framework.Tests.Support;
using UpdateWork;

namespace Framework.Tests.Launcher;

public sealed class PathFormTests : IDisposable
{
    private readonly LaunchSettingsScope _scope = new();

    public PathFormTests()
    {
        AppInfo.PackagePath = "/opt/game/package.zip";
        // Without clearing the caches, a path computed by an earlier test could be returned
        // instead of one built from the package path set above.
        FirstUtil.ForgetCachedPaths();
        Util.ForgetCachedPaths();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Carriage return and line feed each end a line, and the empty pieces between them disappear.
    /// Spaces and tabs are kept, so " a " comes back untrimmed.
    /// </summary>
    [Theory]
    [InlineData("a\r\n\r\nb\n", new[] { "a", "b" })]
    [InlineData("a\r\n\rb\n", new[] { "a", "b" })]
    [InlineData(" a \r\tb", new[] { " a ", "\tb" })]
    [InlineData("", new string[0])]
    [InlineData(null, new string[0])]
    public void ReadAllLines_splits_at_every_line_break_and_drops_empty_lines(string? text, string[] expected)
    {
        Assert.Equal(expected, FirstUtil.ReadAllLines(text));
        Assert.Equal(expected, Util.ReadAllLines(text));
    }

    [Fact]
    public void Data_folders_are_below_the_writable_data_folder()
    {
        var data = _scope.Folder.Path;
        Assert.Equal(data + "/out/", FirstUtil.OutDir);
        Assert.Equal(FirstUtil.OutDir, Util.OutDir);
        Assert.Equal(data + "/out_tmp/", FirstUtil.OutTmpDir);
        Assert.Equal(data + "/log", FirstUtil.LogDir);
    }

    [Fact]
    public void Package_paths_are_urls_into_the_package_zip()
    {
        // Must come before the first read of PackagePath, which caches its result. The platform
        // becomes the last folder, and the NoTarget forms leave it out.
        FirstUtil.platform = "Android";
        Assert.Equal("jar:file:///opt/game/package.zip!/assets/", FirstUtil.GetPackagePathNoTarget());
        Assert.Equal("jar:file:///opt/game/package.zip!/assets/Android/", FirstUtil.PackagePath);
        Assert.Equal("Android", Util.GetTargetPath());
        Assert.Equal("jar:file:///opt/game/package.zip!/assets/Android/", Util.PackagePath);
        Assert.Equal(Util.PackagePath, Util.GetPackagePath());
        Assert.Equal(Util.PackagePath, Util.GetPackagePathForBundles());
        Assert.Equal("jar:file:///opt/game/package.zip!/assets/", Util.GetPackagePathNoTarget());
    }

    [Fact]
    public void Package_paths_are_cached_on_first_use_except_the_local_form()
    {
        // No platform folder appears because no platform is set yet; this read fixes the cached
        // value.
        Assert.Equal("jar:file:///opt/game/package.zip!/assets/", FirstUtil.PackagePath);
        var utilRoot = Util.GetPackagePathNoTarget();

        FirstUtil.platform = "Android";
        AppInfo.PackagePath = "/elsewhere/other.zip";

        Assert.Equal("jar:file:///opt/game/package.zip!/assets/", FirstUtil.PackagePath);
        Assert.Equal(utilRoot, Util.GetPackagePathNoTarget());
        // The local form is rebuilt on each call, so it follows the new package path while the
        // cached ones keep the old.
        Assert.Equal("jar:file:///elsewhere/other.zip!/assets/", Util.GetLocalPackagePathNoTarget());
    }

    [Theory]
    [InlineData("/home/player/.local/share/out/a.ab", "file:///home/player/.local/share/out/a.ab")]
    [InlineData(@"C:\Users\p\out\a.ab", "file:///C:/Users/p/out/a.ab")]
    public void File_urls_are_well_formed(string path, string expected)
    {
        // The first path already starts with a slash; the drive path needs one added, and its
        // backslashes are turned. Both end up with three slashes after file:.
        Assert.Equal(expected, FirstUtil.GetFixPath(path));
    }

    [Fact]
    public void Directory_helpers_create_missing_parents()
    {
        var file = Path.Combine(FirstUtil.OutDir, "Android", "ui", "panel.ab");
        // Creates the folders above the file, not the file itself.
        FirstUtil.CreateFileDirectory(file);
        Assert.True(Directory.Exists(Path.GetDirectoryName(file)));

        var deep = Path.Combine(_scope.Folder.Path, "a", "b", "c");
        Util.CreateBaseDirectory(deep);
        FirstUtil.CreateDirectory(deep + "/d");
        Assert.True(Directory.Exists(deep + "/d"));
    }

    [Theory]
    [InlineData("/a/b/Project/Assets/x/y.zip", "Project")]
    [InlineData("y.zip", "")]
    public void Project_name_is_the_fourth_piece_from_the_end(string package, string expected)
    {
        AppInfo.PackagePath = package;
        // Counting back from y.zip come x, Assets and then Project as the fourth. A bare y.zip has
        // a single piece, so the name is empty.
        Assert.Equal(expected, Util.GetProjectName());
    }
}
