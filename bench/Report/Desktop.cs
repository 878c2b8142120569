using System.Diagnostics;

/// <summary>Publishes the desktop program (compiled ahead, as players get it) into a folder and names its program file.</summary>
internal static class Desktop
{
    public static string Publish(string repository, string folder)
    {
        // Built from scratch in a folder of its own: the ReadyToRun step reuses any compiled image in an
        // obj/ folder that is newer than its assembly, whatever settings made it, so the parts of a
        // composite image left there by an earlier publish would make a program that aborts at start.
        var build = folder + ".build";
        if (Directory.Exists(build)) Directory.Delete(build, recursive: true);
        using var publish = Process.Start(new ProcessStartInfo("dotnet",
            ["publish", Path.Combine(repository, "src", "Desktop"), "-c", "Release", "-o", folder, "--artifacts-path", build])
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
