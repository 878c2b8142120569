namespace Framework.Map;

/// <summary>One row of a monster, NPC, collectable or transport table, as the map tools use it.</summary>
public sealed class ObjConfig
{
    public int typeId;
    public string name = "";

    /// <summary>Resource path of the object's template; empty when it has none.</summary>
    public string TemplatePath = "";

    /// <summary>-1 when the table has no level column.</summary>
    public int level = -1;
}
