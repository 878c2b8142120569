using Engine.Core;
using Engine.Rendering;
using Framework.Platform;

namespace Framework.Resources;

/// <summary>The atlas component of an atlas bundle's template: the atlas's sprites.</summary>
[ScriptVisible]
public sealed class AtlasInfos : Component
{
    public Sprite[] spts = [];
}
