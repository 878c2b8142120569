namespace Engine.Web;

/// <summary>Fields of a form POST, sent as application/x-www-form-urlencoded in the order added.</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public WebForm AddField(string name, string value)
    {
        _fields.Add(new(name, value));
        return this;
    }

    public WebForm AddField(string name, long value) => AddField(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
