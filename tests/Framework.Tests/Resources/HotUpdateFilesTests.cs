/*
 * Checks the small text files that the in-game update leaves in the data directory, and
 * StartHotUpdate when no file is listed for fetching. In that case the update ends inside the
 * call, so the tests read the files straight afterwards without pumping frames. They create the
 * data directory themselves before anything is written there.
 */
using Framework.Diag;
using Framework.Resources;
using UpdateWork;

namespace Framework.Tests.Resources;

/// <summary>The in-game update's small text files and its start with nothing to fetch.</summary>
public sealed class HotUpdateFilesTests : ResourceFixture
{
    private static string OutText(string name) => File.ReadAllText(Util.OutDir + name);

    [Fact]
    public void With_nothing_to_fetch_the_update_completes_at_once_and_records_the_announced_version()
    {
        Directory.CreateDirectory(Util.OutDir);
        FirstUtil.newVersion = "1.0.9";

        Manager.StartHotUpdate(3);

        // The flag is already down again when the call returns, so no update is left running.
        Assert.False(Manager.isStartHotUpdate);
        Assert.Equal("version=1.0.9", OutText("version.txt"));
        Assert.Equal("1", OutText("initPack.txt"));
    }

    [Fact]
    public void Without_an_announced_version_nothing_is_recorded()
    {
        Directory.CreateDirectory(Util.OutDir);
        // An empty version ends the update just the same but must not leave a version file with
        // nothing in it.
        FirstUtil.newVersion = "";

        Manager.StartHotUpdate(3);

        Assert.False(Manager.isStartHotUpdate);
        Assert.False(File.Exists(Util.OutDir + "version.txt"));
    }

    [Fact]
    public void Text_files_are_written_in_ascii_and_the_initial_pack_can_be_reset()
    {
        Directory.CreateDirectory(Util.OutDir);

        Assert.True(Manager.WriteOutText("note.txt", "版本 1"));
        Manager.ResetInitPack();

        // ASCII has no code for the two Chinese characters, so each turns into a question mark,
        // while the space and the digit survive.
        Assert.Equal("?? 1", OutText("note.txt"));
        Assert.Equal("0", OutText("initPack.txt"));
    }

    [Fact]
    public void A_text_file_that_cannot_be_written_is_reported()
    {
        // A directory that already has the file's name makes the write fail.
        Directory.CreateDirectory(Util.OutDir + "blocked.txt");

        Assert.False(Manager.WriteOutText("blocked.txt", "x"));

        Assert.Single(ReportsOf(RecordType.WriteFileError), r => r.StartsWith(":::ExceMessage:") && r.Contains("Write Error:blocked.txt:::Stack:"));
    }
}
