using System.Numerics;
using Engine.Core;
using Engine.Runtime;
using Engine.UI;
using Engine.UI.Events;

namespace Engine.Tests.UI;

/// <summary>A headless world with one 800 x 600 screen-space canvas and an event system.</summary>
internal sealed class UIScene
{
    public UIScene(int width = 800, int height = 600)
    {
        World.Reset();
        Backend = new HeadlessBackend(1f / 60f, width, height);
        Driver = new FrameDriver(Backend);
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Events = new SceneObject("EventSystem").AddComponent<UIEventSystem>();
    }

    public HeadlessBackend Backend { get; }
    public FrameDriver Driver { get; }
    public Canvas Canvas { get; }
    public UIEventSystem Events { get; }

    /// <summary>A child rectangle anchored at its parent's centre, its centre at <paramref name="center"/> (UI units, y up).</summary>
    public static UIRect Box(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var r = o.AddComponent<UIRect>();
        r.AnchoredPosition = center;
        r.SizeDelta = size;
        return r;
    }

    public UIRect Box(string name, Vector2 center, Vector2 size) => Box(Canvas.Transform, name, center, size);

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) Driver.Step();
    }

    /// <summary>Screen pixel (origin top left) of a canvas point (origin at the centre, y up).</summary>
    public Vector2 ScreenOf(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, Canvas.CanvasToScreen);

    /// <summary>Presses and releases the primary button at a canvas point, a frame each.</summary>
    public void Tap(Vector2 canvasPoint)
    {
        Backend.Pointer.MoveTo(ScreenOf(canvasPoint));
        Backend.Pointer.Press();
        Backend.Pointer.Release();
        Steps(2);
    }
}
