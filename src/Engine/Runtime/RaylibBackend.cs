/*
 * Opens the window and draws each frame's textures, text, rectangles and UI quads, and reads mouse
 * and keyboard. A frame runs from BeginFrame, which resets the counters and clears, through the
 * draw calls to EndFrame, which dims, captures, shows the picture and then frees what is no longer
 * used. Draw methods get their GPU objects from Upload, ShaderFor and FontFor, which create them
 * on first use and keep them for later frames. Dispose releases them all and closes the window
 * last.
 */
using System.Numerics;
using System.Text;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using RectangleF = System.Drawing.RectangleF;
using RlColor = Raylib_cs.Color;
using RlShader = Raylib_cs.Shader;
using Material = Engine.Rendering.Material;
using Shader = Engine.Rendering.Shader;
using Texture = Engine.Rendering.Texture;

namespace Engine.Runtime;

/// <summary>
/// A real window through raylib (OpenGL; Mesa's software renderer under Xvfb).
/// Textures are uploaded on first draw; fonts are rasterised per size, and a
/// size's glyph set grows when a text brings characters it has not seen.
/// UI quad batches go through raylib's own batch (one draw per texture,
/// shader or clip change); shaders are compiled on first use, and one that
/// does not compile is reported once and drawn as the default. Pointer input is
/// the mouse.
/// </summary>
public sealed partial class RaylibBackend : IRenderBackend
{
    /// <summary>
    /// Keyed by font and whole pixel size, so sizes that round alike share one entry.
    /// </summary>
    private readonly Dictionary<(FontAsset, int), SizedFont> _fonts = new();
    /// <summary>
    /// Textures given a GPU copy by Upload, kept so that Dispose can free them.
    /// </summary>
    private readonly List<Texture> _uploaded = new();
    /// <summary>
    /// A null value records a shader that did not compile, so it is neither tried nor reported
    /// again.
    /// </summary>
    private readonly Dictionary<Shader, RlShader?> _shaders = new();
    private readonly MousePointer _pointer = new();
    /// <summary>
    /// Path of a requested screenshot, or null; EndFrame writes it and clears it.
    /// </summary>
    private string? _capturePath;
    /// <summary>
    /// Running counts for the frame being drawn. EndFrame copies them to DrawCalls and
    /// VerticesDrawn, which therefore show the last finished frame.
    /// </summary>
    private int _drawCalls;
    private int _vertices;

    public RaylibBackend(int width = 1280, int height = 720, string title = "Game", int targetFps = 60)
    {
        RaylibLog.Install();
        // raylib reads these flags while creating the window, so they are set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new NoDisplayException("the window library could not open a window on this display");
        // Esc is the game's key (a settings panel, a back step), not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(targetFps);
        // Gives Screen a size before the first BeginFrame.
        Screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public bool IsHeadless => false;
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public int DrawCalls { get; private set; }
    public int VerticesDrawn { get; private set; }
    public IPointerDevice Pointer => _pointer;
    public IKeyboardDevice Keyboard { get; } = new KeyQueue();

    public float NextFrameDelta()
    {
        // The first frame reports 0; a stalled frame counts at most a tenth of a second.
        return Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
    }

    public void BeginFrame(Color clear)
    {
        // The window can be resized, so its size is read again each frame.
        Screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _drawCalls = _vertices = 0;
        // Kept because BeginTarget clears render targets to the same color.
        _clearColor = clear;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(clear));
        // UI quads come in either winding; nothing drawn here is a closed solid.
        Rlgl.DisableBackfaceCulling();
    }

    public void EndFrame()
    {
        // Drawn before the capture, so a screenshot shows the dimmed picture.
        DimToBrightness();
        if (_capturePath != null)
        {
            // The picture is read back from the framebuffer, which lacks quads still queued, the
            // veil among them, until the batch is drawn.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                // GetFullPath gives even a bare file name a directory, so there is one to create.
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_capturePath))!);
                if (!Raylib.ExportImage(image, _capturePath))
                    EngineConsole.Error($"RENDER: could not write screenshot {_capturePath}");
            }
            finally
            {
                Raylib.UnloadImage(image);
                _capturePath = null;
            }
        }
        Raylib.EndDrawing();
        // Releasing waits until EndDrawing has drawn the last batch, which may still use these GPU
        // objects.
        ReleaseUnusedMeshes();
        ReleaseDroppedTargets();
        DrawCalls = _drawCalls;
        VerticesDrawn = _vertices;
    }

    /// <summary>Darkens the finished frame by the display brightness: a black veil over the whole window.</summary>
    private static void DimToBrightness()
    {
        var level = DisplayBrightness.Level;
        if (level >= 1f) return;
        // Level 0.6 gives 0.4 * 255 = 102 as the veil's alpha; level 0 gives 255, fully black.
        var veil = (int)MathF.Round((1f - level) * 255f);
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new RlColor(0, 0, 0, veil));
    }

    /// <summary>
    /// Only remembers the path; a second call before EndFrame replaces the first.
    /// </summary>
    public void CaptureAtEndOfFrame(string pngPath) => _capturePath = pngPath;

    public void DrawTexture(Texture texture, RectangleF source, RectangleF destination, Color tint)
    {
        var gpu = Upload(texture);
        Raylib.DrawTexturePro(gpu, ToRl(source), ToRl(destination), Vector2.Zero, 0f, ToRl(tint));
        _drawCalls++;
    }

    public void DrawRectangle(RectangleF area, Color color)
    {
        Raylib.DrawRectangleRec(ToRl(area), ToRl(color));
        _drawCalls++;
    }

    public void DrawText(FontAsset font, string text, Vector2 position, float size, Color color)
    {
        var sized = FontFor(font, size, text);
        // The glyphs were rasterised at a whole pixel size and are scaled to the exact one: size
        // 17.4 uses the 17-pixel font.
        Raylib.DrawTextEx(sized.Font, text, position, size, 0f, ToRl(color));
        _drawCalls++;
    }

    /// <summary>
    /// Draws each group of four vertices as one quad, with one texture, shader and clip for the
    /// whole span. Fewer than four return before any state is touched, and one to three left over
    /// at the end are not drawn.
    /// </summary>
    public void DrawQuads(Texture? texture, Material? material, ReadOnlySpan<MeshVertex> vertices, RectangleF? clip)
    {
        if (vertices.Length < 4) return;
        // Without a texture, raylib's white default is bound, so the vertex colors show unchanged.
        var textureId = texture == null ? Rlgl.GetTextureIdDefault() : Upload(texture).Id;
        var shader = material?.Shader is { IsDefault: false } s ? ShaderFor(s) : null;
        if (clip is { } c)
        {
            // Rounds the clip outwards so that partly covered pixels stay: X 10.4 and Right 20.2
            // give x 10 and width 21 - 10 = 11. A negative extent becomes 0.
            var x = (int)MathF.Floor(c.X);
            var y = (int)MathF.Floor(c.Y);
            Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(c.Right) - x), Math.Max(0, (int)MathF.Ceiling(c.Bottom) - y));
        }
        if (shader is { } program) Raylib.BeginShaderMode(program);
        var tint = material?.Color ?? Color.White;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i + 3 < vertices.Length; i += 4)
        {
            // Flushes raylib's batch when full, keeping the texture and the mode.
            Rlgl.CheckRenderBatchLimit(4);
            for (var k = 0; k < 4; k++)
            {
                var v = vertices[i + k];
                var col = tint == Color.White ? v.Color : v.Color.Multiply(tint);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                Rlgl.TexCoord2f(v.U, v.V);
                Rlgl.Vertex2f(v.X, v.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Ending the shader and the clip draws what is queued while they still apply, so later
        // drawing is not affected by them.
        if (shader != null) Raylib.EndShaderMode();
        if (clip != null) Raylib.EndScissorMode();
        _drawCalls++;
        _vertices += vertices.Length;
    }

    /// <summary>
    /// Uses the same font entry and zero spacing as DrawText, so both agree on the width. Like
    /// drawing, measuring may rasterise the font.
    /// </summary>
    public Vector2 MeasureText(FontAsset font, string text, float size) =>
        Raylib.MeasureTextEx(FontFor(font, size, text).Font, text, size, 0f);

    /// <summary>
    /// Returns the texture's GPU copy, made or refreshed only when its Version differs from the
    /// stored one. The window must be open.
    /// </summary>
    private Texture2D Upload(Texture texture)
    {
        if (texture.BackendHandle is GpuTexture g && g.Version == texture.Version) return g.Handle;
        if (texture.BackendHandle is GpuTexture old)
        {
            // With an unchanged size the pixels are replaced in place and the GPU texture keeps
            // its id; a new size needs a new texture.
            if (old.Handle.Width == texture.Width && old.Handle.Height == texture.Height)
            {
                Raylib.UpdateTexture(old.Handle, texture.Pixels);
                texture.BackendHandle = old with { Version = texture.Version };
                return old.Handle;
            }
            Raylib.UnloadTexture(old.Handle);
        }
        Texture2D handle;
        unsafe
        {
            // The pixels are pinned only for this call, which copies them to the GPU. They are
            // read as four bytes each, in RGBA order.
            fixed (byte* px = texture.Pixels)
            {
                var image = new Image
                {
                    Data = px,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                handle = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(handle, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(handle, TextureWrap.Clamp);
        texture.BackendHandle = new GpuTexture(handle, texture.Version);
        // A texture that was resized is already listed.
        if (!_uploaded.Contains(texture)) _uploaded.Add(texture);
        return handle;
    }

    /// <summary>
    /// Returns null for a shader that did not compile; callers then draw with their default.
    /// </summary>
    private RlShader? ShaderFor(Shader shader)
    {
        if (_shaders.TryGetValue(shader, out var known)) return known;
        var compiled = Compile(shader.VertexSource, shader.FragmentSource);
        RlShader? result = Raylib.IsShaderValid(compiled) ? compiled : null;
        if (result == null) EngineConsole.Error($"SHADER: {shader.Name} did not compile; drawing with the default shader");
        _shaders[shader] = result;
        return result;
    }

    private static unsafe RlShader Compile(string? vertex, string? fragment)
    {
        // raylib reads C strings, hence the closing zero byte. A null source stays a null pointer,
        // for which raylib uses its own default stage.
        var vs = vertex == null ? null : Encoding.UTF8.GetBytes(vertex + "\0");
        var fs = fragment == null ? null : Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* v = vs)
        fixed (byte* f = fs)
            return Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
    }

    private SizedFont FontFor(FontAsset font, float size, string text)
    {
        // At least 4 pixels: size 2.6 rounds to 3 and is raised to 4. Halves round to the even
        // number, so 12.5 gives 12.
        var px = Math.Max(4, (int)MathF.Round(size));
        if (!_fonts.TryGetValue((font, px), out var sized))
        {
            sized = new SizedFont(font, px);
            _fonts[(font, px)] = sized;
        }
        // Runs for known sizes too, since the text may bring new characters.
        sized.Ensure(text);
        return sized;
    }

    private static RlColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToRl(RectangleF r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        // Unloading needs the OpenGL context, which CloseWindow destroys, so that call stays last.
        DisposeTargets();
        DisposeWorld();
        foreach (var f in _fonts.Values) f.Dispose();
        _fonts.Clear();
        foreach (var program in _shaders.Values)
            if (program is { } p) Raylib.UnloadShader(p);
        _shaders.Clear();
        // Handles are cleared as well, so a texture that outlives the window does not point at a
        // freed GPU object.
        foreach (var t in _uploaded)
            if (t.BackendHandle is GpuTexture g) { Raylib.UnloadTexture(g.Handle); t.BackendHandle = null; }
        _uploaded.Clear();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Upload compares Version with the texture's own to see whether the pixels changed since.
    /// </summary>
    private sealed record GpuTexture(Texture2D Handle, int Version);

    /// <summary>The window's mouse as the pointer.</summary>
    /// <summary>
    /// The mouse. raylib keeps only the button state at the end of a frame, so a
    /// press and release inside one frame leave no trace there; its touch gesture
    /// tracker still sees the press (a tap begun this frame), which is how such a
    /// click of the primary button is found.
    /// </summary>
    private sealed class MousePointer : IPointerDevice
    {
        public PointerState Read()
        {
            var buttons = PointerButtons.None;
            if (Raylib.IsMouseButtonDown(MouseButton.Left)) buttons |= PointerButtons.Left;
            if (Raylib.IsMouseButtonDown(MouseButton.Right)) buttons |= PointerButtons.Right;
            if (Raylib.IsMouseButtonDown(MouseButton.Middle)) buttons |= PointerButtons.Middle;
            var tapped = Raylib.GetGestureDetected() is Gesture.Tap or Gesture.DoubleTap;
            // A tap counts only when the button state shows nothing of it. A button still down is
            // reported in buttons, and one released this frame was already seen down in an earlier
            // frame.
            var clickedWithinFrame = tapped && (buttons & PointerButtons.Left) == 0 && !Raylib.IsMouseButtonReleased(MouseButton.Left);
            var clicked = clickedWithinFrame ? PointerButtons.Left : PointerButtons.None;
            return new PointerState(Raylib.GetMousePosition(), buttons, Raylib.GetMouseWheelMoveV(), clicked, clicked);
        }
    }

    /// <summary>raylib's queue of key presses since the last frame, the keys the game reads.</summary>
    private sealed class KeyQueue : IKeyboardDevice
    {
        public void ReadPressed(List<Key> pressed)
        {
            // Drains the queue until raylib returns 0. Keys that Known does not map are taken out
            // and dropped.
            for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
                if (Known((KeyboardKey)key) is { } k) pressed.Add(k);
        }

        private static Key? Known(KeyboardKey key) => key switch
        {
            KeyboardKey.Escape => Key.Escape,
            KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
            KeyboardKey.Space => Key.Space,
            KeyboardKey.Backspace => Key.Backspace,
            KeyboardKey.Tab => Key.Tab,
            KeyboardKey.Left => Key.Left,
            KeyboardKey.Right => Key.Right,
            KeyboardKey.Up => Key.Up,
            KeyboardKey.Down => Key.Down,
            KeyboardKey.W => Key.W,
            KeyboardKey.A => Key.A,
            KeyboardKey.S => Key.S,
            KeyboardKey.D => Key.D,
            _ => null,
        };
    }

    /// <summary>One font at one pixel size, with the glyphs seen so far.</summary>
    private sealed class SizedFont(FontAsset asset, int pixels) : IDisposable
    {
        /// <summary>
        /// Starts with the printable ASCII characters, 32 to 126, so plain English text does not
        /// cause a reload.
        /// </summary>
        private readonly HashSet<int> _codepoints = [.. Enumerable.Range(32, 95)];
        private bool _loaded;

        public Font Font { get; private set; }

        /// <summary>
        /// Makes sure Font has a glyph for each character of text from code point 32 up; control
        /// characters such as line breaks are left out. The first call loads the font. Later, "Aé"
        /// reloads it only if é is new, as A is in the starting set.
        /// </summary>
        public void Ensure(string text)
        {
            var grew = false;
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 32 && _codepoints.Add(rune.Value)) grew = true;
            if (_loaded && !grew) return;
            // A font's glyphs are rasterised together, so a grown set means loading the whole font
            // anew; the old one is freed before Font is overwritten.
            if (_loaded) Raylib.UnloadFont(Font);
            var points = _codepoints.ToArray();
            Font = Raylib.LoadFontFromMemory(".ttf", asset.Data, pixels, points, points.Length);
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
            _loaded = true;
        }

        public void Dispose()
        {
            if (_loaded) Raylib.UnloadFont(Font);
            // Makes a second Dispose do nothing.
            _loaded = false;
        }
    }
}
