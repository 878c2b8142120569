/*
 * Pins down how CommandLine.Parse turns an argument array into settings, and the exact message of
 * the ArgumentException it throws for arguments it refuses. Most cases are fixed argument lists
 * with their expected result. One test instead walks CommandLine.Options, which ties the option
 * list, the help text and the parser together. The tests keep no state between them, so their
 * order does not matter.
 */
using Desktop;
using Engine.Diagnostics;

namespace Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The whole-object comparison needs CommandLine to compare by value. It also fails if parsing
    /// changes a setting whose option was not given.
    /// </summary>
    [Fact]
    public void Every_option_is_read()
    {
        var c = CommandLine.Parse(["--data-dir", "d", "--package", "p.zip", "--frames", "300", "--scripts", "s", "--scene", "gallery", "--screenshot", "x.png"]);
        Assert.Equal(new CommandLine { DataDir = "d", Package = "p.zip", Frames = 300, Scripts = "s", Scene = "gallery", Screenshot = "x.png" }, c);
        Assert.True(CommandLine.Parse(["--headless"]).Headless);
        Assert.True(CommandLine.Parse(["--headless", "--free-run"]).FreeRun);
        Assert.Equal("tree", CommandLine.Parse(["--server-root", "tree"]).ServerRoot);
        Assert.True(CommandLine.Parse(["--no-services"]).NoServices);
        // Zero is a valid rate, whereas --frames refuses it.
        Assert.Equal(0, CommandLine.Parse(["--update-rate", "0"]).UpdateRate);
        Assert.Equal(40123, CommandLine.Parse(["--game-port", "40123"]).GamePort);
        // --game-port may be combined with --update-url, while --server-root may not; the refusal
        // table below holds that other half.
        Assert.Equal(40123, CommandLine.Parse(["--update-url", "http://h/", "--game-port", "40123"]).GamePort);
        Assert.Equal("en", CommandLine.Parse(["--lang", "en"]).Lang);
        // A URL without a closing slash gains one; the next case already has it and keeps its {0}
        // placeholder unchanged.
        Assert.Equal("http://127.0.0.1:9000/tree/", CommandLine.Parse(["--update-url", "http://127.0.0.1:9000/tree"]).UpdateUrl);
        Assert.Equal("https://cdn.example.com/{0}/", CommandLine.Parse(["--update-url", "https://cdn.example.com/{0}/"]).UpdateUrl);
    }

    /// <summary>
    /// The rows cover missing values, values just outside a range (ports 0 and 65536), and options
    /// that are valid alone but not together. A next argument that starts with "--" counts as a
    /// missing value, as in "--data-dir --headless", while "-1" is read as a value and refused for
    /// its range.
    /// </summary>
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
    [InlineData(new[] { "--game-port" }, "--game-port needs a value.")]
    [InlineData(new[] { "--game-port", "0" }, "--game-port needs a port from 1 to 65535, not \"0\".")]
    [InlineData(new[] { "--game-port", "65536" }, "--game-port needs a port from 1 to 65535, not \"65536\".")]
    [InlineData(new[] { "--game-port", "x" }, "--game-port needs a port from 1 to 65535, not \"x\".")]
    [InlineData(new[] { "--no-services", "--game-port", "40123" }, "--game-port is about the local game server; it cannot be used with --no-services.")]
    [InlineData(new[] { "--lang", "fr" }, "--lang needs one of cn, en, not \"fr\".")]
    [InlineData(new[] { "--update-url", "ftp://host/" }, "--update-url needs an http or https URL without query, not \"ftp://host/\".")]
    [InlineData(new[] { "--update-url", "tree/" }, "--update-url needs an http or https URL without query, not \"tree/\".")]
    [InlineData(new[] { "--update-url", "http://h/?v=1" }, "--update-url needs an http or https URL without query, not \"http://h/?v=1\".")]
    [InlineData(new[] { "--update-url", "http://h/", "--server-root", "t" }, "--server-root and --update-rate are about the local update service; --update-url replaces it with another server.")]
    public void Bad_command_lines_are_refused_with_a_message(string[] args, string message)
    {
        // Throws accepts exactly ArgumentException, not a subclass. The message must match in
        // full, so the parser cannot pass a parameter name, which .NET would append to the text.
        var error = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Help_lists_every_option_with_its_meaning_and_every_listed_option_is_read()
    {
        Assert.True(CommandLine.Parse(["--help"]).Help);
        // --headless with --screenshot is refused elsewhere; --help wins over that conflict even
        // when it comes last.
        Assert.True(CommandLine.Parse(["--headless", "--screenshot", "x.png", "--help"]).Help);
        var help = CommandLine.HelpText.Split('\n');
        foreach (var (option, meaning) in CommandLine.Options)
        {
            // A single help line must start with the option and end with its meaning. Trimming
            // allows for indentation and a trailing carriage return.
            Assert.Contains(help, line => line.TrimStart().StartsWith(option, StringComparison.Ordinal) && line.TrimEnd().EndsWith(meaning, StringComparison.Ordinal));
            var words = option.Split(' ');
            // Builds a sample value from the placeholder after the option name: an entry "--name
            // LEVEL" is parsed as "--name debug", and one without a placeholder gets no value. "1"
            // has to suit the remaining placeholders, so a new option that refuses "1" needs its
            // own case here.
            var value = words.Length == 1 ? null : words[1] switch { "LEVEL" => "debug", "URL" => "http://127.0.0.1:8080/", "LANG" => "en", _ => "1" };
            var args = value == null ? new[] { words[0] } : [words[0], value];
            var parsed = CommandLine.Parse(args);
            // A result equal to the defaults would mean the option was accepted but ignored. The
            // sample value must therefore differ from the option's default.
            Assert.NotEqual(new CommandLine(), parsed);
        }
    }

    /// <summary>
    /// Level names are read in any case, and --verbose wins over a --log-level given before it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--verbose" }, ConsoleLevel.Debug)]
    [InlineData(new[] { "--log-level", "warning" }, ConsoleLevel.Warning)]
    [InlineData(new[] { "--log-level", "ERROR" }, ConsoleLevel.Error)]
    [InlineData(new[] { "--log-level", "info", "--verbose" }, ConsoleLevel.Debug)]
    public void The_console_level_is_read(string[] args, ConsoleLevel expected)
    {
        Assert.Equal(expected, CommandLine.Parse(args).LogLevel);
        // Null, not a default level, lets a caller tell "not given" from a chosen level.
        Assert.Null(CommandLine.Parse([]).LogLevel);
    }

    /// <summary>
    /// "1" is there because Enum.TryParse would accept a number; the option takes names only.
    /// </summary>
    [Theory]
    [InlineData("loud")]
    [InlineData("1")]
    public void An_unknown_console_level_is_refused(string level)
    {
        var error = Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--log-level", level]));
        Assert.Equal($"--log-level needs debug, info, warning or error, not \"{level}\".", error.Message);
    }
}
