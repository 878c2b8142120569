/*
 * Gives the version resolver the finished bytes of a bundle. Compile answers from a cache when it
 * can; otherwise it takes each asset's bytes from the content folder or the generator, lets Check
 * refuse bad ones, and hands the rest to one writer in layout order. A ContentError ends the call
 * and leaves that bundle uncached.
 */
using System.Text.Json;
using Engine.Bundles;
using Engine.Rendering;
using Packer.Layout;

namespace Packer.Build;

/// <summary>
/// Turns a bundle definition into bundle bytes, checking each asset on the way
/// (a template must be JSON, a texture a decodable PNG or JPEG, a font a TrueType
/// or OpenType file). Each definition is compiled once.
/// </summary>
public sealed class BundleCompiler(ContentFolder content)
{
    /// <summary>
    /// Keyed by object, not by name: an update that redefines a bundle brings a new object and gets
    /// a new entry, while a definition carried over yields the same array again, so callers must
    /// not modify it.
    /// </summary>
    private readonly Dictionary<BundleDefinition, byte[]> _compiled = new(ReferenceEqualityComparer.Instance);

    public byte[] Compile(BundleDefinition bundle)
    {
        if (_compiled.TryGetValue(bundle, out var done)) return done;
        var writer = new BundleWriter(bundle.IsScene);
        foreach (var asset in bundle.Assets)
        {
            // The bundle name is part of the seed, so the same asset name in two bundles gives
            // different data.
            var bytes = asset.GeneratedKilobytes > 0
                ? GeneratedData.Make(bundle.Name + "/" + asset.Name, asset.GeneratedKilobytes * 1024)
                : content.ReadNamed(asset.File, asset.LayoutFile, asset.Line);
            Check(asset, bytes);
            writer.Add(asset.Name, asset.Kind, bytes);
        }
        return _compiled[bundle] = writer.ToBytes();
    }

    private static void Check(AssetSource asset, byte[] bytes)
    {
        switch (asset.Kind)
        {
            case AssetKind.Template:
                try
                {
                    using var _ = JsonDocument.Parse(bytes);
                }
                catch (JsonException e)
                {
                    throw new ContentError(asset.File, (int)(e.LineNumber ?? -1) + 1, $"template {asset.Name} is not valid JSON: {e.Message}");
                }
                break;
            case AssetKind.Texture:
                try
                {
                    Texture.Decode(bytes, asset.Name);
                }
                catch (InvalidDataException e)
                {
                    throw new ContentError(asset.LayoutFile, asset.Line, $"texture {asset.Name} ({asset.File}): {e.Message}");
                }
                break;
            case AssetKind.Font:
                if (!IsFontFile(bytes))
                    throw new ContentError(asset.LayoutFile, asset.Line, $"font {asset.Name} ({asset.File}) is not a TrueType or OpenType file.");
                break;
        }
    }

    /// <summary>
    /// The length test comes first so that the four-byte slices cannot run past the end.
    /// </summary>
    private static bool IsFontFile(byte[] b) =>
        b.Length >= 12 && (b.AsSpan(0, 4).SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0]) || b.AsSpan(0, 4).SequenceEqual("OTTO"u8) || b.AsSpan(0, 4).SequenceEqual("true"u8));
}
