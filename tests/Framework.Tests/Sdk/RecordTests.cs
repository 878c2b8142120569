/*
 * Checks the JSON contract of the SDK's record types: how keys are spelled and ordered, what
 * happens to unknown keys, and how records convert from and to text. One theory walks a table of
 * types and keys by reflection, fills a record with sample values, writes it, reads it back and
 * compares the two texts. The other tests compare against literal JSON for reading in another
 * case, the login check, nested location points and the share factory. No test changes state that
 * another one reads.
 */
using System.Reflection;
using OrbSDK;
using OrbSDK.Platform;
using OrbSDK.Share;

namespace Framework.Tests.Sdk;

public class RecordTests
{
    /// <summary>
    /// The order of the keys matters as much as their spelling, because the round trip compares
    /// them in sequence with the keys written to JSON. A type with an empty list, such as
    /// Handshank, must write nothing but the extra key.
    /// </summary>
    public static TheoryData<Type, string[]> Records => new()
    {
        { typeof(PlatformInfo), ["orbgid", "orbpid", "orbpidraw", "orbptag", "orbptagraw", "channelOrb", "channelSY"] },
        { typeof(DeviceInfo), ["deviceId", "deviceName", "deviceType", "appVersion", "sdkVersion", "osVersion", "networkName", "operatorName", "packageName"] },
        { typeof(OrbUser), ["uid", "name"] },
        { typeof(OrbRole), ["roleId", "roleName", "roleLevel", "serverId", "serverName"] },
        { typeof(OauthInfo), ["code", "msg", "content"] },
        { typeof(ProductInfo), ["price", "productId", "productName", "productDesc", "productCount", "rate", "coinName", "uid", "serverId", "roleId", "roleName", "roleLevel", "callbackInfo"] },
        { typeof(ShareData), ["url", "qrdata", "qrcode", "fullurl", "iconurl", "title", "desc"] },
        { typeof(ShareItem), ["shareType", "title", "desc", "link", "imagePath", "imageUrl", "thumbPath", "uid", "roleId", "roleName", "serverId"] },
        { typeof(MapLocationData), ["latitude", "longitude", "altitude", "accuracy", "name", "address", "nation", "province", "city", "district", "town", "village", "street", "streetNo", "poiList"] },
        { typeof(MapLocationPOI), ["name", "address", "catalog", "distance", "latitude", "longitude", "uid", "direction"] },
        { typeof(Handshank), [] },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Every_record_round_trips_under_its_exact_keys(Type type, string[] keys)
    {
        var record = (OrbEntity)Activator.CreateInstance(type)!;
        var n = 0;
        foreach (var key in keys)
        {
            // GetProperty matches case exactly and returns null for a missing name, so a
            // misspelled key in the table fails the test on the next line.
            var property = type.GetProperty(key)!;
            // The counter rises before use, so neighbouring string keys get different values:
            // orbgid receives v1, orbpid v2.
            property.SetValue(record, SampleFor(property.PropertyType, ++n));
        }
        // A key without a property goes in last, to show that unknown keys survive the round trip
        // too.
        record.put("extra", "kept");
        var json = record.toJson();

        var back = (OrbEntity)Activator.CreateInstance(type, json)!;
        Assert.Equal(json, back.toJson());
        Assert.Equal("kept", back.get("extra"));
        // Reads the names back with an independent JSON parser that keeps their order, so this
        // check does not depend on the records' own reader.
        var written = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject().Select(kv => kv.Key).ToArray();
        Assert.Equal([.. keys, "extra"], written);
    }

    /// <summary>
    /// Types are matched exactly, so a record property of another type, even a nullable int, ends
    /// in the exception until it gets an arm here.
    /// </summary>
    private static object SampleFor(Type type, int n) => type switch
    {
        _ when type == typeof(string) => "v" + n,
        _ when type == typeof(int) => n,
        _ when type == typeof(OrbUser) => new OrbUser { uid = "u" + n, name = "名" },
        _ when type == typeof(List<MapLocationPOI>) => new List<MapLocationPOI> { new() { name = "p1", uid = "1" }, new() { name = "p2" } },
        _ => throw new ArgumentException(type.FullName),
    };

    [Fact]
    public void Record_types_have_the_text_constructor_and_conversions()
    {
        // The or joins only the two namespace patterns, and the subclass test applies to both.
        // IsSubclassOf is false for OrbParam itself, so the base class is not checked.
        foreach (var type in typeof(PlatformInfo).Assembly.GetTypes().Where(t => t.Namespace is "OrbSDK.Platform" or "OrbSDK.Share" && t.IsSubclassOf(typeof(OrbParam))))
        {
            Assert.NotNull(type.GetConstructor([typeof(string)]));
            // op_Implicit is the name C# gives implicit conversion operators. The return type
            // picks the one that produces the record, not the one that produces a string.
            Assert.Contains(type.GetMethods(BindingFlags.Public | BindingFlags.Static), m => m.Name == "op_Implicit" && m.ReturnType == type);
        }
        PlatformInfo fromText = """{"orbpid":"9"}""";
        Assert.Equal("9", fromText.orbpid);
        // The cast calls the record's conversion operator with null, which must hand back null and
        // not throw.
        Assert.Null((string?)(PlatformInfo?)null);
    }

    [Fact]
    public void Keys_spelled_in_another_case_fill_the_property_and_are_written_as_declared()
    {
        var info = new PlatformInfo("""{"ORBGID":"g","ChannelSY":"270"}""");
        Assert.Equal("g", info.orbgid);
        Assert.Equal("270", info.channelSY);
        Assert.Equal("""{"orbgid":"g","channelSY":"270"}""", info.toJson());
    }

    [Fact]
    public void Unknown_keys_are_kept_and_written_after_the_known_ones()
    {
        var device = new DeviceInfo("""{"future":"x","deviceId":"d"}""");
        Assert.Equal("x", device.getDictionary()["future"]);
        // The unknown key came first in the input yet is written last, so output order follows the
        // declared keys and not the text that was read.
        Assert.Equal("""{"deviceId":"d","future":"x"}""", device.toJson());
    }

    /// <summary>
    /// Code and uid are both needed: code -1 fails despite a uid, and a missing content gives false
    /// without throwing.
    /// </summary>
    [Theory]
    [InlineData("""{"code":1,"content":{"uid":"u1"}}""", true)]
    [InlineData("""{"code":1,"content":{"uid":""}}""", false)]
    [InlineData("""{"code":1}""", false)]
    [InlineData("""{"code":-1,"content":{"uid":"u1"}}""", false)]
    public void A_login_check_succeeds_only_with_code_one_and_a_uid(string json, bool expected) =>
        Assert.Equal(expected, new OauthInfo(json).isOauthSucc());

    [Fact]
    public void Location_points_are_read_as_records()
    {
        var fix = new MapLocationData("""{"city":"c","poiList":[{"name":"a","distance":"12"},{"name":"b"}]}""");
        Assert.Equal(["a", "b"], fix.poiList!.Select(p => p.name));
        Assert.Equal("12", fix.poiList![0].distance);
    }

    [Fact]
    public void Share_factory_sets_only_its_kind_of_keys()
    {
        // Keys the factory did not set are left out of the JSON. Output follows key order, not
        // argument order: the image path is passed first but written after desc.
        Assert.Equal("""{"shareType":"imageWithText","desc":"hi","imagePath":"a.png"}""", ShareFactory.createImageWithText("a.png", "hi").toJson());
        Assert.Equal("""{"shareType":"text","desc":"t"}""", ShareFactory.createText("t").toJson());
        Assert.Equal("""{"shareType":"image","imagePath":"i"}""", ShareFactory.createImage("i").toJson());
        Assert.Equal("""{"shareType":"link","title":"a","desc":"b","link":"c","thumbPath":"d"}""", ShareFactory.createLink("a", "b", "c", "d").toJson());
    }
}
