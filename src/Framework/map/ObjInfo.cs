using System.Numerics;
using Engine.Core;
using Engine.Templates;

namespace Framework.Map;

/// <summary>
/// One object placed on a map in the authoring tools (transport point,
/// monster, spawn point, collectable, NPC): its type and table id, transport
/// options kept for the map export, and a preview built from its table row.
/// </summary>
public sealed class ObjInfo : Component
{
    /// <summary>The kinds of placed objects; the names are the designers' labels.</summary>
    public enum ObjType
    {
        请选择类型 = 0,
        跳转点 = 2,
        怪物 = 3,
        出生点 = 5,
        采集物 = 6,
        Npc = 16,
    }

    /// <summary>Where previews find object templates by resource path (none: no previews).</summary>
    public static IAssetSource? Templates { get; set; }

    public ObjType Type { get; set; }
    public int TypeId { get; set; }
    public int YRotation { get; set; } = 180;
    public int ToMapId { get; set; }
    public int ToX { get; set; }
    public int ToY { get; set; }
    public int TransType { get; set; }
    public int Params { get; set; }
    public string MapId { get; set; } = "";

    public ObjectTemplate? Template { get; private set; }

    public ObjConfig? config { get; private set; }

    /// <summary>The preview made from the template, or none.</summary>
    public SceneObject? CachedGo { get; private set; }

    /// <summary>Rebuilds the preview: the object is named after its table row (or its type) and shows the row's template.</summary>
    public void Init()
    {
        Template = null;
        for (var i = Transform.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediately(Transform.GetChild(i).SceneObject);

        config = MonsterTypeAttribute.GetConfigByTypeId((int)Type, TypeId);
        if (config != null)
        {
            if (config.TemplatePath.Length > 0) Template = Templates?.Find(config.TemplatePath, typeof(ObjectTemplate)) as ObjectTemplate;
            SceneObject.Name = config.name;
        }
        else
        {
            SceneObject.Name = Type.ToString();
        }

        CachedGo = null;
        if (Template == null) return;
        CachedGo = TemplateLoader.Instantiate(Template, Transform, Templates);
        CachedGo.Transform.LocalPosition = Vector3.Zero;
        UpdateYRotation(YRotation);
    }

    /// <summary>Turns the preview about the vertical axis, in degrees.</summary>
    public void UpdateYRotation(int yRot)
    {
        if (CachedGo == null) return;
        CachedGo.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), yRot * MathF.PI / 180f);
    }
}
