namespace Framework.Map;

/// <summary>What a cell is; values from <see cref="max"/> up are blocked everywhere.</summary>
public enum BlockType
{
    /// <summary>Plain ground.</summary>
    white = 0,

    /// <summary>Wall.</summary>
    red = 1,

    /// <summary>Ground the player may walk on but automatic movement avoids.</summary>
    blue = 2,

    /// <summary>Safety area.</summary>
    green = 3,

    /// <summary>Hiding place.</summary>
    grep = 4,

    /// <summary>The number of types; this and higher values are blocked.</summary>
    max = 5,
}
