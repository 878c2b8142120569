using System.Text;
using Services.Update;

namespace EndToEnd;

/// <summary>
/// The launcher killed again and again while it downloads and installs an update, as a
/// player's phone might be: each restart goes on from what the last one left, and in
/// the end the installation is whole and nothing good was fetched twice.
/// </summary>
public sealed class KillTests() : KilledUpdateFixture("kill", throttleAmount: 150)
{
    private const string Version = "1.0.3";
    private const string Finished = "download all done.";
    private const int FileCount = 300;
    private const int FileBytes = 16 * 1024;

    // Kills while files are being staged: planned by how many files are staged, so a slow machine
    // that stages a few more before a kill lands still gets every one of them.
    private const int DownloadKills = 20;


    [Fact]
    public void Killed_at_twenty_points_of_download_and_install_the_launcher_still_installs_everything_once()
    {
        var lines = new List<List<string>>();
        // Download: round i dies once the i-th share of the files is staged (at least one more each round),
        // in the middle of the next ones. The launcher says "WriteTmpFile:" for each file it stages.
        for (var i = 1; i <= DownloadKills; i++)
        {
            var target = i * (FileCount - 10) / DownloadKills;
            lines.Add(Run("WriteTmpFile:", Math.Max(1, target - StagedOnDisk())));
            Assert.True(StagedOnDisk() < FileCount, $"everything was staged after {i} rounds");
        }
        // The install: one run stops half-way, a file in the way of one of them (as a kill in the middle of the
        // install would leave it: some files moved into the data directory, its list not yet written); then
        // runs die while the staged and moved copies are checked, while the rest are moved, and once the list is written.
        var blocked = Path.Combine(OutDir, Keys[FileCount / 2]);
        Directory.CreateDirectory(blocked);
        lines.Add(Run("install: " + Keys[FileCount / 2 - 1], 1));
        Assert.True(File.Exists(Path.Combine(OutDir, Keys[0])));
        Assert.DoesNotContain(Keys[0], File.ReadAllText(Path.Combine(OutDir, "filelist.txt")));
        Directory.Delete(blocked);
        foreach (var (line, count) in new[] { ("download pass by:", 1), ("download pass by:", 200), ("install:", 1), ("WriteText: filelist.txt ok!", 1) })
        {
            lines.Add(Run(line, count));
            if (lines[^1].Contains(Finished)) break;
        }
        // A last run has nothing left to fetch.
        var last = Run(Finished, 1);
        Assert.Contains("need download: 0", last);
        lines.Add(last);

        var killed = lines.Where(r => !r.Contains(Finished)).ToList();
        // The planned download kills and the blocked install are kill points whatever the machine's speed.
        Assert.True(killed.Count >= DownloadKills + 1, $"only {killed.Count} kill points");
        InstalledUpdate.AssertComplete(ServerRoot, Version, PackagePath, DataDir);
        AssertNothingGoodFetchedTwice(lines);
    }

    private int StagedOnDisk()
    {
        var staged = Path.Combine(DataDir, "out_tmp", "Android", "extra");
        return Directory.Exists(staged) ? Directory.EnumerateFiles(staged, "*.ab").Count() : 0;
    }

    /// <summary>
    /// Starts the launcher and kills it at the <paramref name="count"/>-th line that starts with
    /// <paramref name="trigger"/> (or once it has installed everything); returns its lines.
    /// </summary>
    private List<string> Run(string trigger, int count)
    {
        var seen = 0;
        return KilledDesktop.Run(PackagePath, DataDir,
            line => line.StartsWith(trigger, StringComparison.Ordinal) && ++seen == count || line == Finished, trigger);
    }

    // A file counts as good once the launcher said it staged it; it must never be requested after that.
    private static void AssertNothingGoodFetchedTwice(List<List<string>> rounds)
    {
        var good = new HashSet<string>();
        foreach (var round in rounds)
        {
            foreach (var line in round)
                if (line.StartsWith("download file:Android/", StringComparison.Ordinal))
                    Assert.False(good.Contains(line["download file:".Length..]), "fetched again: " + line);
            foreach (var line in round)
                if (line.StartsWith("WriteTmpFile: ", StringComparison.Ordinal)) good.Add(line["WriteTmpFile: ".Length..^" ok!".Length]);
        }
        // (A file staged in the moment before a kill is not said to be, and is passed by later.)
        Assert.True(good.Count > FileCount / 2);
    }

    protected override void AddFiles()
    {
        var from = Path.Combine(ServerRoot, File.ReadAllText(Path.Combine(ServerRoot, "version.txt")).Trim());
        var to = Path.Combine(ServerRoot, Version);
        KilledDesktop.CopyTree(from, to);
        var random = new Random(7);
        var lines = new StringBuilder();
        for (var i = 0; i < FileCount; i++)
        {
            var key = $"Android/extra/{i:000}.ab";
            var data = new byte[FileBytes];
            random.NextBytes(data);
            var file = Path.Combine(to, key);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, data);
            lines.Append(key).Append('\t').Append(InstalledUpdate.Crc(data)).Append('\t').Append(FileBytes / 1024).Append('\n');
            Keys.Add(key);
        }
        File.AppendAllText(Path.Combine(to, "filelist.txt"), lines.ToString());
        File.AppendAllText(Path.Combine(to, "basefilelist.txt"), lines.ToString());
        // Signed with the development key the desktop build packed the package with, so the package trusts it.
        KilledDesktop.Sign(to, Version, Keys);
        File.WriteAllText(Path.Combine(ServerRoot, "version.txt"), Version + "\n");
    }
}
