/*
 * Takes manifests through their text form, in which a line holds a bundle's name and its
 * dependencies separated by tabs. ToBytes writes that form and Parse reads it back, while names
 * that would break it are refused as soon as the manifest is built.
 */
using System.Text;
using Engine.Bundles;

namespace Engine.Tests.Bundles;

public class BundleManifestTests
{
    [Fact]
    public void Dependencies_survive_the_stored_form_in_order()
    {
        var manifest = new BundleManifest(new Dictionary<string, IReadOnlyList<string>>
        {
            ["ui/main.ab"] = ["lib/font.ab", "lib/atlas.ab"],
            ["lib/font.ab"] = [],
        });

        var back = BundleManifest.Parse(manifest.ToBytes());

        Assert.Equal(["lib/font.ab", "lib/atlas.ab"], back.GetAllDependencies("ui/main.ab"));
        Assert.Empty(back.GetAllDependencies("lib/font.ab"));
        // An unlisted name gives an empty list, the same answer as a listed bundle without
        // dependencies.
        Assert.Empty(back.GetAllDependencies("unknown.ab"));
        Assert.Equal(["ui/main.ab", "lib/font.ab"], back.BundleNames);
    }

    /// <summary>
    /// The doubled tab leaves an empty name between its neighbours. The carriage return is refused
    /// rather than trimmed, so lines must end in a bare line feed.
    /// </summary>
    [Theory]
    [InlineData("a.ab\t\tb.ab\n", "empty or malformed")]
    [InlineData("a.ab\nb.ab\na.ab\n", "line 3 repeats bundle \"a.ab\"")]
    [InlineData("a.ab\r\n", "malformed")]
    public void A_malformed_manifest_is_refused_with_its_line(string text, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => BundleManifest.Parse(Encoding.UTF8.GetBytes(text)));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Names_with_tabs_or_line_breaks_cannot_be_stored()
    {
        Assert.Throws<ArgumentException>(() => new BundleManifest(new Dictionary<string, IReadOnlyList<string>> { ["a\tb"] = [] }));
        Assert.Throws<ArgumentException>(() => new BundleManifest(new Dictionary<string, IReadOnlyList<string>> { ["a"] = ["b\n"] }));
    }
}
