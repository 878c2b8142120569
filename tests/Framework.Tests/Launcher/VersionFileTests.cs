/*
 * Pins the small text rules of FirstResource: reading a version line, refusing a server reply that
 * is not a version, recognising a finished init pack and ordering two versions. The methods are
 * called directly on strings, so no data directory has to be prepared.
 */
using Framework.Tests.Support;
using UpdateWork;

namespace Framework.Tests.Launcher;

public sealed class VersionFileTests : IDisposable
{
    private readonly LaunchSettingsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Spaces around key and value are trimmed, the key is case-sensitive, and the value ends at a
    /// second equal sign, so 2=3 gives 2. No matching line gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("version=1.0.2\n", "1.0.2")]
    [InlineData(" version = 1.0.2 \r\n", "1.0.2")]
    [InlineData("name=x\nversion=2=3\n", "2")]
    [InlineData("Version=1.0\n", "")]
    [InlineData("", "")]
    public void The_version_is_the_value_of_the_version_line(string text, string expected) =>
        Assert.Equal(expected, FirstResource.ReadVersion(text));

    /// <summary>
    /// A trailing line break is accepted. The word Html alone is not refused, while a tag is, in
    /// either case.
    /// </summary>
    [Theory]
    [InlineData("1.0.2\n", true)]
    [InlineData("<html><body>404</body></html>", false)]
    [InlineData("<HTML>", false)]
    [InlineData("1.0.Html", true)]
    [InlineData("1.0.2 garbled\n", false)]
    [InlineData("\u00011.0\uFFFD\n", false)]
    [InlineData("", false)]
    public void A_server_version_text_with_html_in_it_is_not_a_version(string text, bool expected) =>
        Assert.Equal(expected, FirstResource.IsVersionText(text));

    [Fact]
    public void A_server_version_text_over_100_characters_is_not_a_version()
    {
        Assert.True(FirstResource.IsVersionText(new string('1', 100)));
        // The limit is inclusive: 100 characters pass and 101 do not.
        Assert.False(FirstResource.IsVersionText(new string('1', 101)));
    }

    /// <summary>
    /// The comparison is exact, so even a trailing line break makes the mark count as incomplete.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("1\n", false)]
    [InlineData("0", false)]
    [InlineData(null, false)]
    public void Init_pack_is_complete_only_when_the_whole_text_is_1(string? text, bool expected) =>
        Assert.Equal(expected, FirstResource.IsInitPackComplete(text));

    [Fact]
    public void Versions_order_character_by_character()
    {
        // The first differing character decides: 1 sorts before 9, so 1.10 is lower than 1.9, and
        // 2 sorts after 1, so 1.0.2 is higher than 1.0.10.
        Assert.True(FirstResource.CompareVersions("1.10", "1.9") < 0);
        Assert.True(FirstResource.CompareVersions("1.0.2", "1.0.10") > 0);
        Assert.Equal(0, FirstResource.CompareVersions("1.0.0", "1.0.0"));
    }
}
