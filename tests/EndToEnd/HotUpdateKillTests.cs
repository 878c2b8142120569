using System.Text;
using Engine.Assets;
using Services.Update;

namespace EndToEnd;

/// <summary>
/// The game killed again and again while it fetches the bundles its update left to it, as a
/// player's phone might be: each restart goes on from what the last one saved and wrote,
/// nothing installed is lost or fetched again, and in the end the pack is whole and the next
/// launch fetches nothing.
/// </summary>
public sealed class HotUpdateKillTests() : KilledUpdateFixture("hotkill", throttleAmount: 100)
{
    private const string Installed = "#HotUpdate: installed ";
    private const string PassedBy = "#HotUpdate: pass by ";
    private const string Complete = "#HotUpdate: complete";
    private const int FileCount = 150;
    private const int FileBytes = 16 * 1024;

    private string _version = "";

    [Fact]
    public void Killed_at_many_points_of_the_in_game_update_the_game_installs_everything_once_and_then_fetches_nothing()
    {
        var rounds = new List<Round>();
        // Downloads: each round installs some more files and dies right after one of them (the second
        // round first while it takes the files the first one wrote but did not list yet).
        rounds.Add(Run(Installed, 10));
        rounds.Add(Run(PassedBy, 1));
        while (InstalledSoFar(rounds) < FileCount - 15) rounds.Add(Run(Installed, 12));
        rounds.Add(Run(Complete, 1));
        Assert.True(rounds.Count >= 10, $"only {rounds.Count - 1} kill points");
        Assert.Contains(rounds, r => r.Lines.Any(l => l.Contains(PassedBy, StringComparison.Ordinal)));

        AssertInstalledOnce(rounds);
        Assert.Equal("version=" + _version, File.ReadAllText(Path.Combine(OutDir, "version.txt")));
        Assert.Equal("1", File.ReadAllText(Path.Combine(OutDir, "initPack.txt")));
        Assert.Empty(Directory.EnumerateFiles(OutDir, "*.part", SearchOption.AllDirectories));

        // The next launch has nothing left to fetch, in the launcher or in the game, and no version to record.
        var next = Run("#HotUpdate: 0 files", 1);
        Assert.Empty(next.Requests);
        Assert.DoesNotContain(next.Lines, l => l.StartsWith("update:", StringComparison.Ordinal) || l.Contains("need download:", StringComparison.Ordinal));
    }

    private sealed record Round(List<string> Lines, List<UpdateRequest> Requests);

    private static int InstalledSoFar(List<Round> rounds) =>
        rounds.SelectMany(r => r.Lines).Where(l => l.Contains(Installed + "Android/extra/", StringComparison.Ordinal)).Distinct().Count();

    private void AssertInstalledOnce(List<Round> rounds)
    {
        var listed = File.ReadAllLines(Path.Combine(OutDir, "filelist.txt")).Select(l => l.Split('\t')).ToDictionary(f => f[0], f => f[1]);
        var server = File.ReadAllLines(Path.Combine(ServerRoot, _version, "filelist.txt")).Select(l => l.Split('\t')).ToDictionary(f => f[0], f => f[1]);
        foreach (var key in Keys)
        {
            Assert.Equal(server[key], listed[key]);
            Assert.Equal(server[key], Crc32.ToText(Crc32.Compute(File.ReadAllBytes(Path.Combine(OutDir, key)))));
        }
        // A file the game said it installed is never requested again, in that run or a later one.
        var good = new HashSet<string>();
        foreach (var round in rounds)
        {
            var installed = round.Lines.Where(l => l.Contains(Installed, StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf(Installed, StringComparison.Ordinal) + Installed.Length)..]).ToList();
            foreach (var request in round.Requests)
            {
                var key = request.FilePath[(_version.Length + 1)..];
                Assert.False(good.Contains(key), "fetched again: " + key);
            }
            Assert.Equal(installed.Count, installed.Distinct().Count());
            good.UnionWith(installed);
        }
        Assert.True(good.Count > FileCount / 2);
    }

    /// <summary>Starts the game and kills it at the <paramref name="count"/>-th line containing <paramref name="trigger"/>, or when the update is complete.</summary>
    private Round Run(string trigger, int count)
    {
        var before = Server.Faults.Requests.Count;
        var seen = 0;
        var lines = KilledDesktop.Run(PackagePath, DataDir,
            line => line.Contains(trigger, StringComparison.Ordinal) && ++seen == count || line.Contains(Complete, StringComparison.Ordinal), trigger);
        var requests = Server.Faults.Requests.Skip(before).Where(r => r.FilePath.StartsWith(_version + "/Android/extra/", StringComparison.Ordinal)).ToList();
        return new Round(lines, requests);
    }

    // The announced version gains files only in its full list, which the game fetches while it runs.
    protected override void AddFiles()
    {
        _version = File.ReadAllText(Path.Combine(ServerRoot, "version.txt")).Trim();
        var folder = Path.Combine(ServerRoot, _version);
        var random = new Random(11);
        var lines = new StringBuilder();
        for (var i = 0; i < FileCount; i++)
        {
            var key = $"Android/extra/{i:000}.ab";
            var data = new byte[FileBytes];
            random.NextBytes(data);
            var file = Path.Combine(folder, key);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, data);
            lines.Append(key).Append('\t').Append(Crc32.ToText(Crc32.Compute(data))).Append('\t').Append(FileBytes / 1024).Append('\n');
            Keys.Add(key);
        }
        File.AppendAllText(Path.Combine(folder, "filelist.txt"), lines.ToString());
        KilledDesktop.Sign(folder, _version, Keys);
    }
}
