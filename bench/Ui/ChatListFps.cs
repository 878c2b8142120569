using System.Numerics;
using Desktop.Scenes;

/// <summary>The rich text page in a window while its 200-message chat list scrolls every frame (see <see cref="WindowFps"/>).</summary>
internal static class ChatListFps
{
    public static int Run(double seconds)
    {
        var scene = new RichTextScene();
        WindowFps.Measure(scene, $"chat list of {RichTextScene.ChatMessages} messages scrolling", seconds, frame =>
        {
            // Three units a frame, down the whole list and back.
            var content = scene.ChatContent!;
            var travel = content.SizeDelta.Y - 640;
            var step = frame * 3f % (2 * travel);
            content.AnchoredPosition = new Vector2(0, step < travel ? step : 2 * travel - step);
        });
        return 0;
    }
}
