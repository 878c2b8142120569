using Engine.Core;

namespace Framework.Map;

/// <summary>Marks a map scene with its ids; the map tools read them.</summary>
public sealed class MapInfo : Component
{
    public int MapId { get; set; }

    public int MapLevel { get; set; }

    public int MapType { get; set; } = 1;
}
