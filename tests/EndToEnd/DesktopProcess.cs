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

    /// <summary>
    /// Starts the program headless and hands back the running process, whose output lines
    /// are collected as they come, so a test can start a second one once the first has
    /// reached a point.
    /// </summary>
    public static Running Launch(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return new Running(Process.Start(start)!);
    }

    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly List<string> _lines = new();
        private readonly Task<string> _error;

        internal Running(Process process)
        {
            _process = process;
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (_lines)
                {
                    _lines.Add(e.Data);
                    Monitor.PulseAll(_lines);
                }
            };
            _process.BeginOutputReadLine();
            _error = _process.StandardError.ReadToEndAsync();
        }

        public string Output
        {
            get
            {
                lock (_lines) return string.Join('\n', _lines);
            }
        }

        /// <summary>Blocks until a line containing <paramref name="text"/> has been printed; false when the process ended or the limit passed first.</summary>
        public bool WaitForLine(string text, TimeSpan limit)
        {
            var end = DateTime.UtcNow + limit;
            lock (_lines)
            {
                while (!_lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
                {
                    var left = end - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || _process.HasExited) return _lines.Any(l => l.Contains(text, StringComparison.Ordinal));
                    Monitor.Wait(_lines, TimeSpan.FromMilliseconds(Math.Min(left.TotalMilliseconds, 200)));
                }
                return true;
            }
        }

        /// <summary>Waits for the process to end; the exit code and its standard error.</summary>
        public Result Finish(TimeSpan limit)
        {
            if (!_process.WaitForExit(limit))
            {
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException("Desktop did not finish in time:\n" + Output);
            }
            _process.WaitForExit();
            return new Result(_process.ExitCode, Output, _error.Result);
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }

    public static string TempDir(string name) => Directory.CreateTempSubdirectory(name).FullName;
}
