namespace Engine.Rendering;

public enum CameraProjection
{
    Perspective,

    /// <summary>Parallel rays: sizes do not shrink with distance (a top-down map view).</summary>
    Orthographic,
}
