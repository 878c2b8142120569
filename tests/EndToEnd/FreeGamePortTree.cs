namespace EndToEnd;

/// <summary>
/// A copy of the packed update tree whose server list names a free loopback port, so that
/// clients started with <see cref="Args"/> meet on a game server of their own rather than on
/// whatever holds the build settings' port.
/// </summary>
public sealed class FreeGamePortTree
{
    private const string ServerListFile = "serverlist.txt";

    public FreeGamePortTree()
    {
        Root = Path.Combine(DesktopProcess.TempDir("free-port"), "server");
        KilledDesktop.CopyTree(Path.Combine(AppContext.BaseDirectory, "packed", "server"), Root);
        Port = LoopbackPort.Free();
        var list = Path.Combine(Root, ServerListFile);
        File.WriteAllLines(list, File.ReadAllLines(list).Select(WithPort));
    }

    public string Root { get; }

    public int Port { get; }

    /// <summary>The options that serve this tree and start the run's game server on <see cref="Port"/>.</summary>
    public string[] Args => ["--server-root", Root, "--game-port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture)];

    // Server lines are id|name|host|port|state; comments and blank lines stay as they are.
    private string WithPort(string line)
    {
        if (line.Length == 0 || line.StartsWith('#')) return line;
        var fields = line.Split('|');
        if (fields.Length != 5) throw new InvalidDataException($"{ServerListFile}: not id|name|host|port|state: {line}");
        fields[3] = Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Join('|', fields);
    }
}
