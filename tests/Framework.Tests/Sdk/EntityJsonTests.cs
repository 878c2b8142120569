/*
 * Pins how SDK entities turn into JSON and back. When text is read, a key that matches a declared
 * property sets it; other keys go to a string map or, for objects and lists, to an object map.
 * Writing merges properties and maps and leaves out nulls. The tests cover key attributes, type
 * conversion, lookups that ignore case, list parsing, and which bad input is logged, skipped or
 * thrown.
 */
using Engine.Diagnostics;
using OrbSDK;

namespace Framework.Tests.Sdk;

public class EntityJsonTests
{
    /// <summary>
    /// Has a property for each key attribute and value type under test, plus a Guid as a type the
    /// reader does not support.
    /// </summary>
    private sealed class Keyed : OrbParam
    {
        public Keyed()
        {
        }

        /// <summary>
        /// The base constructor parses the text and sets the properties declared here.
        /// </summary>
        public Keyed(string json) : base(json)
        {
        }

        public static Keyed WithKey(string key) => new("{\"" + key + "\":\"v\"}");

        [JsonKeyOut("a|b")] public string? outBoth { get; set; }
        /// <summary>
        /// Read from "c", "d" or the property's own name in any letter case, but written only under
        /// the first key, "c".
        /// </summary>
        [JsonKey("c|d")] public string? keyed { get; set; }
        /// <summary>
        /// The extra key counts for reading only; writing uses the property name.
        /// </summary>
        [JsonKeyIn("e")] public string? inOnly { get; set; }
        [JsonKeyIgnore] public string? never { get; set; }
        [JsonKeyInIgnore] public string? notRead { get; set; }
        [JsonKeyOutIgnore] public string? notWritten { get; set; }
        public int number { get; set; }
        public long big { get; set; }
        public bool flag { get; set; }
        public double ratio { get; set; }
        public DayOfWeek day { get; set; }
        public List<int>? counts { get; set; }
        public List<OrbParam>? items { get; set; }
        public Guid unsupported { get; set; }
    }

    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("{", "{")]
    [InlineData("[1,2]", "[1,2]")]
    public void Text_that_is_not_an_object_is_kept_whole_as_the_result(string text, string expected)
    {
        var p = new OrbParam(text);
        // Text that is no JSON object is stored under the result key, so nothing is lost and no
        // exception is thrown.
        Assert.Equal(expected, p.getReslut());
        Assert.Equal(expected, p.get(OrbParam.KEY_RESULT));
    }

    [Fact]
    public void Plain_entity_ignores_short_and_non_object_text()
    {
        // The plain base entity has no such fallback: text it cannot read leaves both maps empty.
        var e = new OrbEntity();
        e.fromJson("{");
        e.fromJson("[1]");
        e.fromJson("{not json}");
        Assert.Empty(e.getDictionary());
        Assert.Empty(e.getDictionaryObj());
    }

    [Fact]
    public void Result_properties_are_matched_ignoring_case()
    {
        var r = new OrbResult("""{"CODE":1,"Msg":"ok","data":{"a":"b"}}""");
        Assert.Equal(1, r.code);
        Assert.Equal("ok", r.msg);
        Assert.Equal("b", r.data!.get("a"));
        // A key that matched a property is not stored in the string map as well. Writing then uses
        // the declared spelling, so "CODE" goes out as "code".
        Assert.Empty(r.getDictionary());
        Assert.Equal("""{"code":1,"msg":"ok","data":{"a":"b"}}""", r.toJson());
    }

    [Fact]
    public void Unknown_keys_are_stored_by_node_kind()
    {
        var p = new OrbParam("""{"n":12,"f":1.50,"b":true,"no":false,"s":"x","z":null,"o":{"k":"v"},"e":[],"d":[1.5,2],"i":[1,2.5],"t":["u","v"],"bs":[true,false],"os":[{"k":1},{"k":2}],"nested":[[1]]}""");
        Assert.Equal("12", p.get("n"));
        // Numbers keep the text they had in the JSON, so the trailing zero of 1.50 survives.
        Assert.Equal("1.50", p.get("f"));
        Assert.Equal("True", p.get("b"));
        Assert.Equal("False", p.get("no"));
        Assert.Equal("x", p.get("s"));
        Assert.False(p.getDictionary().ContainsKey("z"));
        Assert.Equal("v", Assert.IsType<OrbParam>(p.getObj("o")).get("k"));
        // An empty array has no element to take a list type from, and its key is not stored.
        Assert.False(p.getDictionaryObj().ContainsKey("e"));
        // The first element decides the list type. With 1.5 in front, 2 is read as 2.0; with 1 in
        // front, the list holds ints and 2.5 is cut to 2.
        Assert.Equal([1.5, 2.0], Assert.IsType<List<double>>(p.getObj("d")));
        Assert.Equal([1, 2], Assert.IsType<List<int>>(p.getObj("i")));
        Assert.Equal(["u", "v"], Assert.IsType<List<string>>(p.getObj("t")));
        Assert.Equal([true, false], Assert.IsType<List<bool>>(p.getObj("bs")));
        Assert.Equal(["1", "2"], Assert.IsType<List<OrbParam>>(p.getObj("os")).Select(o => o.get("k")));
        // An array of arrays keeps its key but has null as its value, so a check for the key and a
        // check for the value give different answers.
        Assert.True(p.getDictionaryObj().ContainsKey("nested"));
        Assert.Null(p.getObj("nested"));
    }

    [Fact]
    public void Lookups_ignore_case_and_fall_back_from_strings_to_properties_to_objects()
    {
        var p = new OrbParam("""{"Name":"n","list":[1,2],"obj":{"a":"b"}}""");
        Assert.Equal("n", p.get("NAME"));
        Assert.Equal("n", p["name"]);
        // A string lookup of a stored list or object returns it as JSON text.
        Assert.Equal("[1,2]", p.get("LIST"));
        Assert.Equal("""{"a":"b"}""", p.get("Obj"));
        Assert.Null(p.get("missing"));
        Assert.Null(new OrbEntity().get("missing"));

        var r = new OrbResult { code = 3, msg = "m" };
        Assert.Equal("3", r.get("code"));
        Assert.Equal("m", r.get("MSG"));
        Assert.Null(r.get("data"));
    }

    [Theory]
    [InlineData("x7", 7)]
    [InlineData("12", 12)]
    [InlineData(null, 7)]
    public void Typed_get_falls_back_to_the_default(string? stored, int expected)
    {
        var p = new OrbParam();
        p.put("k", stored);
        // Text that is only partly a number is not read in part: "x7" gives the default, as a
        // stored null does.
        Assert.Equal(expected, p.get("k", 7));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("1", true)]
    [InlineData("yes", false)]
    public void Bool_values_are_true_for_true_and_one(string text, bool expected) =>
        Assert.Equal(expected, OrbEntity.parseValue(text, false));

    [Fact]
    public void Key_attributes_choose_read_and_write_keys()
    {
        var k = new Keyed { outBoth = "o", keyed = "k", inOnly = "i", never = "n", notRead = "r", notWritten = "w" };
        var json = k.toJson();
        // A property with two output keys is written once under each, in the order given.
        Assert.Contains("\"a\":\"o\",\"b\":\"o\"", json);
        Assert.Contains("\"c\":\"k\"", json);
        Assert.DoesNotContain("\"d\"", json);
        Assert.Contains("\"inOnly\":\"i\"", json);
        Assert.DoesNotContain("never", json);
        Assert.Contains("\"notRead\":\"r\"", json);
        Assert.DoesNotContain("notWritten", json);

        foreach (var key in new[] { "c", "D", "keyed" })
            Assert.Equal("v", Keyed.WithKey(key).keyed);
        Assert.Equal("v", Keyed.WithKey("e").inOnly);
        Assert.Null(Keyed.WithKey("never").never);
        // The two one-way attributes mirror each other: notRead is written but ignored when read,
        // and notWritten is read but left out when written.
        Assert.Null(Keyed.WithKey("notRead").notRead);
        Assert.Equal("v", Keyed.WithKey("notWritten").notWritten);
    }

    [Fact]
    public void Typed_properties_convert_numbers_text_bools_enums_and_lists()
    {
        // Convertible list elements are converted and the others dropped: "2" becomes 2, while "x"
        // and the bare 3 among the items disappear.
        var k = new Keyed("""{"number":"42","big":"12345678901234","flag":"1","ratio":0.25,"day":"monday","counts":[1,"2","x"],"items":[{"a":"b"},3]}""");
        Assert.Equal(42, k.number);
        Assert.Equal(12345678901234L, k.big);
        Assert.True(k.flag);
        Assert.Equal(0.25, k.ratio);
        Assert.Equal(DayOfWeek.Monday, k.day);
        Assert.Equal([1, 2], k.counts);
        Assert.Equal("b", Assert.Single(k.items!).get("a"));

        // Compares the text of two passes, so whatever is written must be readable again without
        // change.
        var round = new Keyed(k.toJson());
        Assert.Equal(k.toJson(), round.toJson());
        Assert.Equal(DayOfWeek.Wednesday, new Keyed("""{"day":3}""").day);
        Assert.Equal(0L, new Keyed("""{"big":"x"}""").big);
    }

    [Fact]
    public void Conversion_errors_are_logged_and_the_key_is_skipped()
    {
        using var console = new ConsoleCapture();
        var k = new Keyed("""{"number":"abc","flag":{},"keyed":"ok"}""");
        Assert.Equal(0, k.number);
        Assert.False(k.flag);
        Assert.Equal("ok", k.keyed);
        // A failed conversion leaves the property at its default and does not put the key in the
        // string map either.
        Assert.False(k.getDictionary().ContainsKey("number"));
        var lines = console.Lines(ConsoleChannel.Log);
        Assert.Equal(2, lines.Count(l => l.StartsWith("OrbJson SetValue(") && l.Contains(") err: ")));
    }

    [Fact]
    public void Unsupported_property_types_are_logged_and_the_key_goes_to_the_maps()
    {
        using var console = new ConsoleCapture();
        var k = new Keyed("""{"unsupported":"x"}""");
        // An unsupported type is handled differently from a failed conversion: the value stays
        // reachable through the string map.
        Assert.Equal("x", k.getDictionary()["unsupported"]);
        Assert.Contains("OrbJson not surpport type: System.Guid", console.Lines(ConsoleChannel.Log));
    }

    [Fact]
    public void Writing_leaves_absent_values_out_and_map_entries_replace_properties()
    {
        var r = new OrbResult { code = 1 };
        r.put("k", null);
        // The map entry wins over the property even though the case differs. The output keeps the
        // property's spelling and the entry's text, so 1 becomes "5" in quotes.
        r.put("Code", "5");
        r.putObj("list", new List<int> { 1, 2 });
        r.putObj("none", null);
        Assert.Equal("""{"code":"5","list":[1,2]}""", r.toJson());
        Assert.Equal(r.toJson(), (string?)r);
    }

    [Fact]
    public void Duplicate_object_keys_fail()
    {
        var p = new OrbParam();
        p.putObj("x", 1);
        // Object keys ignore case and are added without replacing, so "X" clashes with "x".
        // Parsing uses the same map, so the clash also escapes from fromJson and the constructor.
        Assert.Throws<ArgumentException>(() => p.putObj("X", 2));
        Assert.Throws<ArgumentException>(() => p.fromJson("""{"x":{}}"""));
        Assert.Throws<ArgumentException>(() => new OrbParam("""{"a":{},"A":{}}"""));
    }

    [Fact]
    public void Lists_parse_and_print()
    {
        Assert.Equal([1, 2], OrbEntity.parseList<int>("[1,\"2\",{}]"));
        Assert.Empty(OrbEntity.parseList<int>("not json"));
        // An element may be an object or a string that holds an object's JSON.
        var entities = OrbParam.parseList<OrbParam>("""[{"a":"1"},"{\"a\":\"2\"}"]""");
        Assert.Equal(["1", "2"], entities.Select(e => e.get("a")));
        // Text elements are printed without quotes, and a null list prints as an empty one.
        Assert.Equal("[1,x,{\"a\":\"1\"}]", OrbEntity.listToString(new List<object> { 1, "x", entities[0] }));
        Assert.Equal("[]", OrbEntity.listToString(null));
    }

    [Fact]
    public void Implicit_conversions_read_and_write_text()
    {
        OrbParam p = """{"a":"1"}""";
        string? text = p;
        Assert.Equal("""{"a":"1"}""", text);
        Assert.Null((string?)(OrbParam?)null);
        Assert.Equal("""{"a":"1"}""", OrbJsonUtil.OrbEntityToJsonStringWithoutNull(p, null));
    }
}
