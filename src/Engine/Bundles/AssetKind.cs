namespace Engine.Bundles;

/// <summary>What an asset's bytes are, and so what taking it out of a bundle gives.</summary>
public enum AssetKind : byte
{
    /// <summary>UTF-8 text; taken out as <see cref="Assets.TextAsset"/>.</summary>
    Text = 1,

    /// <summary>Raw bytes; taken out as a byte array.</summary>
    Bytes = 2,

    /// <summary>A PNG or JPEG picture; taken out as a decoded <see cref="Rendering.Texture"/>.</summary>
    Texture = 3,

    /// <summary>A TrueType font file; taken out as <see cref="Rendering.FontAsset"/>.</summary>
    Font = 4,

    /// <summary>An object template as JSON text; taken out as <see cref="Assets.TemplateAsset"/>.</summary>
    Template = 5,

    /// <summary>The dependency manifest; taken out as <see cref="BundleManifest"/>.</summary>
    Manifest = 6,
}
