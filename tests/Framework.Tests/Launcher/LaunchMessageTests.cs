/*
 * Runs message text through UpdateWork.InitLang and reads the result back from the static fields
 * of FirstLang. Those fields outlive a single test, so each test that asserts on unchanged text
 * first writes a known value into the field. A LaunchSettingsScope is created before the test body
 * and disposed after it, because xUnit builds a new instance for each case.
 */
using Framework.Tests.Support;
using UpdateWork;

namespace Framework.Tests.Launcher;

public sealed class LaunchMessageTests : IDisposable
{
    private readonly LaunchSettingsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The expectations match dropping empty pieces and joining the rest with one equal sign: a==b
    /// gives a=b, and a= gives a. The key is compared with its spaces, so a blank before or after
    /// it sets nothing.
    /// </summary>
    [Theory]
    [InlineData("FIRST_MSG_12=Download failed: ", "Download failed: ")]
    [InlineData("FIRST_MSG_12=", "")]
    [InlineData("FIRST_MSG_12=a=b", "a=b")]
    [InlineData("FIRST_MSG_12=a==b", "a=b")]
    [InlineData("FIRST_MSG_12=a=", "a")]
    [InlineData("FIRST_MSG_12 =a", "")]
    [InlineData(" FIRST_MSG_12=a", "")]
    [InlineData("FIRST_MSG_12", "")]
    [InlineData("FIRST_MSG_12==x", "x")]
    public void A_line_is_key_and_value_split_at_every_equal_sign(string line, string expected)
    {
        UpdateWork.UpdateWork.InitLang(line + "\r\n");

        Assert.Equal(expected, FirstLang.FIRST_MSG_12);
    }

    [Fact]
    public void Keys_of_no_text_are_ignored_and_texts_without_a_line_keep_their_value()
    {
        FirstLang.FIRST_MSG_4 = "kept";

        // FIRST_MSG_8 appears twice and the later line wins. FIRST_MSG_4 has no line, so its text
        // must survive.
        UpdateWork.UpdateWork.InitLang("FIRST_MSG_1=gone\nFIRST_MSG_8=eight\nFIRST_MSG_8=eight again\nsomething=else\n");

        Assert.Equal("kept", FirstLang.FIRST_MSG_4);
        Assert.Equal("eight again", FirstLang.FIRST_MSG_8);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_or_missing_file_changes_nothing(string? text)
    {
        FirstLang.FIRST_MSG_21 = "Downloading ";

        UpdateWork.UpdateWork.InitLang(text);

        Assert.Equal("Downloading ", FirstLang.FIRST_MSG_21);
    }

    [Theory]
    [InlineData("package/FirstLang.txt")]
    [InlineData("package/Langs/en/FirstLang.txt")]
    public void The_shipped_message_files_give_every_text(string file)
    {
        var fields = typeof(FirstLang).GetFields().Where(f => f.IsStatic).ToList();
        // Blanking the fields first makes a message missing from the file show up as an empty
        // string.
        foreach (var field in fields) field.SetValue(null, "");

        UpdateWork.UpdateWork.InitLang(File.ReadAllText(Path.Combine(Resources.SamplePackage.RepositoryContent(), file)));

        // Without the count, a reflection query that found no fields would let the next assertion
        // pass on an empty list.
        Assert.Equal(26, fields.Count);
        Assert.All(fields, f => Assert.NotEqual("", (string)f.GetValue(null)!));
    }
}
