using System.Numerics;
using Engine.Core;
using Engine.Runtime;
using Engine.UI;
using Engine.UI.Events;
using UpdateWork;

namespace Framework.Tests.UI;

/// <summary>
/// A headless world of 0.01 second frames with an 800 x 600 canvas and an
/// event system; click sounds asked for are recorded.
/// </summary>
public abstract class UIFixture : IDisposable
{
    protected UIFixture()
    {
        World.Reset();
        Backend = new HeadlessBackend(0.01f, 800, 600);
        Driver = new FrameDriver(Backend);
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        GameDefine.UIClickSound = (sound, name) => Sounds.Add($"{sound}@{name}");
    }

    protected HeadlessBackend Backend { get; }
    protected FrameDriver Driver { get; }
    protected Canvas Canvas { get; }
    protected List<string> Sounds { get; } = new();

    /// <summary>Game seconds since the fixture started.</summary>
    protected static float Now => Time.GameTime;

    public virtual void Dispose() => GameDefine.UIClickSound = null;

    protected static UIRect Box(Transform parent, string name, Vector2 center, Vector2 size, bool image = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var r = o.AddComponent<UIRect>();
        r.AnchoredPosition = center;
        r.SizeDelta = size;
        if (image) o.AddComponent<UIImage>();
        return r;
    }

    protected UIRect Box(string name, Vector2 center, Vector2 size, bool image = true) => Box(Canvas.Transform, name, center, size, image);

    protected Vector2 ScreenOf(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, Canvas.CanvasToScreen);

    protected void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) Driver.Step();
    }

    /// <summary>Presses at a canvas point (seen in the next frame), then releases the frame after.</summary>
    protected void Tap(Vector2 at)
    {
        Backend.Pointer.MoveTo(ScreenOf(at));
        Backend.Pointer.Press();
        Backend.Pointer.Release();
        Steps(2);
    }
}
