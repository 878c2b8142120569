/*
 * Calls Program.Main in-process and checks the exit code: 2 when the arguments are refused, 1 when
 * they are well formed but name a root folder that is missing.
 */
namespace Services.Tests;

public sealed class ProgramTests
{
    [Theory]
    [InlineData]
    [InlineData("nothing")]
    [InlineData("update")]
    [InlineData("update", "--root")]
    [InlineData("update", "--port", "80")]
    [InlineData("update", "--root", "a", "--port", "many")]
    [InlineData("update", "--root", "a", "--fail")]
    [InlineData("all", "--root")]
    [InlineData("all", "--root", "a", "--content", "b")]
    [InlineData("all", "--nonsense")]
    public void A_bad_command_line_exits_with_2(params string[] args)
    {
        Assert.Equal(2, Program.Main(args));
    }

    [Fact]
    public void A_root_that_does_not_exist_exits_with_1()
    {
        // The new GUID in the name keeps this path from matching an existing folder.
        Assert.Equal(1, Program.Main(["update", "--root", Path.Combine(Path.GetTempPath(), "no-such-root-" + Guid.NewGuid())]));
    }
}
