using Desktop;

namespace Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var c = CommandLine.Parse(["--data-dir", "d", "--package", "p.zip", "--frames", "300", "--scripts", "s", "--scene", "gallery", "--screenshot", "x.png"]);
        Assert.Equal(new CommandLine { DataDir = "d", Package = "p.zip", Frames = 300, Scripts = "s", Scene = "gallery", Screenshot = "x.png" }, c);
        Assert.True(CommandLine.Parse(["--headless"]).Headless);
        Assert.Equal("tree", CommandLine.Parse(["--server-root", "tree"]).ServerRoot);
        Assert.True(CommandLine.Parse(["--no-services"]).NoServices);
        Assert.Equal(0, CommandLine.Parse(["--update-rate", "0"]).UpdateRate);
        Assert.Equal("en", CommandLine.Parse(["--lang", "en"]).Lang);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value.")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number, not \"0\".")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a positive whole number, not \"ten\".")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a value.")]
    [InlineData(new[] { "--fast" }, "unknown option --fast.")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs a window; it cannot be used with --headless.")]
    [InlineData(new[] { "--server-root" }, "--server-root needs a value.")]
    [InlineData(new[] { "--no-services", "--server-root", "t" }, "--server-root and --update-rate are about the local update service; they cannot be used with --no-services.")]
    [InlineData(new[] { "--update-rate", "-1" }, "--update-rate needs a whole number of 0 or more, not \"-1\".")]
    [InlineData(new[] { "--lang", "fr" }, "--lang needs one of cn, en, not \"fr\".")]
    public void Bad_command_lines_are_refused_with_a_message(string[] args, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Equal(message, error.Message);
    }
}
