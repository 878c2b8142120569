/*
 * Checks that Application.OpenUrl returns false for file and script schemes, a bare path, plain
 * words and an empty string.
 */
using Engine.Runtime;

namespace Engine.Tests.Runtime;

public sealed class OpenUrlTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Only_web_addresses_are_handed_to_the_browser(string url) =>
        Assert.False(Application.OpenUrl(url));
}
