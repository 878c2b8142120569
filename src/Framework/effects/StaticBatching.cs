using Engine.Core;
using Engine.Rendering;

namespace Framework.Effects;

/// <summary>At start, merges the static meshes of the active mesh holders in this object and its children into batches under it.</summary>
public sealed class StaticBatching : Component
{
    protected override void OnStart() =>
        MeshCombiner.CombineStatic(SceneObject.GetComponentsInChildren<MeshFilter>().Select(f => f.SceneObject), SceneObject);
}
