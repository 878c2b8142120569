namespace Desktop.Native;

/// <summary>An android.net.Uri made by the static "parse": it keeps the text it was parsed from.</summary>
public sealed class SimulatedUri(string text) : SimulatedJavaObject("android.net.Uri")
{
    public string Text { get; } = text;

    public override string ToString() => Text;

    protected override object? Invoke(string method, object?[] args) =>
        method == "toString" && args.Length == 0 ? Text : throw NoSuchMethod(method, args);
}
