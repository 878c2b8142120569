namespace Desktop.Scenes.Map;

/// <summary>The block map tool on the 1024 x 1024 sample map (<c>--scene map-large</c>).</summary>
public sealed class LargeMapScene : MapScene
{
    public override string Name => "map-large";

    protected override string MapPath => "map/sample_large";

    protected override int MapId => 102;
}
