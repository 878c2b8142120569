/*
 * Pins down the text format read by TxtConfig. Load stores the text, Analyze splits it into keys
 * and values, and the getters and ToString read the result, so a getter is only useful after
 * Analyze.
 */
using Framework.Resources;

namespace Framework.Tests.Resources;

public sealed class TxtConfigTests
{
    /// <summary>
    /// Loads and parses in one step and fails the test at once if parsing reports false.
    /// </summary>
    private static TxtConfig Analyzed(string text)
    {
        var config = new TxtConfig();
        config.Load(text);
        Assert.True(config.Analyze());
        return config;
    }

    [Fact]
    public void Windows_line_ends_blank_lines_and_comments_leave_only_key_lines()
    {
        var config = Analyzed("# launch settings\r\nproductName=Demo\r\n\r\n#isShowLog=KZQW\r\nagentid=7\r\n");

        // The dump opens with a line break and puts spaces around the equal sign. Demo is followed
        // directly by the line break, so the carriage return was removed.
        Assert.Equal("\nproductName = Demo\nagentid = 7\n", config.ToString());
        Assert.Equal("", config.GetString("#isShowLog", ""));
    }

    /// <summary>
    /// The first non-empty piece is the key and the rest are joined again with single equal signs:
    /// k=a==b gives k, a and b, hence a=b. In =word the empty first piece drops out, so word
    /// becomes a key without a value. Spaces are kept.
    /// </summary>
    [Theory]
    [InlineData("url=a=b", "url", "a=b")]
    [InlineData("k=a==b", "k", "a=b")]
    [InlineData(" spaced = kept ", " spaced ", " kept ")]
    [InlineData("=word", "word", null)]
    [InlineData("key=", "key", null)]
    public void Lines_split_at_equal_signs_with_empty_pieces_dropped(string line, string key, string? value)
    {
        var config = Analyzed(line);
        Assert.Equal(value ?? "absent", config.GetString(key, "absent"));
    }

    [Fact]
    public void Absent_keys_give_the_default_even_an_empty_one()
    {
        var config = Analyzed("a=1");
        Assert.Equal("", config.GetString("b", ""));
        Assert.Equal(5, config.GetInt("b", 5));
        // Keys are case-sensitive: A does not find a.
        Assert.Equal("x", config.GetString("A", "x"));
    }

    [Theory]
    [InlineData("n=42", 42)]
    [InlineData("n=-3", -3)]
    [InlineData("n= +8 ", 8)]
    public void Integers_are_decimal_with_sign_and_spaces(string line, int expected)
    {
        Assert.Equal(expected, Analyzed(line).GetInt("n", 0));
    }

    /// <summary>
    /// The default covers only absent keys. The last case is too large for an int and is still
    /// reported as a format error, not an overflow.
    /// </summary>
    [Theory]
    [InlineData("n=seven")]
    [InlineData("n=1.5")]
    [InlineData("n=99999999999")]
    public void A_present_value_that_is_not_an_int_is_an_error(string line)
    {
        Assert.Throws<FormatException>(() => Analyzed(line).GetInt("n", 0));
    }

    /// <summary>
    /// Parsing stops at the third line: a keeps 1, b is already stored and c is never reached.
    /// </summary>
    [Fact]
    public void A_key_on_two_lines_fails_and_keeps_what_came_before()
    {
        var config = new TxtConfig();
        config.Load("a=1\nb=2\na=3\nc=4");

        Assert.Throws<InvalidDataException>(() => config.Analyze());
        Assert.Equal("\na = 1\nb = 2\n", config.ToString());
    }

    [Fact]
    public void Analyze_without_text_is_false_and_a_missing_text_keeps_the_previous_one()
    {
        var config = new TxtConfig();
        Assert.False(config.Analyze());
        Assert.Equal("\n", config.ToString());

        config.Load("a=1");
        // A null text is ignored and does not clear what was loaded.
        config.Load(null);
        Assert.True(config.Analyze());
        Assert.Equal("1", config.GetString("a", ""));
    }

    [Fact]
    public void A_disposed_config_is_not_used_again()
    {
        var config = Analyzed("a=1");
        config.dispose();
        Assert.Throws<ObjectDisposedException>(() => config.GetString("a", ""));
    }
}
