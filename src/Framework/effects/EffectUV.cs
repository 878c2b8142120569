using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Framework.Effects;

/// <summary>
/// Scrolls the main texture of the object's renderer material at a speed in
/// texture units per second. The material is the renderer's shared one, so every
/// object sharing it scrolls together. The scroll is kept within ±10 by steps of
/// 10, which textures that repeat every unit do not show.
/// </summary>
public sealed class EffectUV : EffectTool
{
    private const float Fold = 10f;

    public Material? _mainMaterial;
    public float scrollStartX;
    public float scrollStartY;
    public float scrollSpeedX;
    public float scrollSpeedY;
    public float _scrollX;
    public float _scrollY;

    /// <summary>The offset last written to the material.</summary>
    public Vector2 cacheVec;

    protected override void Awake()
    {
        base.Awake();
        if (SceneObject.GetComponent<Renderer>() is not { SharedMaterial: { MainTexture: not null } material }) Enabled = false;
        else _mainMaterial = material;
        ResetScroll();
    }

    protected override void OnFrame()
    {
        if (_mainMaterial == null)
        {
            _mainMaterial = SceneObject.GetComponent<Renderer>()?.SharedMaterial;
            if (_mainMaterial == null) return;
        }
        var dt = Time.DeltaTime;
        _scrollX = Folded(_scrollX + dt * scrollSpeedX);
        _scrollY = Folded(_scrollY + dt * scrollSpeedY);
        cacheVec = new Vector2(_scrollX, _scrollY);
        _mainMaterial.MainTextureOffset = cacheVec;
    }

    protected override void OnDisable()
    {
        ResetScroll();
        if (_mainMaterial == null) return;
        _mainMaterial.MainTextureOffset = new Vector2(scrollStartX, scrollStartY);
        _mainMaterial = null;
    }

    public override void restart()
    {
        base.restart();
        ResetScroll();
    }

    protected override void OnDestroyed() => _mainMaterial = null;

    private void ResetScroll()
    {
        _scrollX = scrollStartX;
        _scrollY = scrollStartY;
    }

    private static float Folded(float value) => MathF.Abs(value) > Fold ? value - MathF.Sign(value) * Fold : value;
}
