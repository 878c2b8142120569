/*
 * Flattens a canvas's active objects into an array, depth first, so a parent's index is below
 * those of its children. Walking it backwards therefore reaches children first and walking it
 * forwards reaches parents first, with no recursion. Run gathers the array and drives the layouts
 * only when the UI change stamp has moved; Place then walks it every frame, passing values from
 * parent entries to child entries and on to the graphics. The array outlives the frame that
 * gathered it, so a change to the tree that does not move the stamp goes unseen.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI.Layout;
using RectangleF = System.Drawing.RectangleF;

namespace Engine.UI;

/// <summary>
/// One canvas's per-frame pass: layout controllers in two directions
/// (children's sizes before parents', parents' placements before children's)
/// when anything they depend on changed, then, every frame, matrices, clips
/// and group values from the canvas down and mesh rebuilds of changed
/// graphics, collecting the graphics in draw order. Buffers are kept between
/// frames so a steady frame allocates nothing.
/// </summary>
internal sealed class UILayoutPass
{
    /// <summary>
    /// One object of the flattened tree. Gather fills the fields down to HasLayout, which last
    /// until the next gather; Place rewrites the others every frame. Being a struct, it must be
    /// changed through a reference into the array, since writes to a copy would be lost.
    /// </summary>
    private struct Node
    {
        public SceneObject Object;
        public UIRect? Rect;
        /// <summary>
        /// Index of the parent's entry in the array, or -1 for the canvas itself.
        /// </summary>
        public int Parent;
        public bool HasLayout;
        public Matrix4x4 ToCanvas;
        public RectangleF? Clip;
        public float Alpha;
        public bool BlocksRaycasts;
    }

    private Node[] _nodes = new Node[64];
    private int _count;
    private bool _anyLayout;
    private long _laidOut = -1;
    private readonly List<UIGraphic> _graphics = new();

    /// <summary>
    /// The same list is cleared and refilled by each Run, so its contents hold only until the next
    /// one.
    /// </summary>
    public List<UIGraphic> Graphics => _graphics;

    public void Run(Canvas canvas)
    {
        // The tree and the layout only change when a rectangle, a UI object's activity,
        // a layout setting or the hierarchy does; matrices and meshes are checked every frame.
        if (UIRect.Stamp() != _laidOut)
        {
            _count = 0;
            _anyLayout = false;
            Gather(canvas.Transform, -1);
            if (_anyLayout)
            {
                // The horizontal passes finish before the vertical ones start, so that heights
                // which depend on widths, as with wrapped text, are measured against the final
                // widths.
                for (var i = _count - 1; i >= 0; i--) CalculateInputs(i, horizontal: true);
                for (var i = 0; i < _count; i++) SetLayout(i, horizontal: true);
                for (var i = _count - 1; i >= 0; i--) CalculateInputs(i, horizontal: false);
                for (var i = 0; i < _count; i++) SetLayout(i, horizontal: false);
            }
            // Read again after the layout, because controllers that move rectangles advance the
            // stamp themselves; keeping the earlier value would repeat the layout on the next
            // frame.
            _laidOut = UIRect.Stamp();
        }
        _graphics.Clear();
        Place(canvas);
    }

    /// <summary>
    /// Adds an object before its children. A canvas holding a panel with a label, then a button,
    /// gives entries 0 to 3 with parents -1, 0, 1 and 0. An inactive or destroyed object drops out
    /// with its whole subtree.
    /// </summary>
    private void Gather(Transform t, int parent)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (_count == _nodes.Length) Array.Resize(ref _nodes, _count * 2);
        var index = _count++;
        ref var node = ref _nodes[index];
        node.Object = o;
        node.Parent = parent;
        // Entries are reused between gathers, so what an earlier object left here must be wiped.
        node.Rect = null;
        node.HasLayout = false;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is UIRect r) node.Rect = r;
            else if (c is IUILayoutElement or IUILayoutController) node.HasLayout = true;
        }
        _anyLayout |= node.HasLayout;
        // The node reference must not be used from here on: a nested call may resize the array and
        // leave it pointing into the old one.
        for (var i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i), index);
    }

    private void CalculateInputs(int index, bool horizontal)
    {
        ref var node = ref _nodes[index];
        if (!node.HasLayout) return;
        var components = node.Object.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IUILayoutElement e || !components[i].IsActiveAndEnabled) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
    }

    private void SetLayout(int index, bool horizontal)
    {
        ref var node = ref _nodes[index];
        if (!node.HasLayout) return;
        var components = node.Object.Components;
        // Self controllers first: a group lays out children inside the size its object was just given.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not IUILayoutController c || !components[i].IsActiveAndEnabled) continue;
                // Pass 0 skips controllers that are not self controllers, and pass 1 skips those
                // that are.
                if ((c is IUILayoutSelfController) != (pass == 0)) continue;
                if (horizontal) c.SetLayoutHorizontal();
                else c.SetLayoutVertical();
            }
        }
    }

    private void Place(Canvas canvas)
    {
        var toScreen = canvas.CanvasToScreen;
        for (var i = 0; i < _count; i++)
        {
            ref var node = ref _nodes[i];
            // The canvas is the origin of its own space, so its own transform is left out here.
            if (node.Parent < 0)
            {
                node.ToCanvas = Matrix4x4.Identity;
                node.Clip = null;
                node.Alpha = 1f;
                node.BlocksRaycasts = true;
            }
            else
            {
                ref var parent = ref _nodes[node.Parent];
                var local = node.Rect?.LocalMatrix ?? node.Object.Transform.LocalMatrix;
                // Vectors are rows in System.Numerics, so the object's own matrix comes first and
                // its parent's second. The parent's entry is already up to date because its index
                // is lower.
                node.ToCanvas = local * parent.ToCanvas;
                node.Clip = parent.Clip;
                node.Alpha = parent.Alpha;
                node.BlocksRaycasts = parent.BlocksRaycasts;
            }
            var screen = Flatten(node.ToCanvas) * toScreen;
            var components = node.Object.Components;
            // Groups and masks are applied in a loop of their own, so a graphic on the same object
            // gets their effect whatever the order of the components.
            for (var k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (!c.IsActiveAndEnabled) continue;
                switch (c)
                {
                    case UICanvasGroup group:
                        // Nested groups multiply: 0.5 inside 0.5 gives 0.25.
                        node.Alpha *= group.Alpha;
                        node.BlocksRaycasts &= group.BlocksRaycasts;
                        break;
                    case UIRectMask when node.Rect != null:
                        var area = ScreenBounds(node.Rect.Rect, screen);
                        // Masks that do not meet give an empty rectangle rather than null, because
                        // null means unclipped.
                        node.Clip = node.Clip is { } outer ? RectangleF.Intersect(outer, area) : area;
                        break;
                }
            }
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is not UIGraphic g || !g.IsActiveAndEnabled) continue;
                g.ScreenMatrix = screen;
                g.Clip = node.Clip;
                g.GroupAlpha = node.Alpha;
                g.GroupBlocksRaycasts = node.BlocksRaycasts;
                g.DrawnBy = canvas;
                // Fades advance here, once per Run, so the fade of a disabled graphic stands
                // still.
                g.AdvanceTween();
                g.UpdateMesh();
                _graphics.Add(g);
            }
        }
    }

    /// <summary>
    /// Keeps the x and y parts of the two axes and of the translation; depth is dropped.
    /// </summary>
    private static Matrix3x2 Flatten(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>
    /// Takes all four corners because a rotation can make any of them the outermost. A 10 by 10
    /// square turned by 45 degrees gets bounds about 14.1 wide, so a rotated mask clips to its
    /// upright bounding box.
    /// </summary>
    private static RectangleF ScreenBounds(Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
