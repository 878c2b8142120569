using System.Diagnostics;

namespace EndToEnd;

/// <summary>Runs the game program as a child process, as a player or a scripter would, with a time limit.</summary>
public static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(TimeSpan limit, params string[] args) => Start(limit, [], args);

    /// <summary>Runs another program built beside the game (Packer, Services) the same way.</summary>
    public static Result RunProgram(TimeSpan limit, string program, params string[] args) =>
        Start(limit, [], args, program: program);

    /// <summary>Runs with environment variables changed (a null value removes the variable).</summary>
    public static Result RunWithEnvironment(TimeSpan limit, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Start(limit, [], args, environment);

    /// <summary>Runs with a window: on the current display, or under xvfb-run when there is none.</summary>
    public static Result RunWithDisplay(TimeSpan limit, params string[] args)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Start(limit, [], args);
        if (!File.Exists("/usr/bin/xvfb-run"))
            throw new InvalidOperationException("The window test needs a display or xvfb-run (Debian package xvfb).");
        return Start(limit, ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"], args);
    }

    private static Result Start(TimeSpan limit, string[] wrapper, string[] args,
        IReadOnlyDictionary<string, string?>? environment = null, string program = "Desktop")
    {
        var start = new ProcessStartInfo(wrapper.Length > 0 ? wrapper[0] : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var w in wrapper.Skip(1)) start.ArgumentList.Add(w);
        if (wrapper.Length > 0) start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program + ".dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Desktop did not finish within {limit}: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    public static string TempDir(string name) => Directory.CreateTempSubdirectory(name).FullName;
}
