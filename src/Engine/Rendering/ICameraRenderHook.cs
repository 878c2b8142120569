namespace Engine.Rendering;

/// <summary>A component on a camera's object told, each drawn frame on the main thread, just before and just after the camera draws.</summary>
public interface ICameraRenderHook
{
    void OnPreRender();

    void OnPostRender();
}
