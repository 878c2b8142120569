using System.Numerics;

namespace Engine.UI.Events;

/// <summary>
/// Finds the raycast-target graphics under a screen point on every canvas
/// that takes pointer events, topmost first: canvases by sort order (highest
/// first), graphics within a canvas in reverse draw order. A graphic must be
/// active, inside its clip and not under a group that blocks raycasts.
/// </summary>
public static class UIRaycaster
{
    private static readonly List<Canvas> Canvases = new();

    public static void RaycastAll(Vector2 screenPoint, List<UIRaycastHit> results)
    {
        results.Clear();
        Canvases.Clear();
        // Indexed: a foreach over the read-only view would box an enumerator on every pointer move.
        var roots = Canvas.RootCanvases;
        for (var i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            if (c.IsActiveAndEnabled && c.Raycasting) Canvases.Add(c);
        }
        // Equal sort orders: the one drawn later is on top.
        for (var i = 1; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            var k = i - 1;
            while (k >= 0 && IsBelow(Canvases[k], c))
            {
                Canvases[k + 1] = Canvases[k];
                k--;
            }
            Canvases[k + 1] = c;
        }
        foreach (var canvas in Canvases)
        {
            if (!canvas.PixelRect.Contains(screenPoint.X, screenPoint.Y)) continue;
            canvas.EnsureLayout();
            var order = canvas.DrawOrder;
            for (var i = order.Count - 1; i >= 0; i--)
            {
                var g = order[i];
                if (!g.RaycastTarget || !g.IsActiveAndEnabled || !g.GroupBlocksRaycasts || g.DrawnBy != canvas) continue;
                if (g.IsRaycastHit(screenPoint)) results.Add(new UIRaycastHit(g, canvas, screenPoint));
            }
        }
    }

    private static bool IsBelow(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.DrawSequence < b.DrawSequence);

    /// <summary>The topmost hit, or an invalid hit when there is none.</summary>
    public static UIRaycastHit RaycastTop(Vector2 screenPoint, List<UIRaycastHit> scratch)
    {
        RaycastAll(screenPoint, scratch);
        return scratch.Count > 0 ? scratch[0] : default;
    }
}
