namespace Packer.Tests;

public sealed class ProgramTests : IDisposable
{
    private readonly TestContent _content = new();
    private readonly StringWriter _errors = new();
    private readonly TextWriter _oldError = Console.Error;

    public ProgramTests() => Console.SetError(_errors);

    public void Dispose()
    {
        Console.SetError(_oldError);
        _content.Dispose();
    }

    [Fact]
    public void Build_writes_the_package_and_the_update_root()
    {
        var code = Program.Main(["build", "--content", _content.Root, "--out", _content.Out, "--key", TestKey.Path]);

        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(_content.Out, "package.zip")));
        Assert.True(File.Exists(Path.Combine(_content.Out, "server", "1.0.0", "filelist.txt")));
    }

    [Fact]
    public void A_content_error_exits_with_1_and_prints_file_line_and_message()
    {
        _content.Delete("gray.fs");

        var code = Program.Main(["build", "--content", _content.Root, "--out", _content.Out, "--key", TestKey.Path]);

        Assert.Equal(1, code);
        Assert.Equal("packer: bundles.txt:7: missing file gray.fs.", _errors.ToString().Trim());
    }

    [Fact]
    public void A_named_key_file_that_is_missing_exits_with_1_and_says_so()
    {
        var missing = Path.Combine(_content.Root, "no-such-key.pem");

        var code = Program.Main(["build", "--content", _content.Root, "--out", _content.Out, "--key", missing]);

        Assert.Equal(1, code);
        Assert.Contains($"packer: signing key: the signing key {missing} does not exist.", _errors.ToString());
        Assert.False(File.Exists(missing));
        Assert.False(Directory.Exists(_content.Out));
    }

    [Fact]
    public void An_expiry_in_the_past_still_builds_and_warns()
    {
        var code = Program.Main(["build", "--content", _content.Root, "--out", _content.Out, "--key", TestKey.Path, "--expires", "2001-02-03T04:05:06Z"]);

        Assert.Equal(0, code);
        Assert.Contains("expired at 2001-02-03 04:05:06Z; clients will refuse every update", _errors.ToString());
    }

    [Theory]
    [InlineData]
    [InlineData("pack")]
    [InlineData("build", "--content", "c", "--out", "o", "--expires", "tomorrow")]
    [InlineData("build", "--content")]
    [InlineData("build", "--content", "c")]
    [InlineData("build", "--content", "c", "--out", "o", "--fast", "x")]
    public void A_bad_command_line_exits_with_2_and_the_usage(params string[] args)
    {
        Assert.Equal(2, Program.Main(args));
        Assert.Contains(Program.Usage, _errors.ToString());
    }
}
