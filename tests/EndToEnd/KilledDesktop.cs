using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Engine.Updates;
using Framework.Platform;
using Packer.Signing;

namespace EndToEnd;

/// <summary>
/// The pieces of a test that kills the game while it updates: a copy of the packed update tree,
/// versions signed again with the development key the desktop build packed with, a package
/// pointed at the test's server with the log on, and a run killed at a chosen output line.
/// </summary>
public static class KilledDesktop
{
    private static readonly TimeSpan RoundLimit = TimeSpan.FromSeconds(60);

    public static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>Signs a version folder again: its lists as they are and <paramref name="changed"/> files as they are now, the rest as signed before.</summary>
    public static void Sign(string folder, string version, IEnumerable<string> changed)
    {
        var old = UpdateManifest.Parse(File.ReadAllBytes(Path.Combine(folder, UpdateManifest.FileName)));
        var files = old.Files.ToDictionary(f => f.Key, f => f.Value);
        foreach (var key in changed) files[key] = SignedFile.Of(File.ReadAllBytes(Path.Combine(folder, key)));
        var lists = new[] { "filelist.txt", "basefilelist.txt" }.ToDictionary(l => l, l => SignedFile.Of(File.ReadAllBytes(Path.Combine(folder, l))));
        var manifest = new UpdateManifest(version, old.Expires, lists, files).ToBytes();
        var signingKey = SigningKey.LoadOrCreate(SigningKey.DefaultPath(), out _);
        File.WriteAllBytes(Path.Combine(folder, UpdateManifest.FileName), manifest);
        File.WriteAllBytes(Path.Combine(folder, ManifestSignature.FileName), ManifestSignature.Encode(signingKey.Sign(manifest)));
    }

    /// <summary>Points the package's launch settings at the server on <paramref name="port"/> and switches the log on.</summary>
    public static void PointPackageAtServer(string packagePath, int port)
    {
        using var zip = ZipFile.Open(packagePath, ZipArchiveMode.Update);
        var entry = zip.GetEntry("assets/gameDefine.txt")!;
        string text;
        using (var reader = new StreamReader(entry.Open())) text = reader.ReadToEnd();
        entry.Delete();
        var code = BuildSettings.Current.GetString("debugAccessCode");
        var lines = text.Split('\n').Select(l =>
            l.StartsWith("update_url=", StringComparison.Ordinal) ? $"update_url=http://127.0.0.1:{port}/{{0}}/"
            : l.StartsWith("isShowLog=", StringComparison.Ordinal) ? "isShowLog=" + code
            : l);
        using var writer = new StreamWriter(zip.CreateEntry("assets/gameDefine.txt").Open(), new UTF8Encoding(false));
        writer.Write(string.Join('\n', lines));
    }

    /// <summary>
    /// Runs the game headless without local services and kills it at the first output line for which
    /// <paramref name="stop"/> says so; fails when it never comes. Returns every line it printed.
    /// </summary>
    public static List<string> Run(string packagePath, string dataDir, Func<string, bool> stop, string awaited)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Desktop.dll"), "--headless", "--no-services", "--package", packagePath, "--data-dir", dataDir })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var lines = new List<string>();
        var reached = false;
        // The kill comes from the thread that reads the line, so the game gets as little further as can be.
        var reader = new Thread(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                lock (lines) lines.Add(line);
                if (reached || !stop(line)) continue;
                reached = true;
                process.Kill(entireProcessTree: true);
            }
        }) { IsBackground = true };
        var errors = new StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors) errors.AppendLine(e.Data);
        };
        reader.Start();
        process.BeginErrorReadLine();
        if (!reader.Join(RoundLimit)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        reader.Join(RoundLimit);
        lock (errors) Assert.True(reached, $"the game did not get to {awaited}: " + string.Join('\n', lines.TakeLast(20)) + "\n" + errors);
        lock (lines) return lines.ToList();
    }
}
