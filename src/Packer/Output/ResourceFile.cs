namespace Packer.Output;

/// <summary>One file of a resource version: its key ("Android/" + path), bytes, CRC text and size in kilobytes.</summary>
public sealed class ResourceFile
{
    public ResourceFile(string key, byte[] bytes, bool isBase)
    {
        Key = key;
        Bytes = bytes;
        IsBase = isBase;
        Crc = CrcText.Of(bytes);
        SizeKb = (int)((bytes.LongLength + 1023) / 1024);
    }

    public string Key { get; }

    public byte[] Bytes { get; }

    /// <summary>Listed in the base file list.</summary>
    public bool IsBase { get; }

    public string Crc { get; }

    /// <summary>Kilobytes rounded up, so that no file that exists counts as 0.</summary>
    public int SizeKb { get; }
}
