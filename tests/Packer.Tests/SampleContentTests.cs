using Engine.Assets;
using Engine.Bundles;
using Packer.Build;

namespace Packer.Tests;

/// <summary>The repository's own content folder builds, and holds what start-up needs.</summary>
public sealed class SampleContentTests : IDisposable
{
    private readonly string _out = Directory.CreateTempSubdirectory("sample-out").FullName;

    public void Dispose() => Directory.Delete(_out, true);

    public static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("The repository root (Game.slnx) was not found above the test folder.");
    }

    [Fact]
    public void The_sample_content_builds_with_its_start_script_its_start_up_bundles_and_several_versions()
    {
        var result = ContentBuilder.Build(RepositoryContent(), _out, TestKey.Key);
        var zip = PackedOutput.ZipEntries(result.PackagePath);

        var main = PackedOutput.OpenScriptArchive(zip["assets/Android/lua/lua_main.ab"]);
        Assert.Contains("LuaStart", main.AssetNames);
        Assert.Contains("FirstInit", main.LoadAsset<TextAsset>("LuaStart")!.Text);
        var fonts = Bundle.FromBytes(zip["assets/Android/prefab/ui/common/fontprefab.ab"]);
        Assert.NotNull(fonts.LoadAsset<TemplateAsset>("FontPrefab"));
        Assert.NotNull(Bundle.FromBytes(zip["assets/Android/shader/ui/ui-default-gray.ab"]).LoadAsset<TextAsset>("ui-default-gray"));
        Assert.True(result.Versions.Count >= 3);
        Assert.Equal(result.AnnouncedVersion + "\n", File.ReadAllText(Path.Combine(result.ServerRoot, "version.txt")));
    }
}
