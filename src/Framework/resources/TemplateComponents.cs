using Engine.Assets;
using Engine.Bundles;
using Engine.Core;
using Engine.Templates;

namespace Framework.Resources;

/// <summary>
/// Reads a component out of a template stored in a bundle, as the resource
/// services need it (an atlas's sprites, the font table): the template is made
/// inactive, so none of its components runs, read, and destroyed at the end of the frame.
/// </summary>
internal static class TemplateComponents
{
    /// <summary>The component, or null with the reason when the object is no template or lacks it.</summary>
    public static T? Read<T>(object? asset, Bundle? home, out string problem) where T : Component
    {
        problem = "";
        ObjectTemplate template;
        try
        {
            switch (asset)
            {
                case TemplateAsset t: template = ObjectTemplate.Parse(t.Json, t.Name); break;
                case ObjectTemplate t: template = t; break;
                case null: problem = "nothing was loaded"; return null;
                default: problem = $"{asset.GetType().Name} is not an object template"; return null;
            }
            var made = TemplateLoader.Instantiate(template, assets: new BundleAssets(home), active: false);
            SceneObject.Destroy(made);
            var component = made.GetComponent<T>();
            if (component == null) problem = $"template {template.Name} has no {typeof(T).Name}";
            return component;
        }
        catch (InvalidDataException e)
        {
            problem = e.Message;
            return null;
        }
    }
}
