namespace Engine.Rendering;

/// <summary>What a backend does with render targets: draw a frame's part into one, copy between them, show one on the screen.</summary>
public interface IImageBackend
{
    /// <summary>Draws everything until <see cref="EndTarget"/> into <paramref name="target"/>, cleared to the frame's clear colour first.</summary>
    void BeginTarget(RenderTarget target);

    void EndTarget();

    /// <summary>Replaces <paramref name="destination"/>'s pixels by <paramref name="source"/>'s, through a material pass when one is given.</summary>
    void Copy(RenderTarget source, RenderTarget destination, Material? material, int pass);

    /// <summary>Puts the part of <paramref name="source"/> under <paramref name="area"/> (screen pixels) onto the screen there, unblended.</summary>
    void Present(RenderTarget source, System.Drawing.RectangleF area);
}
