using System.Globalization;

namespace Services.Update;

/// <summary>
/// <c>update --root DIR [--port N] [fault switches]</c>: serves a Packer update
/// root on 127.0.0.1 until Ctrl+C or SIGTERM. Port 0 (the default) picks a free
/// port; the update URL template to give clients is printed. Each fault switch
/// names a file path (or "*") and how many requests it spoils, or for the
/// timing switches how slow to be.
/// </summary>
public static class UpdateCommand
{
    public const string Name = "update";
    public const string Usage = "update --root DIR [--port N] " + SwitchUsage + " " + TrustSwitchOptions.Usage;

    public const string SwitchUsage =
        "[--fail PATH[:N]] [--html PATH[:N]] [--wrong-bytes PATH[:N]] [--stall PATH[:N]] [--drop PATH[:N]] [--slow PATH:MS] [--throttle PATH:KBPS]";

    public static int Run(string[] args)
    {
        var port = 0;
        string? root = null;
        var faults = new UpdateFaults();
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--port" when int.TryParse(value, out var p) && p is >= 0 and <= 65535:
                    port = p;
                    i++;
                    break;
                case "--root" when !string.IsNullOrWhiteSpace(value):
                    root = value;
                    i++;
                    break;
                default:
                    if (TrustSwitchOptions.TryParse(args[i], value, out var trust))
                    {
                        faults.Trust.Add(trust);
                        i++;
                        break;
                    }
                    if (!TryParseSwitch(args[i], value, out var fault)) return Fail($"bad option \"{args[i]}\" or its value; usage: {Usage}", 2);
                    faults.Add(fault);
                    i++;
                    break;
            }
        }
        if (root == null) return Fail("--root DIR is required; usage: " + Usage, 2);

        UpdateServer server;
        try
        {
            server = UpdateServer.Start(root, port, faults);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            return Fail($"cannot serve {root} on 127.0.0.1:{port}: {e.Message}", 1);
        }
        Console.WriteLine($"update server: {server.UrlTemplate} serving {server.Root} (Ctrl+C stops)");
        WaitForStop();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }

    /// <summary>
    /// One fault switch and its value: "PATH" or "PATH:N" (N requests, default 1 for
    /// --fail and every request for the others); the timing switches need "PATH:AMOUNT".
    /// </summary>
    public static bool TryParseSwitch(string option, string? value, out UpdateFault fault)
    {
        fault = null!;
        UpdateFaultKind kind;
        switch (option)
        {
            case "--fail": kind = UpdateFaultKind.Fail; break;
            case "--html": kind = UpdateFaultKind.HtmlPage; break;
            case "--wrong-bytes": kind = UpdateFaultKind.WrongBytes; break;
            case "--stall": kind = UpdateFaultKind.Stall; break;
            case "--drop": kind = UpdateFaultKind.DropMidBody; break;
            case "--slow": kind = UpdateFaultKind.Slow; break;
            case "--throttle": kind = UpdateFaultKind.Throttle; break;
            default: return false;
        }
        if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal)) return false;
        var colon = value.LastIndexOf(':');
        var path = colon < 0 ? value : value[..colon];
        int? number = null;
        if (colon >= 0)
        {
            if (!int.TryParse(value[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1) return false;
            number = n;
        }
        if (path.Length == 0) return false;
        var timing = kind is UpdateFaultKind.Slow or UpdateFaultKind.Throttle;
        if (timing && number == null) return false;
        fault = timing ? new UpdateFault(kind, path, Amount: number!.Value)
            : new UpdateFault(kind, path, number ?? (kind == UpdateFaultKind.Fail ? 1 : int.MaxValue));
        return true;
    }

    /// <summary>Blocks until Ctrl+C or SIGTERM.</summary>
    public static void WaitForStop() => StopSignal.Wait();

    private static int Fail(string message, int code)
    {
        Console.Error.WriteLine("update: " + message);
        return code;
    }
}
