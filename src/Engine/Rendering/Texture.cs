using Engine.Assets;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// A picture in memory: RGBA pixels, top row first. The window backend uploads it
/// on first draw and keeps the upload in <see cref="BackendHandle"/>.
/// </summary>
public sealed class Texture : IReleasable
{
    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Set by the backend that uploaded it; bump <see cref="Version"/> after editing pixels.</summary>
    public object? BackendHandle { get; set; }

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public bool IsReleased { get; private set; }

    public void Release() => IsReleased = true;

    /// <summary>A texture of one colour.</summary>
    public static Texture Solid(int width, int height, Color color, string name = "")
    {
        var px = new byte[width * height * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = color.R; px[i + 1] = color.G; px[i + 2] = color.B; px[i + 3] = color.A;
        }
        return new Texture(width, height, px, name);
    }

    /// <summary>Decodes PNG or JPEG bytes; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static unsafe Texture Decode(byte[] encoded, string name = "")
    {
        var kind = encoded.Length > 3 && encoded[0] == 0x89 && encoded[1] == (byte)'P' ? ".png"
            : encoded.Length > 2 && encoded[0] == 0xFF && encoded[1] == 0xD8 ? ".jpg"
            : throw new InvalidDataException($"Picture {name} is neither PNG nor JPEG.");
        var image = Raylib.LoadImageFromMemory(kind, encoded);
        if (image.Data == null) throw new InvalidDataException($"Picture {name} could not be decoded.");
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new Texture(image.Width, image.Height, bytes, name);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
