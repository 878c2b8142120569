using Engine.Bundles;

namespace Packer.Layout;

/// <summary>
/// One asset line of a layout: the asset's kind and name, and the content file that holds its
/// bytes, or, for generated data, how many kilobytes of it to make (<see cref="GeneratedKilobytes"/> above 0, no file).
/// </summary>
public sealed record AssetSource(AssetKind Kind, string Name, string File, string LayoutFile, int Line, int GeneratedKilobytes = 0);
