/*
 * Checks how FirstResource.InitOutDir decides between keeping the data directory, trimming its
 * file list and preparing it again, and how WriteOutText writes into it. The state lives in four
 * files: packversion.txt, version.txt, initPack.txt and filelist.txt. Tests arrange them with
 * Write or Prepared, call Prepare as a launch would, then read them back. Prepare returns true
 * when the directory was prepared afresh and false when the existing one was kept, even if its
 * list was trimmed.
 */
using Engine.Assets;
using Framework.Diag;
using Framework.Tests.Support;
using UpdateWork;

namespace Framework.Tests.Launcher;

/// <summary>Preparing the data directory at each launch, and the launcher's text writer.</summary>
public sealed class OutDirTests : IDisposable
{
    private const string PackageVersionText = "version=1.0.0\n";
    private readonly LaunchSettingsScope _scope = new();
    private readonly LauncherReports _reports = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// OutDir ends with a slash, so the name can be appended directly.
    /// </summary>
    private static string Out(string name) => FirstUtil.OutDir + name;

    private static string Read(string name) => File.ReadAllText(Out(name));

    private static void Write(string name, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Out(name))!);
        File.WriteAllText(Out(name), text);
    }

    private static string Crc(byte[] bytes) => Crc32.ToText(Crc32.Compute(bytes));

    /// <summary>
    /// Builds the version text from the same number as the package version, so the two cannot
    /// disagree within a test.
    /// </summary>
    private static bool Prepare(string packVersion = "1.0.0", string packageList = "") =>
        FirstResource.InitOutDir(packVersion, "version=" + packVersion + "\n", packageList);

    /// <summary>A data directory last prepared for <paramref name="packVersion"/> with version <paramref name="installed"/> and this list.</summary>
    private static void Prepared(string packVersion, string installed, string list)
    {
        Write("packversion.txt", packVersion);
        Write("version.txt", "version=" + installed + "\n");
        // Starts at 1 so that a reset to 0 can be told apart from an untouched file.
        Write("initPack.txt", "1");
        Write("filelist.txt", list);
    }

    [Fact]
    public void A_first_launch_creates_the_directory_with_its_four_files()
    {
        Assert.True(FirstResource.InitOutDir("1.0.0", PackageVersionText, "Android/a.ab\t1\n"));

        // The package list has an entry, yet the written list is empty: filelist.txt records what
        // was installed into the data directory, not what the package carries.
        Assert.Equal("", Read("filelist.txt"));
        Assert.Equal(PackageVersionText, Read("version.txt"));
        Assert.Equal("0", Read("initPack.txt"));
        Assert.Equal("1.0.0", Read("packversion.txt"));
        // A leftover part file would mean a write that was never completed.
        Assert.Empty(Directory.EnumerateFiles(FirstUtil.OutDir, "*" + AtomicFile.PartSuffix));
        Assert.Contains("create out dir 1.0.0", _scope.ConsoleTexts);
    }

    [Fact]
    public void A_matching_package_version_leaves_the_directory_untouched_even_with_an_older_installed_version()
    {
        Prepared("1.0.0", "0.9", "Android/a.ab\t1\t4\n");

        // The installed version 0.9 is older and the CRC of a.ab differs, but neither matters once
        // packversion.txt equals the package version.
        Assert.False(Prepare("1.0.0", "Android/a.ab\t2\n"));

        Assert.Equal("version=0.9\n", Read("version.txt"));
        Assert.Equal("1", Read("initPack.txt"));
        Assert.Equal("Android/a.ab\t1\t4\n", Read("filelist.txt"));
        Assert.Contains("PackVersion match ok", _scope.ConsoleTexts);
    }

    [Fact]
    public void A_new_package_newer_than_the_installed_version_drops_the_entries_it_replaces()
    {
        Write("Android/b.ab", "old bytes");
        // Against the new package, a.ab has the same CRC 1 and stays, b.ab changes from 2 to 22
        // and is dropped, and c.ab is not in the package and stays.
        Prepared("0.9", "0.9", "Android/a.ab\t1\t4\nAndroid/b.ab\t2\t5\nAndroid/c.ab\t3\t6\n");

        Assert.False(Prepare("1.0.0", "Android/a.ab\t1\nAndroid/b.ab\t22\n"));

        Assert.Equal("1.0.0", Read("packversion.txt"));
        Assert.Equal("0", Read("initPack.txt"));
        var list = FirstResource.ParseList(Read("filelist.txt"), "test");
        Assert.Equal(new Dictionary<string, string> { ["Android/a.ab"] = "1", ["Android/c.ab"] = "3" }, list);
        // The parsed dictionary holds only the CRC; the third column, the size, is looked up
        // through GetFileSize.
        Assert.Equal(6, FirstResource.GetFileSize("Android/c.ab"));
        // Only the list entry goes; the old file itself is left on disk.
        Assert.True(File.Exists(Out("Android/b.ab")));
    }

    [Theory]
    [InlineData("1.0.0")]
    [InlineData("1.1")]
    public void A_new_package_not_newer_than_the_installed_version_keeps_the_list(string installed)
    {
        Prepared("0.9", installed, "Android/b.ab\t2\n");

        // The CRC of b.ab differs here too, but an installed version equal to or above 1.0.0 means
        // the package's copy does not replace it. The init pack mark is still reset.
        Prepare("1.0.0", "Android/b.ab\t22\n");

        Assert.Equal("Android/b.ab\t2\n", Read("filelist.txt"));
        Assert.Equal("0", Read("initPack.txt"));
    }

    [Theory]
    [InlineData("packversion.txt")]
    [InlineData("version.txt")]
    public void A_directory_missing_a_marker_is_prepared_again_keeping_the_installed_files_its_list_proves(string missing)
    {
        var good = "good bundle"u8.ToArray();
        Write("Android/good.ab", "good bundle");
        Write("Android/damaged.ab", "half a bund");
        // Only good.ab has a file whose bytes give the listed CRC. The content of damaged.ab gives
        // another CRC, and gone.ab has no file, so both entries must be lost.
        Prepared("1.0.0", "1.0.2", $"Android/good.ab\t{Crc(good)}\t9\nAndroid/damaged.ab\t{Crc(good)}\nAndroid/gone.ab\t5\n");
        File.Delete(Out(missing));

        Assert.True(Prepare("1.0.0"));

        Assert.Equal($"Android/good.ab\t{Crc(good)}\t9\n", Read("filelist.txt"));
        // The version drops from 1.0.2 back to the package's 1.0.0, although the proven file is
        // kept with its size column.
        Assert.Equal(PackageVersionText, Read("version.txt"));
        Assert.Equal("0", Read("initPack.txt"));
        Assert.Equal("1.0.0", Read("packversion.txt"));
    }

    [Theory]
    [InlineData("filelist.txt", "")]
    [InlineData("version.txt", "name=x\n")]
    [InlineData("packversion.txt", "")]
    public void A_missing_list_or_an_empty_marker_is_an_interrupted_preparation(string name, string content)
    {
        // Starts from a complete directory with an empty list, so the one file spoiled next is the
        // only reason to prepare again. The text name=x has no version line and counts as an empty
        // version.
        Prepared("1.0.0", "1.0.0", "");
        if (name == "filelist.txt") File.Delete(Out(name));
        else Write(name, content);

        Assert.True(Prepare("1.0.0"));
        Assert.Equal("1.0.0", Read("packversion.txt"));
        Assert.Equal(PackageVersionText, Read("version.txt"));
        Assert.True(File.Exists(Out("filelist.txt")));
    }

    [Fact]
    public void An_empty_list_is_what_preparation_writes_and_is_not_redone()
    {
        Assert.True(Prepare("1.0.0"));
        // The second call finds the empty list written by the first. Empty is a valid state,
        // unlike a missing filelist.txt, which forces a new preparation.
        Assert.False(Prepare("1.0.0"));
    }

    [Fact]
    public void Text_goes_out_in_ascii_replacing_the_file()
    {
        Write("note.txt", "a much longer older text");

        Assert.True(FirstResource.WriteOutText("note.txt", "版本 1"));

        // Each of the two characters outside ASCII becomes one question mark, and nothing of the
        // longer old text remains after the new one.
        Assert.Equal("?? 1", Read("note.txt"));
        Assert.Contains("WriteText: note.txt ok!", _scope.ConsoleTexts);
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("/etc/escape.txt")]
    [InlineData("a\\..\\escape.txt")]
    public void A_path_out_of_the_data_directory_is_refused_and_reported(string path)
    {
        // The cases climb out with a parent step, an absolute path and backslashes. Each must
        // return false and leave exactly one report.
        Assert.False(FirstResource.WriteOutText(path, "x"));

        Assert.False(File.Exists(Path.Combine(_scope.Folder.Path, "escape.txt")));
        Assert.Single(_reports.Of(MsgType.WriteFileError));
    }

    [Fact]
    public void A_data_directory_that_cannot_be_created_is_reported_and_the_launch_goes_on()
    {
        // With the trailing slash removed, this is the directory's own path, so a plain file there
        // stops the directory from being created.
        File.WriteAllText(FirstUtil.OutDir.TrimEnd('/'), "a file where the directory belongs");

        Assert.True(Prepare("1.0.0"));

        Assert.Equal(2, _reports.Of(MsgType.HandleFileException).Count);
        // One write error for each of the four files that a fresh preparation writes. The call
        // still returns true, so a failed write does not halt the launch.
        Assert.Equal(4, _reports.Of(MsgType.WriteFileError).Count);
        Assert.Contains("delete:" + FirstUtil.OutDir, _scope.ConsoleTexts);
    }
}
