/*
 * Checks the text form of a monitoring report and the reading of a resolver's answer, without any
 * network. Record builds a filled report, and the tests change single fields before calling
 * PostUri, which returns the body as &name=value pairs. FirstAddress is tested apart from that, on
 * plain strings.
 */
using Framework.Diag;

namespace Framework.Tests.Diag;

public sealed class ReportBodyTests
{
    private static AppPerMonitoring Record(string message) => new()
    {
        server_id = 12, uid = "acc9", log_time = 1700000123, code = 3001, code_msg = message, did = "d1", device = "android",
        device_name = "Pixel", game_version = "1.0.4", os = "Android", os_version = "14", Mno = "Op", Nm = "WIFI", channel = "77",
        geo = "cn",
    };

    [Fact]
    public void The_body_lists_every_field_in_order_starting_with_an_ampersand()
    {
        Assert.Equal(
            "&server_id=12&uid=acc9&log_time=1700000123&code=3001&code_msg=plain&did=d1&device=android&device_name=Pixel" +
            "&game_version=1.0.4&os=Android&os_version=14&Mno=Op&Nm=WIFI&channel=77&geo=cn",
            Record("plain").PostUri());
    }

    [Theory]
    [InlineData("http://cdn.example.com/x.ab?v=1&code=3001&k=a%20b")]
    [InlineData("加载失败：资源不存在\n第二行\r\n")]
    [InlineData("a+b = c; 100% sure & more")]
    public void Every_value_is_encoded_so_it_decodes_to_what_was_queued(string message)
    {
        var record = Record(message);
        record.device_name = "Name & Co=1";

        // The body starts with an ampersand, so Split yields an empty first item that [1..] drops.
        // An unencoded & or = inside a value would give an extra pair or a third part and fail the
        // length check below.
        var pairs = record.PostUri().Split('&')[1..].Select(p => p.Split('=')).ToArray();

        Assert.All(pairs, p => Assert.Equal(2, p.Length));
        Assert.Equal(
            ["server_id", "uid", "log_time", "code", "code_msg", "did", "device", "device_name", "game_version", "os", "os_version", "Mno", "Nm", "channel", "geo"],
            pairs.Select(p => p[0]));
        Assert.Equal(message, Uri.UnescapeDataString(pairs[4][1]));
        Assert.Equal("Name & Co=1", Uri.UnescapeDataString(pairs[7][1]));
    }

    [Fact]
    public void A_missing_log_time_becomes_now_and_a_given_one_is_kept()
    {
        var record = Record("x");
        record.log_time = 0;
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        // Called for its side effect: PostUri writes the current time back into log_time when it
        // is 0.
        record.PostUri();

        Assert.InRange(record.log_time, before, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        record.log_time = 42;
        Assert.Contains("&log_time=42&", record.PostUri());
    }

    [Theory]
    [InlineData("10.0.0.1;10.0.0.2", "10.0.0.1")]
    [InlineData("  192.168.1.20 ", "192.168.1.20")]
    [InlineData("1.2.3.4,60;5.6.7.8", "1.2.3.4")]
    [InlineData("", "0")]
    [InlineData("no address here", "0")]
    [InlineData("256.1.1.1", "0")]
    [InlineData("evil.example:8080;1.2.3.4", "0")]
    public void The_resolver_answer_gives_its_first_address_or_zero(string answer, string expected)
    {
        Assert.Equal(expected, ApmDispatch.FirstAddress(answer));
    }
}
