namespace Engine.Rendering;

/// <summary>
/// A component on a camera's object that processes the camera's finished picture:
/// called each drawn frame, main thread, after the camera has drawn into
/// <paramref name="source"/>; it must fill <paramref name="destination"/> (both the
/// camera's size). Several hooks on one camera run in component order, each
/// one's destination the next one's source.
/// </summary>
public interface ICameraImageHook
{
    void OnRenderImage(RenderTarget source, RenderTarget destination);
}
