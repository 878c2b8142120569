using System.Diagnostics;

/// <summary>Publishes the desktop program (compiled ahead, as players get it) into a folder and names its program file.</summary>
internal static class Desktop
{
    public static string Publish(string repository, string folder)
    {
        using var publish = Process.Start(new ProcessStartInfo("dotnet", ["publish", Path.Combine(repository, "src", "Desktop"), "-c", "Release", "-o", folder])
        {
            RedirectStandardOutput = true, UseShellExecute = false,
        })!;
        var output = publish.StandardOutput.ReadToEnd();
        publish.WaitForExit();
        if (publish.ExitCode != 0) throw new InvalidOperationException("publishing the desktop program failed:\n" + output);
        var program = Path.Combine(folder, "Desktop");
        return File.Exists(program) ? program : program + ".dll";
    }
}
