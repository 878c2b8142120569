/*
 * Checks the parsing and writing of the tab-separated file lists, whose lines hold a path, a CRC
 * and an optional size. The Init methods of FirstResource each fill a dictionary of their own from
 * path to CRC, while all the sizes go to one shared table, FileSizeDic, so the order of the parses
 * matters for sizes. FormatList turns a dictionary back into text, and ReleaseHandedOverLists
 * empties what is no longer kept. The state is static, so each test runs inside a
 * LaunchSettingsScope.
 */
using Framework.Tests.Support;
using UpdateWork;

namespace Framework.Tests.Launcher;

public sealed class FileListTests : IDisposable
{
    private readonly LaunchSettingsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// A null size means no entry in the size table, which differs from a size of 0. Two fields
    /// record no size, while a third field that is empty, not a number or negative records 0. One
    /// field or four make the line invalid, yet a trailing tab after the path still counts as two
    /// fields with an empty CRC.
    /// </summary>
    [Theory]
    [InlineData("Android/a.ab\t1f", "1f", null)]
    [InlineData("Android/a.ab\t1f\t", "1f", 0)]
    [InlineData("Android/a.ab\t1f\t12", "1f", 12)]
    [InlineData("Android/a.ab\t1f\tbig", "1f", 0)]
    [InlineData("Android/a.ab\t1f\t-3", "1f", 0)]
    [InlineData("Android/a.ab\t1f\t1\t2", null, null)]
    [InlineData("Android/a.ab", null, null)]
    [InlineData("Android/a.ab\t", "", null)]
    public void A_line_is_a_two_or_three_field_entry_and_anything_else_is_skipped(string line, string? crc, int? size)
    {
        FirstResource.InitAppFileList(line + "\n");

        var list = FirstResource.AppFileDic!;
        Assert.Equal(crc, list.GetValueOrDefault("Android/a.ab"));
        Assert.Equal(size, FirstResource.FileSizeDic.TryGetValue("Android/a.ab", out var s) ? s : null);
    }

    [Fact]
    public void Keys_and_crcs_are_not_trimmed_empty_keys_are_skipped_and_a_later_line_wins()
    {
        // Traced by line: the first key keeps its trailing space and loses only the carriage
        // return after the CRC, the second line has an empty key and is skipped, the third is
        // blank. The last line replaces CRC "3" with " 4", leading space included, and its size
        // reads as 5 despite the final carriage return.
        FirstResource.InitServerFileList("Android/a.ab \t1\r\n\t2\n\nAndroid/b.ab\t3\nAndroid/b.ab\t 4\t5\r");

        Assert.Equal(new Dictionary<string, string> { ["Android/a.ab "] = "1", ["Android/b.ab"] = " 4" }, FirstResource.ServerFileDic);
        Assert.Equal(5, FirstResource.GetFileSize("Android/b.ab"));
        // An unknown path has size 0, so callers of GetFileSize cannot tell it from an entry
        // recorded with 0.
        Assert.Equal(0, FirstResource.GetFileSize("Android/none.ab"));
    }

    [Fact]
    public void The_size_table_is_shared_and_the_list_parsed_last_gives_the_size()
    {
        FirstResource.InitAppFileList("Android/a.ab\t1\t10\n");
        FirstResource.InitBaseFileDic("Android/a.ab\t2\t20\n");
        // This line has no size field, so it leaves the 20 from the base list in the table instead
        // of resetting it.
        FirstResource.InitSdFileList("Android/a.ab\t1\n");

        Assert.Equal(20, FirstResource.GetFileSize("Android/a.ab"));
        FirstResource.InitAppFileList("Android/a.ab\t1\t30\n");
        Assert.Equal(30, FirstResource.GetFileSize("Android/a.ab"));
    }

    [Fact]
    public void A_parse_replaces_the_list_and_an_empty_text_gives_an_empty_one()
    {
        Assert.False(FirstResource.ContainSd("Android/a.ab"));
        FirstResource.InitSdFileList("Android/a.ab\t1\n");
        Assert.True(FirstResource.ContainSd("Android/a.ab"));

        // Null is taken like an empty text: the earlier entry goes and the dictionary is empty,
        // not null.
        FirstResource.InitSdFileList(null);
        Assert.Empty(FirstResource.SdFileDic!);
        Assert.False(FirstResource.ContainSd("Android/a.ab"));
    }

    [Fact]
    public void A_written_list_reads_back_the_same_with_its_sizes()
    {
        FirstResource.InitAppFileList("Android/a.ab\t1f\t7\nAndroid/角色/b.ab\t2e\n");

        var text = FirstResource.FormatList(FirstResource.AppFileDic!);

        Assert.Contains("Android/a.ab\t1f\t7\n", text);
        // The second entry came in without a size and is written with 0, so written lines carry
        // three fields even where the source had two.
        Assert.Contains("Android/角色/b.ab\t2e\t0\n", text);
        var before = new Dictionary<string, string>(FirstResource.AppFileDic!);
        FirstResource.InitSdFileList(text);
        Assert.Equal(before, FirstResource.SdFileDic);
    }

    [Fact]
    public void Boot_takes_the_handed_over_lists_and_the_launcher_keeps_only_its_base_list()
    {
        FirstResource.InitAppFileList("Android/a.ab\t1\t3\n");
        FirstResource.InitSdFileList("Android/b.ab\t2\n");
        FirstResource.InitServerFileList("Android/c.ab\t3\n");
        FirstResource.InitBaseFileDic("Android/c.ab\t3\n");

        FirstResource.ReleaseHandedOverLists();

        Assert.Empty(FirstResource.AppFileDic!);
        Assert.Empty(FirstResource.SdFileDic!);
        Assert.Empty(FirstResource.ServerFileDic!);
        // The shared size table is emptied as a whole, so the base list keeps its paths and CRCs
        // but not its sizes.
        Assert.Empty(FirstResource.FileSizeDic);
        Assert.Single(FirstResource.BaseFileDic!);
    }
}
