/*
 * Checks AtomicBatch on real files: each test queues writes with Add, gives each file its own
 * failure handler, calls Commit once, then inspects the disk and the collected exceptions.
 * Assertions come only after Commit, so the state between Add and Commit is not pinned here. The
 * temporary folder belongs to one test, because xUnit builds a new instance of the class for each,
 * and Dispose releases it.
 */
using Framework.Tests.Support;
using UpdateWork;

namespace Framework.Tests.Launcher;

/// <summary>Whole-file replacements made durable together and moved in the order added.</summary>
public sealed class AtomicBatchTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Every_file_added_replaces_its_target_whole_and_leaves_no_part_file()
    {
        var old = _folder.File("version.txt");
        // The old content is far longer than the two new bytes, so writing over it without
        // truncating would leave a tail and fail the comparison.
        File.WriteAllBytes(old, new byte[5000]);
        var fresh = _folder.File("manifest.json");
        var failures = new List<Exception>();
        var batch = new AtomicBatch();
        batch.Add(old, [1, 2], failures.Add);
        batch.Add(fresh, [3], failures.Add);

        batch.Commit();

        Assert.Empty(failures);
        Assert.Equal([1, 2], File.ReadAllBytes(old));
        Assert.Equal([3], File.ReadAllBytes(fresh));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*" + AtomicFile.PartSuffix));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_heard_by_its_handler_and_the_others_still_land()
    {
        // The parent folder is never created, so writing this file fails, while the good file
        // added after it must still be committed.
        var blocked = _folder.File("no-such-folder/version.txt");
        var good = _folder.File("manifest.sig");
        var blockedFailures = new List<Exception>();
        var goodFailures = new List<Exception>();
        var batch = new AtomicBatch();
        batch.Add(blocked, [1], blockedFailures.Add);
        batch.Add(good, [2], goodFailures.Add);

        batch.Commit();

        Assert.IsAssignableFrom<IOException>(Assert.Single(blockedFailures));
        Assert.False(File.Exists(blocked));
        Assert.Empty(goodFailures);
        Assert.Equal([2], File.ReadAllBytes(good));
    }

    [Fact]
    public void A_target_that_cannot_be_replaced_keeps_its_place_and_no_part_file_stays()
    {
        var taken = _folder.File("installed-manifest.json");
        Directory.CreateDirectory(taken);
        // A directory with something in it holds the target path, so a file cannot be moved over
        // it and the failure comes from the replacement, not from the write.
        File.WriteAllBytes(Path.Combine(taken, "inside"), [9]);
        var failures = new List<Exception>();
        var batch = new AtomicBatch();
        batch.Add(taken, [1], failures.Add);

        batch.Commit();

        Assert.Single(failures);
        Assert.True(Directory.Exists(taken));
        Assert.False(File.Exists(taken + AtomicFile.PartSuffix));
    }
}
