using System.Text;

namespace Engine.Assets;

/// <summary>A text asset: raw bytes, with the text decoded as UTF-8 on first use.</summary>
public sealed class TextAsset(string name, byte[] bytes) : IReleasable
{
    private string? _text;

    public string Name { get; } = name;

    public byte[] Bytes { get; } = bytes;

    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);

    public bool IsReleased { get; private set; }

    public void Release() => IsReleased = true;
}
