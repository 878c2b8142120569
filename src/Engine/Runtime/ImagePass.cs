using Engine.Rendering;

namespace Engine.Runtime;

/// <summary>One image copy a headless frame asked for: from where, to where (null: onto the screen), through which material pass.</summary>
public readonly record struct ImagePass(RenderTarget Source, RenderTarget? Destination, Material? Material, int Pass);
