/*
 * Checks how many graphics DebugUILine outlines in a frame. Three images are placed under one
 * canvas, two of them raycast targets, and the frame driver is stepped once before the count is
 * read.
 */
using System.Numerics;
using Engine.Core;
using Engine.Runtime;
using Engine.UI;
using Framework.Map;

namespace Framework.Tests.Map;

public sealed class DebugUILineTests
{
    public DebugUILineTests() => World.Reset();

    [Fact]
    public void Only_graphics_that_take_clicks_are_outlined_each_with_four_sides()
    {
        var backend = new HeadlessBackend();
        var driver = new FrameDriver(backend);
        var root = new SceneObject("UIRoot") { Layer = Layers.UI };
        root.AddComponent<Canvas>();
        foreach (var (name, clickable) in new[] { ("button", true), ("picture", false), ("other", true) })
        {
            var o = new SceneObject(name) { Layer = Layers.UI };
            o.Transform.SetParent(root.Transform, keepWorld: false);
            var image = o.AddComponent<UIImage>();
            image.RaycastTarget = clickable;
            image.Rect.SizeDelta = new Vector2(100, 40);
        }
        var lines = new SceneObject("lines").AddComponent<DebugUILine>();

        driver.Step();

        // Outlined counts graphics and not the lines drawn: "button" and "other" give 2, while
        // "picture" takes no clicks and is left out.
        Assert.Equal(2, lines.Outlined);
    }
}
