using System.IO.Compression;
using Engine.Assets;
using Engine.Bundles;

namespace Packer.Tests;

/// <summary>Reads back what a build wrote, the way the client would.</summary>
public static class PackedOutput
{
    public static Dictionary<string, byte[]> ZipEntries(string zipPath)
    {
        using var zip = ZipFile.OpenRead(zipPath);
        return zip.Entries.ToDictionary(e => e.FullName, e =>
        {
            using var s = e.Open();
            var m = new MemoryStream();
            s.CopyTo(m);
            return m.ToArray();
        });
    }

    /// <summary>A file list as the launcher parses it: key to (CRC, size).</summary>
    public static Dictionary<string, (string Crc, int Size)> FileList(byte[] bytes)
    {
        var list = new Dictionary<string, (string, int)>();
        foreach (var line in System.Text.Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = line.Split('\t');
            Assert.Equal(3, f.Length);
            list[f[0]] = (f[1], int.Parse(f[2]));
        }
        return list;
    }

    /// <summary>Opens a script archive after the client's unmasking.</summary>
    public static Bundle OpenScriptArchive(byte[] masked)
    {
        var data = (byte[])masked.Clone();
        Assert.True(Scramble.UnmaskArchive(data));
        return Bundle.FromBytes(data);
    }

    public static string Crc(byte[] bytes) => System.IO.Hashing.Crc32.HashToUInt32(bytes).ToString("x");
}
