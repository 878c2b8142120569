/*
 * Exercises Bundle.OpenFileAsync, which reads and opens a bundle in the background and shows the
 * result only after a frame step. The tests write real files into a temporary folder, start an
 * opening, then step the driver until IsDone before they look at Bundle and Error. An opening ends
 * with a bundle and an empty Error, or with no bundle and a message. An optional check can settle
 * the verdict from the file's stamp or judge the bytes read, and takeAhead names an asset to be
 * taken out on the worker.
 */
using System.IO.Compression;
using Engine.Assets;
using Engine.Bundles;
using Engine.Runtime;
using Engine.Tests.Support;

namespace Engine.Tests.Bundles;

public sealed class BundleOpeningTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test has its own folder, and Dispose
    /// deletes it with all its files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("bundles").FullName;
    private readonly FrameDriver _driver = Frames.NewWorld();

    public void Dispose() => Directory.Delete(_dir, true);

    private string WriteFile(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static byte[] Hello => new BundleWriter().AddText("hello", "world").ToBytes();

    [Fact]
    public void An_opened_file_is_seen_only_on_a_later_frame_step()
    {
        var opening = Bundle.OpenFileAsync(WriteFile("a.ab", Hello));
        // Gives the worker time to finish, so that the next check shows completion waiting for a
        // frame step and not just for the read. A slower worker cannot fail the test, as IsDone is
        // then false anyway.
        Thread.Sleep(100);

        Assert.False(opening.IsDone);
        var frames = Frames.RunUntil(_driver, () => opening.IsDone);

        Assert.True(frames >= 1);
        Assert.Equal("", opening.Error);
        Assert.Equal("world", opening.Bundle!.LoadAsset<TextAsset>("hello")!.Text);
    }

    /// <summary>
    /// Notes what the opening passes in and answers as the test asks. From Known, null means no
    /// verdict yet, so Judge gets the bytes; an empty string accepts the file, and other text
    /// becomes the opening's Error. Judge's answer is read the same way, but has no null.
    /// </summary>
    private sealed class Check(string? known, string refusal) : IBundleCheck
    {
        public (long Length, DateTime Modified)? Stamp { get; private set; }

        public byte[]? Offered { get; private set; }

        public string? Known(long length, DateTime modifiedUtc)
        {
            Stamp = (length, modifiedUtc);
            return known;
        }

        public string Judge(ReadOnlySpan<byte> bytes)
        {
            // A class cannot hold on to a span, and the copy stays as it was even if the read
            // buffer is used again.
            Offered = bytes.ToArray();
            return refusal;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("not the bytes expected")]
    public void The_bytes_read_are_offered_before_opening_and_a_refusal_leaves_them_unopened(string refusal)
    {
        var path = WriteFile("c.ab", Hello);
        // Known answers null here, so both cases go on to Judge, and only the empty refusal ends
        // in a bundle.
        var check = new Check(null, refusal);
        var opening = Bundle.OpenFileAsync(path, check);
        Frames.RunUntil(_driver, () => opening.IsDone);

        Assert.Equal((Hello.Length, File.GetLastWriteTimeUtc(path)), check.Stamp);
        Assert.Equal(Hello, check.Offered);
        Assert.Equal(refusal, opening.Error);
        Assert.Equal(refusal.Length == 0, opening.Bundle != null);
    }

    [Theory]
    [InlineData("")]
    [InlineData("known to be damaged")]
    public void A_verdict_known_from_the_stamp_leaves_the_bytes_unjudged(string known)
    {
        // Judge would answer "judged", so that text would turn up in Error if the bytes were
        // judged despite the known verdict.
        var check = new Check(known, "judged");
        var opening = Bundle.OpenFileAsync(WriteFile("k.ab", Hello), check, known.Length == 0 ? "hello" : null);
        Frames.RunUntil(_driver, () => opening.IsDone);

        Assert.Null(check.Offered);
        Assert.Equal(known, opening.Error);
        Assert.Equal(known.Length == 0 ? "world" : null, opening.Bundle?.LoadAsset<TextAsset>("hello")?.Text);
    }

    [Fact]
    public void A_package_entry_has_no_stamp_and_its_bytes_are_judged()
    {
        var zip = Path.Combine(_dir, "judged.zip");
        // The entry is disposed before the archive, and disposing the archive completes the zip.
        // Both must happen before the opening below reads it.
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        using (var entry = archive.CreateEntry("assets/Android/j.ab").Open())
            entry.Write(Hello);
        // If the stamp were consulted, "never asked" would end up as the Error. Getting "refused"
        // proves that a zip entry goes straight to Judge, even with an asset named ahead.
        var check = new Check("never asked", "refused");
        var opening = Bundle.OpenFileAsync("jar:file://" + zip + "!/assets/Android/j.ab", check, "hello");
        Frames.RunUntil(_driver, () => opening.IsDone);

        Assert.Null(check.Stamp);
        Assert.Equal(Hello, check.Offered);
        Assert.Equal("refused", opening.Error);
    }

    [Fact]
    public void A_driver_that_waits_for_background_work_sees_every_opening_on_the_next_frame()
    {
        // With BackgroundWait set, a step waits for work still under way, here for up to ten
        // seconds. That is why one Step must complete all eight openings, where other tests step
        // until done.
        var driver = new FrameDriver(new HeadlessBackend()) { BackgroundWait = TimeSpan.FromSeconds(10) };
        var openings = Enumerable.Range(0, 8).Select(i => Bundle.OpenFileAsync(WriteFile($"w{i}.ab", Hello))).ToList();

        driver.Step();

        Assert.All(openings, o => Assert.True(o.IsDone));
        Assert.Equal(0, Engine.Core.BackgroundWork.Pending);
    }

    [Fact]
    public void File_urls_and_package_urls_open_like_paths()
    {
        var path = WriteFile("b.ab", Hello);
        var zip = Path.Combine(_dir, "package.zip");
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        using (var entry = archive.CreateEntry("assets/Android/b.ab").Open())
            entry.Write(Hello);

        // Where absolute paths begin with a slash, the first URL has four slashes after "file:"
        // and the second three, and both must reach the same file.
        var openings = new[]
        {
            Bundle.OpenFileAsync("file:///" + path),
            Bundle.OpenFileAsync("file://" + path),
            Bundle.OpenFileAsync("jar:file://" + zip + "!/assets/Android/b.ab"),
        };
        Frames.RunUntil(_driver, () => openings.All(o => o.IsDone));

        Assert.All(openings, o => Assert.Equal("world", o.Bundle?.LoadAsset<TextAsset>("hello")?.Text));
    }

    [Fact]
    public void A_missing_or_damaged_file_gives_an_error_and_no_bundle()
    {
        var zip = Path.Combine(_dir, "empty.zip");
        // Disposing at once still writes a valid zip without entries, so the third opening fails
        // for its missing entry and not for a broken archive.
        ZipFile.Open(zip, ZipArchiveMode.Create).Dispose();
        var openings = new[]
        {
            Bundle.OpenFileAsync(Path.Combine(_dir, "none.ab")),
            Bundle.OpenFileAsync(WriteFile("cut.ab", Hello[..^3])),
            Bundle.OpenFileAsync("jar:file://" + zip + "!/assets/Android/none.ab"),
            Bundle.OpenFileAsync("jar:file://" + zip),
        };
        Frames.RunUntil(_driver, () => openings.All(o => o.IsDone));

        Assert.All(openings, o => Assert.Null(o.Bundle));
        // Each message comes from a different failure: no such file, a bundle short of its last
        // three bytes, a zip without the entry, and a package URL without the "!/" part.
        Assert.Contains("none.ab", openings[0].Error);
        Assert.Contains("truncated", openings[1].Error);
        Assert.Contains("has no entry assets/Android/none.ab", openings[2].Error);
        Assert.Contains("does not name a zip and an entry", openings[3].Error);
    }

    [Fact]
    public void An_asset_named_ahead_is_taken_out_on_the_worker_and_keeps_its_own_bytes()
    {
        var first = Bundle.OpenFileAsync(WriteFile("d.ab", Hello), takeAhead: "hello");
        Frames.RunUntil(_driver, () => first.IsDone);
        // A second opening of a file of the same size reuses the first one's read buffer.
        var other = new BundleWriter().AddText("hello", "other").ToBytes();
        var second = Bundle.OpenFileAsync("file://" + WriteFile("e.ab", other), takeAhead: "hello");
        Frames.RunUntil(_driver, () => second.IsDone);

        // Taking the asset ahead closes the bundle, yet the asset can still be loaded from it by
        // name.
        Assert.True(first.Bundle!.IsClosed);
        // "world" and "other" are equally long, so an asset still pointing into the reused buffer
        // would read "other" here.
        Assert.Equal("world", first.Bundle.LoadAsset<TextAsset>("hello")!.Text);
        Assert.Equal("other", second.Bundle!.LoadAsset<TextAsset>("hello")!.Text);
    }

    [Fact]
    public void A_file_too_large_to_lend_a_buffer_for_is_taken_ahead_from_its_own()
    {
        // 1 << 20 is 1,048,576, so the payload alone is one byte over 1 MiB, and the header and
        // entry add to the file's size.
        var payload = new byte[(1 << 20) + 1];
        Random.Shared.NextBytes(payload);
        var opening = Bundle.OpenFileAsync(WriteFile("large.ab", new BundleWriter().Add("big", AssetKind.Bytes, payload).ToBytes()), takeAhead: "big");
        Frames.RunUntil(_driver, () => opening.IsDone);

        Assert.True(opening.Bundle!.IsClosed);
        Assert.Equal(payload, opening.Bundle.LoadAsset<byte[]>("big"));
    }

    /// <summary>
    /// The worker leaves all three alone: a name that is absent, a texture, and a manifest whose
    /// bytes are not UTF-8, where 0xFF cannot occur. The texture's four bytes are no decodable
    /// picture either, so both assets that exist throw when loaded.
    /// </summary>
    public static TheoryData<string, byte[]> NotTakenAhead => new()
    {
        { "no such asset", Hello },
        { "a picture", new BundleWriter().Add("hello", AssetKind.Texture, [1, 2, 3, 4]).ToBytes() },
        { "undecodable", new BundleWriter().Add("hello", AssetKind.Manifest, [0xFF, 0xFE]).ToBytes() },
    };

    [Theory]
    [MemberData(nameof(NotTakenAhead))]
    public void An_asset_that_cannot_be_taken_ahead_leaves_the_bundle_open_for_the_main_thread(string why, byte[] bytes)
    {
        var name = why == "no such asset" ? "missing" : "hello";
        var opening = Bundle.OpenFileAsync(WriteFile("f.ab", bytes), takeAhead: name);
        Frames.RunUntil(_driver, () => opening.IsDone);

        // Failing to take an asset ahead does not fail the opening. The problem shows up later,
        // when LoadAsset is called on the bundle that was left open.
        Assert.Equal("", opening.Error);
        Assert.False(opening.Bundle!.IsClosed);
        if (opening.Bundle.Contains(name)) Assert.Throws<InvalidDataException>(() => opening.Bundle.LoadAsset(name));
        else Assert.Null(opening.Bundle.LoadAsset(name));
    }

    [Fact]
    public void Bytes_refused_or_missing_give_no_bundle_when_an_asset_is_named_ahead()
    {
        // Given to the first opening only, so Offered can hold nothing but the bytes of g.ab.
        var check = new Check(null, "refused");
        var openings = new[]
        {
            Bundle.OpenFileAsync(WriteFile("g.ab", Hello), check, "hello"),
            Bundle.OpenFileAsync(Path.Combine(_dir, "none.ab"), null, "hello"),
            Bundle.OpenFileAsync(WriteFile("cut2.ab", Hello[..^3]), null, "hello"),
        };
        Frames.RunUntil(_driver, () => openings.All(o => o.IsDone));

        Assert.All(openings, o => Assert.Null(o.Bundle));
        Assert.Equal(Hello, check.Offered);
        Assert.Equal("refused", openings[0].Error);
        Assert.Contains("none.ab", openings[1].Error);
        Assert.Contains("truncated", openings[2].Error);
    }
}
