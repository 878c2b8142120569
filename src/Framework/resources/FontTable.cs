using Engine.Core;
using Engine.Rendering;
using Framework.Platform;

namespace Framework.Resources;

/// <summary>The component of the font table template ("FontPrefab"): the game's named fonts.</summary>
[ScriptVisible]
public sealed class FontTable : Component
{
    public FontAsset[] fonts = [];
}
