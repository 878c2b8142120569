namespace UpdateWork;

/// <summary>What the control file names for this launch beside its maps: the replacement script bundle and the gray update.</summary>
public sealed class ControlFile
{
    /// <summary>URL path of the replacement script bundle, relative to the version root; empty when none.</summary>
    public string LuaMainUrl { get; set; } = "";

    /// <summary>CRC text the replacement script bundle must have.</summary>
    public string LuaMainCrc { get; set; } = "";

    /// <summary>Gray-release update URL template for this device; empty when none applies.</summary>
    public string GrayUpdateUrl { get; set; } = "";
}
