using System.Runtime.InteropServices;

namespace Services.Update;

/// <summary>
/// <c>update --root DIR [--port N]</c>: serves a Packer update root on
/// 127.0.0.1 until Ctrl+C or SIGTERM. Port 0 (the default) picks a free port;
/// the update URL template to give clients is printed.
/// </summary>
public static class UpdateCommand
{
    public const string Name = "update";
    public const string Usage = "update --root DIR [--port N]";

    public static int Run(string[] args)
    {
        var port = 0;
        string? root = null;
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
                    return Fail($"bad option \"{args[i]}\" or its value; usage: {Usage}", 2);
            }
        }
        if (root == null) return Fail("--root DIR is required; usage: " + Usage, 2);

        using var stop = new ManualResetEventSlim();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        Console.CancelKeyPress += onCancel;
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Set();
        });
        UpdateServer server;
        try
        {
            server = UpdateServer.Start(root, port);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            return Fail($"cannot serve {root} on 127.0.0.1:{port}: {e.Message}", 1);
        }
        Console.WriteLine($"update server: {server.UrlTemplate} serving {server.Root} (Ctrl+C stops)");
        stop.Wait();
        Console.CancelKeyPress -= onCancel;
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }

    private static int Fail(string message, int code)
    {
        Console.Error.WriteLine("update: " + message);
        return code;
    }
}
