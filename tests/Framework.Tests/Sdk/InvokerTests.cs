/*
 * Checks the invoker, which sits between script calls and the platform client. On the way out it
 * adds a callback id to the parameter and remembers the callback; on the way back it finds the
 * callback by the _id_ in the message. A recording client stands in for the platform, so tests
 * read the generated id from the sent JSON and answer the call themselves. They also pin when
 * callbacks are kept, replaced or dropped, and what is logged.
 */
using Engine.Diagnostics;
using OrbSDK;

namespace Framework.Tests.Sdk;

public class InvokerTests
{
    /// <summary>A transport that keeps what was sent and answers a fixed text.</summary>
    private sealed class RecordingClient : OrbClient
    {
        public readonly List<(string Api, string Json)> Sent = new();

        public override string? invoke(string apiName, string jsonStr)
        {
            Sent.Add((apiName, jsonStr));
            return "answer:" + apiName;
        }

        public override bool isSupport(string apiName) => apiName == "login";

        public override bool setCallbackDefault(string callbackFuncName, string callbackObjectName)
        {
            Sent.Add(("setCallbackDefault", callbackFuncName + "@" + callbackObjectName));
            return true;
        }

        /// <summary>
        /// The index counts all records in Sent, including those made by setCallbackDefault.
        /// </summary>
        public string IdOf(int call) => new OrbParam(Sent[call].Json).get(OrbParam.KEY_ID)!;
    }

    private readonly RecordingClient _client = new();
    private readonly OrbInvoker _invoker;
    private readonly List<string> _calls = new();

    public InvokerTests() => _invoker = new OrbInvoker(_client);

    /// <summary>
    /// Null message or data print as nothing, so a bare success reads "a:1::".
    /// </summary>
    private OrbBack Named(string name) => (code, msg, data) => _calls.Add($"{name}:{code}:{msg}:{data}");

    /// <summary>
    /// The rest is pasted in as raw JSON members, which lets tests send wrong types and extra keys.
    /// </summary>
    private static string Message(string id, string rest = "\"code\":1") => "{\"_id_\":\"" + id + "\"," + rest + "}";

    [Fact]
    public void A_call_sends_its_parameter_with_a_callback_id_and_returns_the_answer()
    {
        var p = new OrbParam();
        p.put("k", "v");
        Assert.Equal("answer:login", _invoker.invoke("login", p, Named("a")));
        var sent = new OrbParam(_client.Sent[0].Json);
        Assert.Equal("v", sent.get("k"));
        Assert.Matches(@"^\d+_1\d{6}$", sent.get(OrbParam.KEY_ID));
        // The id is written into the caller's own object, not only into the JSON sent.
        Assert.Equal(sent.get(OrbParam.KEY_ID), p.get(OrbParam.KEY_ID));

        Assert.Equal("answer:x", _invoker.invoke("x", null, null));
        // Without a callback no id is made, so the client gets an empty object and not null.
        Assert.Equal("{}", _client.Sent[1].Json);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_api_name_never_reaches_the_client(string? api)
    {
        Assert.Null(_invoker.invoke(api, null, Named("a")));
        Assert.False(_invoker.isSupport(api));
        Assert.False(_invoker.setCallbackDefault(api, "obj"));
        Assert.False(_invoker.setCallbackDefault("f", api));
        Assert.Empty(_client.Sent);
        // The callback given with the rejected call must not stay behind, as no message could ever
        // reach it.
        Assert.Equal(0, _invoker.PendingCount);
    }

    [Fact]
    public void Callback_messages_are_routed_by_id_and_one_shot_callbacks_are_removed()
    {
        _invoker.invoke("login", null, Named("a"));
        _invoker.invoke("pay", null, Named("b"));
        // The second call is answered first, so only matching by id can give the expected order.
        _invoker.onCallbackDefault(Message(_client.IdOf(1), "\"code\":-1,\"msg\":\"no\",\"data\":{\"x\":\"y\"}"));
        _invoker.onCallbackDefault(Message(_client.IdOf(0)));
        // The first answer removed the callback, so this repeat finds nothing and adds no entry.
        _invoker.onCallbackDefault(Message(_client.IdOf(0)));
        Assert.Equal(["b:-1:no:{\"x\":\"y\"}", "a:1::"], _calls);
        Assert.Equal(0, _invoker.PendingCount);
    }

    /// <summary>
    /// In a message only "true" in any letter case, or the JSON value true, keeps the callback. The
    /// text "1" does not, although it does when a callback is registered.
    /// </summary>
    [Theory]
    [InlineData("\"_keep_\":\"TRUE\"", 3)]
    [InlineData("\"_keep_\":true", 3)]
    [InlineData("\"_keep_\":\"1\"", 1)]
    [InlineData("\"_keep_\":\"false\"", 1)]
    public void Only_keep_true_in_the_message_keeps_the_callback(string keep, int expectedCalls)
    {
        _invoker.invoke("share", null, Named("a"));
        for (var i = 0; i < 3; i++) _invoker.onCallbackDefault(Message(_client.IdOf(0), keep + ",\"code\":1"));
        Assert.Equal(expectedCalls, _calls.Count);
    }

    /// <summary>
    /// A registration is permanent if its API is one of these setCallback names, in any letter
    /// case, or if the parameter's keep value is "1" or "true".
    /// </summary>
    [Theory]
    [InlineData("setCallbackLoginState", null)]
    [InlineData("SETCALLBACKInitState", null)]
    [InlineData("share", "1")]
    [InlineData("share", "true")]
    public void Permanent_registrations_replace_earlier_callbacks_of_the_same_api(string api, string? keep)
    {
        OrbParam Param()
        {
            var p = new OrbParam();
            p.put(OrbParam.KEY_KEEP, keep);
            return p;
        }
        _invoker.invoke(api, Param(), Named("first"));
        // The name is sent in capitals to show that the same API is recognised whatever its case.
        _invoker.invoke(api.ToUpperInvariant(), Param(), Named("second"));
        // The second registration removed the first, so this id is now unknown and its message is
        // dropped.
        _invoker.onCallbackDefault(Message(_client.IdOf(0)));
        _invoker.onCallbackDefault(Message(_client.IdOf(1)));
        Assert.Equal(["second:1::"], _calls);
    }

    [Fact]
    public void Ordinary_calls_of_one_api_each_keep_their_callback()
    {
        _invoker.invoke("share", null, Named("first"));
        _invoker.invoke("share", null, Named("second"));
        // Without a permanent registration, two calls of one API do not replace each other, so
        // both ids are still answered.
        _invoker.onCallbackDefault(Message(_client.IdOf(0)));
        _invoker.onCallbackDefault(Message(_client.IdOf(1)));
        Assert.Equal(["first:1::", "second:1::"], _calls);
    }

    [Theory]
    [InlineData("not json", "without _id_")]
    [InlineData("{\"code\":1}", "without _id_")]
    [InlineData("{\"_id_\":\"nobody\",\"code\":1}", "unknown id")]
    [InlineData("{\"_id_\":\"ID\",\"o\":{},\"O\":{}}", "cannot be read")]
    public void Bad_callback_messages_are_logged_once_and_dropped(string message, string reason)
    {
        _invoker.invoke("login", null, Named("a"));
        using var console = new ConsoleCapture();
        // The real id exists only after the call, so it is filled in here. Replace respects case
        // and leaves the _id_ key alone.
        _invoker.onCallbackDefault(message.Replace("ID", _client.IdOf(0)));
        Assert.Empty(_calls);
        var line = Assert.Single(console.All, l => l.Contains(OrbUtil.LOG_PREFIX));
        Assert.Contains(reason, line);
        // The message itself may hold a login token: only its size is logged.
        Assert.Contains(" characters", line);
        Assert.DoesNotContain(message.Replace("ID", _client.IdOf(0)), line);

        // A bad message, even one that carried the right id, must not use up the callback: a good
        // one still reaches it.
        _invoker.onCallbackDefault(Message(_client.IdOf(0)));
        Assert.Equal(["a:1::"], _calls);
    }

    [Theory]
    [InlineData("\"code\":\"one\",\"msg\":\"hi\"", "a:0:hi:")]
    [InlineData("\"code\":1.5,\"msg\":\"hi\"", "a:0:hi:")]
    [InlineData("\"code\":[1],\"msg\":\"hi\",\"data\":{\"k\":\"v\"}", "a:0:hi:{\"k\":\"v\"}")]
    public void A_value_of_the_wrong_type_is_logged_and_skipped_and_the_callback_still_called(string rest, string expected)
    {
        _invoker.invoke("login", null, Named("a"));
        using var console = new ConsoleCapture();
        // The unreadable code stays 0 while message and data are still taken over, so a caller
        // waiting for an answer gets one.
        _invoker.onCallbackDefault(Message(_client.IdOf(0), rest));
        Assert.Equal([expected], _calls);
        Assert.Single(console.All, l => l.StartsWith("OrbJson", StringComparison.Ordinal));
    }

    [Fact]
    public void Empty_messages_are_ignored_silently()
    {
        using var console = new ConsoleCapture();
        _invoker.onCallbackDefault(null);
        _invoker.onCallbackDefault("");
        Assert.Empty(console.All);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_does_not_reach_the_sender()
    {
        _invoker.invoke("login", null, (_, _, _) => throw new InvalidOperationException("boom"));
        using var console = new ConsoleCapture();
        // The exception must end inside this call, or the test would fail here; the error line
        // names the API it belonged to.
        _invoker.onCallbackDefault(Message(_client.IdOf(0)));
        Assert.Contains(console.Errors, l => l.Contains("callback of login failed") && l.Contains("boom"));
    }

    [Fact]
    public void Observers_see_every_call_and_every_delivered_callback()
    {
        var seen = new List<string>();
        // Both observers are static and shared by all invokers, so the finally block has to clear
        // them for later tests.
        OrbInvoker.ObserveOnInvoke = (api, p) => seen.Add("invoke " + api + " " + p?.get("k"));
        OrbInvoker.ObserveOnCallback = (api, code, msg, data) => seen.Add($"back {api} {code} {msg} {data}");
        try
        {
            var p = new OrbParam();
            p.put("k", "v");
            _invoker.invoke("login", p, Named("a"));
            // The observer is told before the empty name is rejected, which explains the entry
            // "invoke  ".
            _invoker.invoke("", null, null);
            _invoker.onCallbackDefault(Message(_client.IdOf(0), "\"_api_\":\"login\",\"code\":2,\"msg\":\"m\",\"data\":{}"));
            // Nothing is delivered for an unknown id, so the callback observer stays silent.
            _invoker.onCallbackDefault(Message("unknown"));
        }
        finally
        {
            OrbInvoker.ObserveOnInvoke = null;
            OrbInvoker.ObserveOnCallback = null;
        }
        Assert.Equal(["invoke login v", "invoke  ", "back login 2 m {}"], seen);
    }

    [Fact]
    public void Support_and_callback_registration_go_to_the_client()
    {
        Assert.True(_invoker.isSupport("login"));
        Assert.False(_invoker.isSupport("pay"));
        Assert.True(_invoker.setCallbackDefault("OnCallbackOrb", "holder"));
        Assert.Equal(("setCallbackDefault", "OnCallbackOrb@holder"), _client.Sent[0]);
        // An invoker without a client answers null and does not throw.
        Assert.Null(new OrbInvoker(null).invoke("login", null, null));
    }
}
