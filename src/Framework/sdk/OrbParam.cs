namespace OrbSDK;

/// <summary>
/// The parameter and result object of SDK calls, with the reserved keys of
/// the callback channel. A text that is not a JSON object is kept whole
/// under <see cref="KEY_RESULT"/>.
/// </summary>
[Framework.Platform.ScriptVisible]
public class OrbParam : OrbEntity
{
    public const string KEY_ID = "_id_";
    public const string KEY_API = "_api_";
    public const string KEY_KEEP = "_keep_";
    public const string KEY_RESULT = "_result_";

    public OrbParam()
    {
    }

    public OrbParam(string? json) => fromJson(json);

    public override void fromJson(string? json)
    {
        if (json == null) return;
        if (json.Length > 1 && json[0] == '{') base.fromJson(json);
        else put(KEY_RESULT, json);
    }

    public OrbEntity putResult(string? value) => put(KEY_RESULT, value);

    public string? getReslut() => get(KEY_RESULT);

    public T getReslut<T>(T defaultValue) => get(KEY_RESULT, defaultValue);

    public OrbEntity putResultObj(object? value) => putObj(KEY_RESULT, value);

    public object? getReslutObj() => getObj(KEY_RESULT);

    public static implicit operator OrbParam(string? json) => new(json);
}
