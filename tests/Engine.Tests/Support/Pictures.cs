namespace Engine.Tests.Support;

public static class Pictures
{
    /// <summary>A 2 by 1 PNG: a red pixel, then a blue one.</summary>
    public static readonly byte[] RedBluePng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQv8BD/kD/YURmXYAAAAASUVORK5CYII=");
}
