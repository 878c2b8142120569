/*
 * Checks both ways AtomicFile replaces a file: written and flushed in one call, or written
 * unflushed and flushed later as a group by FlushToDisk. FlushToDisk answers null when nothing
 * failed, and otherwise a path with its error. Each test works in its own temporary folder, which
 * Dispose releases.
 */
using Framework.Tests.Support;
using UpdateWork;

namespace Framework.Tests.Launcher;

/// <summary>Whole-file replacement, flushed at once or written first and flushed together later.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_write_replaces_the_whole_file_and_leaves_no_part_file(bool flushed)
    {
        var path = _folder.File("a.ab");
        File.WriteAllBytes(path, new byte[5000]);
        byte[] bytes = [1, 2, 3];

        if (flushed) AtomicFile.WriteAllBytes(path, bytes);
        else AtomicFile.WriteAllBytesUnflushed(path, bytes);

        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + AtomicFile.PartSuffix));
    }

    [Fact]
    public void Files_written_unflushed_are_flushed_together_and_missing_ones_are_passed_by()
    {
        var paths = Enumerable.Range(0, 40).Select(i => _folder.File(i + ".ab")).ToList();
        // Each file holds its own index as a single byte, so the final loop would notice files
        // that were mixed up as well as lost ones.
        foreach (var path in paths) AtomicFile.WriteAllBytesUnflushed(path, [(byte)paths.IndexOf(path)]);

        // Two kinds of missing path are passed: a file absent from an existing folder and one
        // whose folder is absent too. Neither counts as a failure.
        Assert.Null(AtomicFile.FlushToDisk([.. paths, _folder.File("moved-meanwhile.ab"), _folder.File("gone/x.ab")]));

        for (var i = 0; i < paths.Count; i++) Assert.Equal([(byte)i], File.ReadAllBytes(paths[i]));
    }

    [Fact]
    public void A_file_that_cannot_be_flushed_is_named_with_its_error()
    {
        var good = _folder.File("good.ab");
        AtomicFile.WriteAllBytesUnflushed(good, [7]);
        var blocked = _folder.File("blocked.ab");
        // A directory at the path exists but cannot be opened as a file, so it is not passed by
        // like a missing one.
        Directory.CreateDirectory(blocked);

        var failure = AtomicFile.FlushToDisk([good, blocked]);

        Assert.NotNull(failure);
        Assert.Equal(blocked, failure.Value.Path);
        // Which of the two exception types arrives depends on how the platform refuses to open a
        // directory, so both are accepted.
        Assert.True(failure.Value.Error is IOException or UnauthorizedAccessException);
    }
}
