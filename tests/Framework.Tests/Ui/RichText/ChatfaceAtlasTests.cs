/*
 * Loads the emote atlas from the sample package and checks that its sprites are usable in chat
 * text. The atlas bytes go through AtlasUtil into its shared dictionary, and a text with an emote
 * tag then has to build an animated child from them.
 */
using System.IO.Compression;
using Engine.Bundles;
using Framework.Resources;
using Framework.Tests.Resources;
using Framework.UI;

namespace Framework.Tests.UI.RichText;

public sealed class ChatfaceAtlasTests : RichTextFixture
{
    [Fact]
    public void The_packed_chatface_atlas_holds_a_few_dozen_emotes_and_animated_ones_with_their_frames()
    {
        using var package = ZipFile.OpenRead(SamplePackage.Result.PackagePath);
        var entry = package.GetEntry("assets/Android/" + string.Format(AtlasUtil.AtlasPathFormat, MotionTextChat.ChatAtlasName))!;
        using var stream = entry.Open();
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        // Drops any atlas already cached under this name, so the sprites checked below come from
        // the package.
        AtlasUtil._atlasDic.Remove(MotionTextChat.ChatAtlasName);

        AtlasUtil.LoadAtlas(Bundle.FromBytes(bytes.ToArray()), MotionTextChat.ChatAtlasName);
        Steps(1);

        var sprites = AtlasUtil.GetSpriteDic(MotionTextChat.ChatAtlasName)!;
        Assert.InRange(sprites.Count, 36, 80);
        Assert.Contains("01", sprites.Keys);
        Assert.Contains("line_common_white", sprites.Keys);
        var text = Text("<spt>31_01</spt>", 300);
        text.SceneObject.AddComponent<MotionTextChat>().Create(null, 1);
        var emote = Assert.Single(Children(text, "motion31_01"));
        // The tag names only 31_01, and the animation must find the other three frames itself, in
        // order.
        Assert.Equal(["31_01", "31_02", "31_03", "31_04"], emote.GetComponent<ImageFrameAnimation>()!.Frames.Select(f => f.Name));
    }
}
