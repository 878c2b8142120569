using System.Numerics;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using RectangleF = System.Drawing.RectangleF;
using RlColor = Raylib_cs.Color;

namespace Engine.Runtime;

/// <summary>
/// A real window through raylib (OpenGL; Mesa's software renderer under Xvfb).
/// Textures are uploaded on first draw; fonts are rasterised per size, and a
/// size's glyph set grows when a text brings characters it has not seen.
/// </summary>
public sealed class RaylibBackend : IRenderBackend
{
    private readonly Dictionary<(FontAsset, int), SizedFont> _fonts = new();
    private readonly List<Texture> _uploaded = new();
    private string? _capturePath;
    private int _drawCalls;

    public RaylibBackend(int width = 1280, int height = 720, string title = "Game", int targetFps = 60)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display?).");
        Raylib.SetTargetFPS(targetFps);
        Screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public bool IsHeadless => false;
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public int DrawCalls { get; private set; }

    public float NextFrameDelta()
    {
        // The first frame reports 0; a stalled frame counts at most a tenth of a second.
        return Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
    }

    public void BeginFrame(Color clear)
    {
        Screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _drawCalls = 0;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(clear));
    }

    public void EndFrame()
    {
        if (_capturePath != null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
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
        DrawCalls = _drawCalls;
    }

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
        Raylib.DrawTextEx(sized.Font, text, position, size, 0f, ToRl(color));
        _drawCalls++;
    }

    public Vector2 MeasureText(FontAsset font, string text, float size) =>
        Raylib.MeasureTextEx(FontFor(font, size, text).Font, text, size, 0f);

    private Texture2D Upload(Texture texture)
    {
        if (texture.BackendHandle is GpuTexture g && g.Version == texture.Version) return g.Handle;
        if (texture.BackendHandle is GpuTexture old) Raylib.UnloadTexture(old.Handle);
        Texture2D handle;
        unsafe
        {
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
        texture.BackendHandle = new GpuTexture(handle, texture.Version);
        if (!_uploaded.Contains(texture)) _uploaded.Add(texture);
        return handle;
    }

    private SizedFont FontFor(FontAsset font, float size, string text)
    {
        var px = Math.Max(4, (int)MathF.Round(size));
        if (!_fonts.TryGetValue((font, px), out var sized))
        {
            sized = new SizedFont(font, px);
            _fonts[(font, px)] = sized;
        }
        sized.Ensure(text);
        return sized;
    }

    private static RlColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToRl(RectangleF r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        foreach (var f in _fonts.Values) f.Dispose();
        _fonts.Clear();
        foreach (var t in _uploaded)
            if (t.BackendHandle is GpuTexture g) { Raylib.UnloadTexture(g.Handle); t.BackendHandle = null; }
        _uploaded.Clear();
        Raylib.CloseWindow();
    }

    private sealed record GpuTexture(Texture2D Handle, int Version);

    /// <summary>One font at one pixel size, with the glyphs seen so far.</summary>
    private sealed class SizedFont(FontAsset asset, int pixels) : IDisposable
    {
        private readonly HashSet<int> _codepoints = [.. Enumerable.Range(32, 95)];
        private bool _loaded;

        public Font Font { get; private set; }

        public void Ensure(string text)
        {
            var grew = false;
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 32 && _codepoints.Add(rune.Value)) grew = true;
            if (_loaded && !grew) return;
            if (_loaded) Raylib.UnloadFont(Font);
            var points = _codepoints.ToArray();
            Font = Raylib.LoadFontFromMemory(".ttf", asset.Data, pixels, points, points.Length);
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
            _loaded = true;
        }

        public void Dispose()
        {
            if (_loaded) Raylib.UnloadFont(Font);
            _loaded = false;
        }
    }
}
