using Engine.Rendering;

namespace Desktop.Scenes.Map;

/// <summary>
/// The block view's tile texture, cut into quarters: ground, wall, blue ground,
/// safety area, hiding place and (for unknown types) a dark tile, each with a
/// darker rim so the cells read as a grid.
/// </summary>
public static class TileTexture
{
    private const int Tile = 32;

    // By block type: the tile's column and row from the top left, and its colour.
    private static readonly (int Column, int Row, Color Color)[] Tiles =
    [
        (0, 0, new Color(200, 196, 180)),
        (1, 0, new Color(150, 40, 36)),
        (0, 1, new Color(60, 110, 200)),
        (1, 1, new Color(70, 170, 80)),
        (0, 2, new Color(120, 90, 150)),
        (1, 2, new Color(30, 30, 30)),
    ];

    public static Texture Create()
    {
        const int size = Tile * 4;
        var pixels = new byte[size * size * 4];
        foreach (var (column, row, color) in Tiles)
            for (var y = 0; y < Tile; y++)
                for (var x = 0; x < Tile; x++)
                {
                    var rim = x < 2 || y < 2 || x >= Tile - 2 || y >= Tile - 2;
                    var i = ((row * Tile + y) * size + column * Tile + x) * 4;
                    pixels[i] = (byte)(rim ? color.R * 3 / 4 : color.R);
                    pixels[i + 1] = (byte)(rim ? color.G * 3 / 4 : color.G);
                    pixels[i + 2] = (byte)(rim ? color.B * 3 / 4 : color.B);
                    pixels[i + 3] = 255;
                }
        return new Texture(size, size, pixels, "block tiles");
    }
}
