using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Framework.Resources;

namespace Framework.UI;

/// <summary>
/// Cycles an image through the sprites of an atlas named by a prefix and a
/// two-digit frame number ("01" up to "19", as far as they exist), at a number
/// of frames per second of real time, looping. Fewer than two frames: nothing moves.
/// </summary>
public sealed class ImageFrameAnimation : Component
{
    public const int MaxFrames = 19;

    private readonly List<Sprite> _frames = new();
    private UIImage? _image;
    private float _secondsPerFrame;
    private float _elapsed;
    private int _current;

    /// <summary>The frames found for the last <see cref="Play"/>.</summary>
    public IReadOnlyList<Sprite> Frames => _frames;

    /// <summary>The frame now shown.</summary>
    public int CurrentFrame => _current;

    public void Play(UIImage image, int fps, string atlas, string prefix)
    {
        _image = image;
        _frames.Clear();
        for (var n = 1; n <= MaxFrames; n++)
        {
            var sprite = AtlasUtil.GetSprite(atlas, prefix + n.ToString("D2", System.Globalization.CultureInfo.InvariantCulture));
            if (sprite == null) break;
            _frames.Add(sprite.WithPivot(new System.Numerics.Vector2(0.5f)));
        }
        _secondsPerFrame = fps > 0 ? 1f / fps : 0f;
        _elapsed = 0;
        _current = 0;
        if (_frames.Count >= 2) image.Sprite = _frames[0];
    }

    protected override void OnFrame()
    {
        if (_image == null || _frames.Count < 2 || _secondsPerFrame <= 0) return;
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed < _secondsPerFrame) return;
        while (_elapsed >= _secondsPerFrame)
        {
            _elapsed -= _secondsPerFrame;
            _current = (_current + 1) % _frames.Count;
        }
        _image.Sprite = _frames[_current];
    }
}
