/*
 * Feeds script text to InputStep.Parse and checks both outcomes: a list of steps that print back
 * as written, or a FormatException whose message gives the line and the cause.
 */
using Desktop.Scripted;

namespace Desktop.Tests;

public sealed class InputStepTests
{
    [Fact]
    public void A_script_reads_into_steps_skipping_blanks_and_comments()
    {
        var steps = InputStep.Parse("# log in\nclick StartButton\n\nwaittext NetStatus online (handshake)\nclickat 12.5 40\nwait Server1\ntype 你好 <b>x</b>\nkey enter\nwaitcount ChatLine* 2\nscreenshot /tmp/a b.png\nquit\n");

        Assert.Equal(["click StartButton", "waittext NetStatus online (handshake)", "clickat 12.5 40", "wait Server1", "type 你好 <b>x</b>", "key enter", "waitcount ChatLine* 2", "screenshot /tmp/a b.png", "quit"],
            steps.Select(s => s.ToString()));
        Assert.Equal([2, 4, 5, 6, 7, 8, 9, 10, 11], steps.Select(s => s.Line));
    }

    [Theory]
    [InlineData("jump Hero", "line 1: unknown step \"jump\"")]
    [InlineData("# c\nclick", "line 2: \"click\" needs more arguments")]
    [InlineData("clickat 10 ten", "line 1: \"ten\" is not a number")]
    [InlineData("key f1", "line 1: \"key\" takes escape, enter")]
    public void A_bad_line_is_an_error_that_names_it(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputStep.Parse(text));
        Assert.Contains(message, e.Message);
    }
}
