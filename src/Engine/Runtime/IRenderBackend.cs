using Engine.Input;
using Engine.Rendering;

namespace Engine.Runtime;

/// <summary>
/// The contract between the frame driver and a way of presenting frames: a real
/// window (<see cref="RaylibBackend"/>) or none (<see cref="HeadlessBackend"/>).
/// All calls come from the main thread.
/// </summary>
public interface IRenderBackend : IRenderer, IImageBackend, IDisposable
{
    bool IsHeadless { get; }

    /// <summary>True when the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>True while the window is minimised (the game is paused then).</summary>
    bool IsMinimized { get; }

    /// <summary>Real seconds the frame that starts now stands for.</summary>
    float NextFrameDelta();

    void BeginFrame(Color clear);

    void EndFrame();

    /// <summary>Opens a camera's 3D view (depth tested, limited to its screen area) for the meshes drawn next.</summary>
    void Begin3D(CameraView view);

    /// <summary>Closes the 3D view; what is drawn next is in screen pixels again.</summary>
    void End3D();

    /// <summary>Asks for the frame being drawn to be written to a PNG file when it ends.</summary>
    void CaptureAtEndOfFrame(string pngPath);

    /// <summary>Draw calls submitted during the last frame (textures, texts, rectangles, quad batches).</summary>
    int DrawCalls { get; }

    /// <summary>Vertices of the quad batches drawn during the last frame.</summary>
    int VerticesDrawn { get; }

    /// <summary>Where pointer input comes from: the mouse of the window, or injected events without one.</summary>
    IPointerDevice Pointer { get; }

    /// <summary>The keyboard, read by the frame driver at the start of every frame.</summary>
    IKeyboardDevice Keyboard { get; }
}
