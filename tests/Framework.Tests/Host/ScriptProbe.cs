namespace Framework.Tests.Host;

/// <summary>A host class test scripts call to leave a trace the test can read.</summary>
public static class ScriptProbe
{
    public static readonly List<string> Calls = new();

    public static void Note(string text) => Calls.Add(text);

    /// <summary>A host call that fails, as one reaching a platform service the process lacks.</summary>
    public static void Fail() => throw new InvalidOperationException("no such service in this process");

    /// <summary>A full collection from inside a script call: the runtime walks the whole stack, script frames included.</summary>
    public static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }
}
