using Engine.Core;
using Framework.Platform;

namespace UpdateWork;

/// <summary>Layer names, numbers and masks the scripts use; numbers are looked up once by boot.</summary>
[ScriptVisible]
public static class GameSetting
{
    public static readonly string LAYER_NAME_DEFAULT = "Default";
    public static readonly string LAYER_NAME_UI = "UI";
    public static readonly string LAYER_NAME_HERO = "Hero";

    public static int LAYER_VALUE_DEFAULT;
    public static int LAYER_VALUE_UI;
    public static int LAYER_VALUE_HERO;
    public static int LAYER_MASK_DEFAULT;
    public static int LAYER_MASK_UI;
    public static int LAYER_MASK_HERO;

    /// <summary>Looks the layers up by name in the engine's layer table. The hero layer's number stays 0; its mask is layer 8's.</summary>
    public static void Init()
    {
        LAYER_VALUE_UI = Layers.NameToLayer(LAYER_NAME_UI);
        LAYER_MASK_UI = Layers.GetMask(LAYER_NAME_UI);
        LAYER_VALUE_DEFAULT = Layers.NameToLayer(LAYER_NAME_DEFAULT);
        LAYER_MASK_DEFAULT = Layers.GetMask(LAYER_NAME_DEFAULT);
        LAYER_MASK_HERO = 256;
    }
}
