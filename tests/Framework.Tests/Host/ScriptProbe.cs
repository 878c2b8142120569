namespace Framework.Tests.Host;

/// <summary>A host class test scripts call to leave a trace the test can read.</summary>
public static class ScriptProbe
{
    public static readonly List<string> Calls = new();

    public static void Note(string text) => Calls.Add(text);
}
