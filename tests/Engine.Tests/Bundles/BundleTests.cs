/*
 * Pins down the binary bundle format and what Bundle gives back from it. BundleWriter builds the
 * bytes in memory, Bundle.FromBytes checks their structure and opens them, and LoadAsset makes the
 * object for a name. Structural damage therefore shows in FromBytes, but a picture that cannot be
 * decoded shows only in LoadAsset, both as InvalidDataException. The damage tests write at fixed
 * byte offsets, so a change to the layout means working those out again.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Assets;
using Engine.Bundles;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Bundles;

public class BundleTests
{
    /// <summary>
    /// The order of the calls matters, because AssetNames is compared in the order of writing.
    /// </summary>
    private static byte[] Sample(bool scene = false) => new BundleWriter(scene)
        .AddText("LuaStart", "print('hi')")
        .Add("blob", AssetKind.Bytes, [1, 2, 3])
        .Add("pic", AssetKind.Texture, Pictures.RedBluePng)
        .Add("gamefont", AssetKind.Font, [9, 9])
        .Add("FontPrefab", AssetKind.Template, Encoding.UTF8.GetBytes("{\"name\":\"FontPrefab\"}"))
        .Add(BundleManifest.AssetName, AssetKind.Manifest, new BundleManifest(new Dictionary<string, IReadOnlyList<string>> { ["a.ab"] = ["b.ab"] }).ToBytes())
        .ToBytes();

    [Fact]
    public void Every_kind_of_asset_comes_back_as_its_type()
    {
        var bundle = Bundle.FromBytes(Sample(), "sample");

        Assert.False(bundle.IsScene);
        Assert.Equal(["LuaStart", "blob", "pic", "gamefont", "FontPrefab", BundleManifest.AssetName], bundle.AssetNames);
        Assert.Equal("print('hi')", bundle.LoadAsset<TextAsset>("LuaStart")!.Text);
        Assert.Equal(new byte[] { 1, 2, 3 }, bundle.LoadAsset("blob"));
        var pic = bundle.LoadAsset<Texture>("pic")!;
        Assert.Equal((2, 1), (pic.Width, pic.Height));
        // Four bytes a pixel in the order red, green, blue, alpha: an opaque red pixel, then an
        // opaque blue one.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, pic.Pixels);
        // Two nines are no real font, so this also shows that loading hands the bytes on without
        // parsing them.
        Assert.Equal(new byte[] { 9, 9 }, bundle.LoadAsset<FontAsset>("gamefont")!.Data);
        Assert.Equal("{\"name\":\"FontPrefab\"}", bundle.LoadAsset<TemplateAsset>("FontPrefab")!.Json);
        Assert.Equal(["b.ab"], bundle.LoadAsset<BundleManifest>(BundleManifest.AssetName)!.GetAllDependencies("a.ab"));
        Assert.Null(bundle.LoadAsset("missing"));
        // Asking for the wrong type gives null instead of a cast error, so the result looks the
        // same as for a missing name.
        Assert.Null(bundle.LoadAsset<TextAsset>("pic"));
    }

    [Fact]
    public void A_second_take_gives_the_same_object_and_all_assets_of_a_type_can_be_taken()
    {
        var bundle = Bundle.FromBytes(new BundleWriter().AddText("a", "1").AddText("b", "2").Add("c", AssetKind.Bytes, [0]).ToBytes());

        Assert.Same(bundle.LoadAsset("a"), bundle.LoadAsset("a"));
        // The bytes asset "c" is passed over because its type differs, and the texts come in
        // stored order.
        Assert.Equal(["1", "2"], bundle.LoadAllAssets<TextAsset>().Select(t => t.Text));
    }

    [Fact]
    public void The_scene_flag_survives_the_round_trip()
    {
        Assert.True(Bundle.FromBytes(Sample(scene: true)).IsScene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_keeps_or_releases_what_was_taken_out(bool release)
    {
        var bundle = Bundle.FromBytes(Sample());
        var text = bundle.LoadAsset<TextAsset>("LuaStart")!;
        var font = bundle.LoadAsset<FontAsset>("gamefont")!;

        bundle.Close(release);

        Assert.True(bundle.IsClosed);
        // "blob" was not taken out before closing, and a closed bundle answers null for it rather
        // than throwing.
        Assert.Null(bundle.LoadAsset("blob"));
        Assert.Equal(release, text.IsReleased);
        Assert.Equal(release, font.IsReleased);
        Assert.Equal("print('hi')", text.Text);
    }

    [Fact]
    public void A_picture_that_cannot_be_decoded_is_a_clear_error_when_taken_out()
    {
        // FromBytes accepts these four bytes since the bundle around them is sound. Only taking
        // the asset out decodes them, and the error then names the asset.
        var bundle = Bundle.FromBytes(new BundleWriter().Add("pic", AssetKind.Texture, [1, 2, 3, 4]).ToBytes(), "pics");

        var e = Assert.Throws<InvalidDataException>(() => bundle.LoadAsset("pic"));
        Assert.Contains("pic", e.Message);
    }

    /// <summary>
    /// The offsets fit a file with the single text asset "a". Its 20-byte header has the version at
    /// 4, the flags at 6 and the count at 8. The entry follows with the name's length at 20, the
    /// name at 22, the kind at 23 and the data offset at 24. Each case spoils one thing so that its
    /// own check answers: a count of 0, for example, leaves the entry behind as unused bytes.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "empty", _ => [], "shorter than the 20-byte header" },
        { "header cut", b => b[..12], "shorter than the 20-byte header" },
        { "wrong magic", b => Set(b, 0, (byte)'X'), "wrong magic" },
        { "newer version", b => SetU16(b, 4, 2), "format version 2 is not supported" },
        { "unknown flag", b => SetU16(b, 6, 4), "unknown flags" },
        { "last byte cut", b => b[..^1], "truncated" },
        { "byte appended", b => [.. b, 0], "follow the end" },
        { "count too large", b => SetU32(b, 8, 100_000), "cannot fit" },
        { "empty name", b => SetU16(b, 20, 0), "a name of 0 bytes" },
        { "unknown kind", b => Set(b, 23, 99), "unknown kind 99" },
        { "offset outside data", b => SetU32(b, 24, 1000), "outside the data area" },
        { "count one less", b => SetU32(b, 8, 0), "unused bytes" },
        { "name not UTF-8", b => Set(b, 22, 0xFF), "not UTF-8" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_refused_with_a_message_saying_what_is_wrong(string _, Func<byte[], byte[]> damage, string expected)
    {
        // Built anew for each case, because the Set helpers change the array they are given.
        var good = new BundleWriter().AddText("a", "hello").ToBytes();

        var e = Assert.Throws<InvalidDataException>(() => Bundle.FromBytes(damage(good), "damaged.ab"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("Bundle damaged.ab:", e.Message);
    }

    [Fact]
    public void Two_assets_of_one_name_are_refused()
    {
        // Both names are one byte long, so changing the letter leaves all lengths and offsets
        // valid and only the duplicate name can be refused.
        var two = new BundleWriter().AddText("a", "1").AddText("b", "2").ToBytes();
        two[20 + 12 + 2] = (byte)'a'; // the second entry's name becomes "a" too (an entry here is 12 bytes)

        Assert.Contains("appears twice", Assert.Throws<InvalidDataException>(() => Bundle.FromBytes(two)).Message);
    }

    [Fact]
    public void Every_truncation_and_random_damage_ends_in_a_format_error_never_another_exception()
    {
        var good = Sample();
        for (var length = 0; length < good.Length; length++)
            Assert.Throws<InvalidDataException>(() => Bundle.FromBytes(good[..length]));

        // The fixed seed repeats the same damage on each run, so a failing round can be
        // reproduced.
        var random = new Random(1234);
        for (var round = 0; round < 2000; round++)
        {
            var bad = (byte[])good.Clone();
            // Next excludes its upper bound, so one to three bytes are hit. Each is XORed with 1
            // to 255, never 0, so every hit changes its byte.
            for (var flips = random.Next(1, 4); flips > 0; flips--) bad[random.Next(bad.Length)] ^= (byte)random.Next(1, 256);
            try
            {
                var bundle = Bundle.FromBytes(bad);
                // Loading is part of the trial because some contents are decoded only here. A
                // round may also pass without an error; any exception other than
                // InvalidDataException escapes the catch and fails the test.
                foreach (var name in bundle.AssetNames) bundle.LoadAsset(name);
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    [Fact]
    public void The_writer_refuses_bad_names()
    {
        // Empty text is accepted here, so the refusals below are due to the names: a repeated one,
        // an empty one and one of 1025 bytes.
        var writer = new BundleWriter().AddText("a", "");

        Assert.Throws<ArgumentException>(() => writer.AddText("a", ""));
        Assert.Throws<ArgumentException>(() => writer.AddText("", ""));
        Assert.Throws<ArgumentException>(() => writer.AddText(new string('x', 1025), ""));
    }

    private static byte[] Set(byte[] b, int at, byte value)
    {
        b[at] = value;
        return b;
    }

    /// <summary>
    /// Numbers in the format are little-endian: version 2 written at offset 4 becomes the bytes 2,
    /// 0.
    /// </summary>
    private static byte[] SetU16(byte[] b, int at, ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(at), value);
        return b;
    }

    private static byte[] SetU32(byte[] b, int at, uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(at), value);
        return b;
    }
}
