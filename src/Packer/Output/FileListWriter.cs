using System.Text;

namespace Packer.Output;

/// <summary>
/// The file list format: one line per file, key TAB CRC text TAB size in
/// kilobytes, each ended by a line feed, UTF-8 without a byte-order mark.
/// Lines are in ordinal key order so the output does not change between builds.
/// </summary>
public static class FileListWriter
{
    public static byte[] Write(IEnumerable<ResourceFile> files)
    {
        var text = new StringBuilder();
        foreach (var f in files.OrderBy(f => f.Key, StringComparer.Ordinal))
            text.Append(f.Key).Append('\t').Append(f.Crc).Append('\t').Append(f.SizeKb).Append('\n');
        return new UTF8Encoding(false).GetBytes(text.ToString());
    }
}
