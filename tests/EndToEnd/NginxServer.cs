using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace EndToEnd;

/// <summary>
/// A stock nginx serving a folder as static files on a free loopback port, with
/// its configuration, logs and temporary files in a folder of its own. Skips the
/// test when nginx is not installed, unless RPG_TEST_NGINX_REQUIRED=1 (as .ci/run sets).
/// </summary>
public sealed class NginxServer : IDisposable
{
    private const string Binary = "/usr/sbin/nginx";
    private readonly Process _process;
    private readonly string _folder;

    public NginxServer(string root)
    {
        if (!File.Exists(Binary))
        {
            if (Environment.GetEnvironmentVariable("RPG_TEST_NGINX_REQUIRED") == "1")
                throw new InvalidOperationException($"{Binary} is missing (Debian package nginx).");
            throw new SkipException("nginx is not installed (Debian package nginx)");
        }
        _folder = DesktopProcess.TempDir("nginx");
        Port = LoopbackPort.Free();
        // Run as root (CI), the workers would drop to "nobody", who cannot read the test's private folders.
        var user = Environment.UserName == "root" ? "user root;\n" : "";
        File.WriteAllText(Path.Combine(_folder, "nginx.conf"), $$"""
            {{user}}daemon off;
            worker_processes 1;
            pid {{_folder}}/nginx.pid;
            error_log {{_folder}}/error.log warn;
            events { worker_connections 256; }
            http {
                default_type application/octet-stream;
                access_log {{_folder}}/access.log;
                client_body_temp_path {{_folder}}/client_body;
                proxy_temp_path {{_folder}}/proxy;
                fastcgi_temp_path {{_folder}}/fastcgi;
                uwsgi_temp_path {{_folder}}/uwsgi;
                scgi_temp_path {{_folder}}/scgi;
                server {
                    listen 127.0.0.1:{{Port}};
                    root {{Path.GetFullPath(root)}};
                }
            }
            """);
        var start = new ProcessStartInfo(Binary) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-p", _folder, "-c", Path.Combine(_folder, "nginx.conf") }) start.ArgumentList.Add(a);
        _process = Process.Start(start)!;
        WaitUntilListening();
    }

    public int Port { get; }

    /// <summary>The request lines nginx logged so far ("GET /path HTTP/1.1" with its status).</summary>
    public IReadOnlyList<string> Requests()
    {
        var log = Path.Combine(_folder, "access.log");
        return File.Exists(log) ? File.ReadAllLines(log) : [];
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private void WaitUntilListening()
    {
        // nginx has bound its port once a connection is accepted; until then it is still starting (or has failed).
        for (var attempt = 0; attempt < 200; attempt++)
        {
            if (_process.HasExited) throw new InvalidOperationException("nginx did not start: " + _process.StandardError.ReadToEnd());
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        throw new TimeoutException("nginx did not listen on port " + Port);
    }
}
