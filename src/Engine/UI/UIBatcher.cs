using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using RectangleF = System.Drawing.RectangleF;

namespace Engine.UI;

/// <summary>
/// Turns a canvas's graphics, in draw order, into as few draw calls as the
/// picture allows. A graphic joins the latest batch of its texture, material
/// and clip when nothing drawn in between overlaps it on screen (so moving it
/// earlier changes nothing visible); otherwise it starts a new batch.
/// Triangles that are halves of quads are drawn as quads; lone triangles as
/// quads with a repeated corner. A graphic keeps its screen vertices while its
/// mesh, matrix and tint stay the same, so a steady frame only copies them.
/// Buffers are kept between frames.
/// </summary>
internal sealed class UIBatcher
{
    // How far back a graphic looks for a batch to join; bounds the cost on busy screens.
    private const int LookBack = 24;

    private sealed class Batch
    {
        public Texture? Texture;
        public Material? Material;
        public RectangleF? Clip;
        public MeshVertex[] Vertices = new MeshVertex[256];
        public int VertexCount;
        public readonly List<RectangleF> Areas = new();
        public RectangleF Union;

        public void Reset(Texture? texture, Material? material, RectangleF? clip)
        {
            Texture = texture;
            Material = material;
            Clip = clip;
            VertexCount = 0;
            Areas.Clear();
            Union = RectangleF.Empty;
        }

        public bool Overlaps(RectangleF area)
        {
            if (!Intersects(Union, area)) return false;
            foreach (var a in Areas)
                if (Intersects(a, area)) return true;
            return false;
        }

        public void Add(ReadOnlySpan<MeshVertex> vertices, RectangleF area)
        {
            if (VertexCount + vertices.Length > Vertices.Length)
                Array.Resize(ref Vertices, Math.Max(Vertices.Length * 2, VertexCount + vertices.Length));
            vertices.CopyTo(Vertices.AsSpan(VertexCount));
            VertexCount += vertices.Length;
            Areas.Add(area);
            Union = Areas.Count == 1 ? area : RectangleF.Union(Union, area);
        }
    }

    private readonly List<Batch> _batches = new();
    private int _batchCount;

    public int BatchCount => _batchCount;

    public int VertexCount { get; private set; }

    public void Build(IReadOnlyList<UIGraphic> graphics)
    {
        _batchCount = 0;
        VertexCount = 0;
        for (var i = 0; i < graphics.Count; i++) Add(graphics[i]);
    }

    public void Submit(IRenderer renderer)
    {
        for (var i = 0; i < _batchCount; i++)
        {
            var b = _batches[i];
            renderer.DrawQuads(b.Texture, b.Material, b.Vertices.AsSpan(0, b.VertexCount), b.Clip);
        }
    }

    private void Add(UIGraphic g)
    {
        var mesh = g.Mesh;
        if (mesh.VertexCount == 0 || mesh.IndexCount < 3) return;
        var tint = g.RendererColor;
        if (g.GroupAlpha < 1f) tint = tint with { A = (byte)MathF.Round(tint.A * Math.Clamp(g.GroupAlpha, 0f, 1f)) };
        if (tint.A == 0) return;

        if (g.ScreenMeshVersion != g.MeshVersion || g.ScreenMatrixUsed != g.ScreenMatrix || g.ScreenTintUsed != tint)
        {
            ToScreenQuads(g, mesh, tint);
            g.ScreenMeshVersion = g.MeshVersion;
            g.ScreenMatrixUsed = g.ScreenMatrix;
            g.ScreenTintUsed = tint;
        }
        var count = g.ScreenVertexCount;
        if (count == 0) return;
        var area = g.ScreenArea;
        if (g.Clip is { } clip && !Intersects(clip, area)) return;

        var material = g.Material is { IsPlain: false } m ? m : null;
        var texture = g.MainTexture;
        var target = FindBatch(texture, material, g.Clip, area);
        target.Add(g.ScreenVertices.AsSpan(0, count), area);
        VertexCount += count;
    }

    private Batch FindBatch(Texture? texture, Material? material, RectangleF? clip, RectangleF area)
    {
        var stop = Math.Max(0, _batchCount - LookBack);
        for (var i = _batchCount - 1; i >= stop; i--)
        {
            var b = _batches[i];
            if (b.Texture == texture && b.Material == material && b.Clip == clip) return b;
            if (b.Overlaps(area)) break;
        }
        if (_batchCount == _batches.Count) _batches.Add(new Batch());
        var batch = _batches[_batchCount++];
        batch.Reset(texture, material, clip);
        return batch;
    }

    private static void ToScreenQuads(UIGraphic g, UIMesh mesh, Color tint)
    {
        var vertices = CollectionsMarshal.AsSpan(mesh.Vertices);
        var indices = CollectionsMarshal.AsSpan(mesh.Indices);
        var needed = indices.Length / 3 * 4;
        if (g.ScreenVertices.Length < needed) g.ScreenVertices = new MeshVertex[Math.Max(needed, g.ScreenVertices.Length * 2)];
        var output = g.ScreenVertices;
        var m = g.ScreenMatrix;
        var count = 0;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var i = 0;
        while (i + 2 < indices.Length)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2], d;
            // Two triangles a-b-c and c-d-a make one quad.
            if (i + 5 < indices.Length && indices[i + 3] == c && indices[i + 5] == a)
            {
                d = indices[i + 4];
                i += 6;
            }
            else
            {
                d = c;
                i += 3;
            }
            ref readonly var va = ref vertices[a];
            ref readonly var vb = ref vertices[b];
            ref readonly var vc = ref vertices[c];
            ref readonly var vd = ref vertices[d];
            if (va.Color.A == 0 && vb.Color.A == 0 && vc.Color.A == 0 && vd.Color.A == 0) continue;
            // Empty quads (blanks and tags of a text) draw nothing.
            if (va.Position == vb.Position && va.Position == vc.Position) continue;
            Emit(in va, m, tint, output, ref count, ref min, ref max);
            Emit(in vb, m, tint, output, ref count, ref min, ref max);
            Emit(in vc, m, tint, output, ref count, ref min, ref max);
            Emit(in vd, m, tint, output, ref count, ref min, ref max);
        }
        g.ScreenVertexCount = count;
        g.ScreenArea = count == 0 ? RectangleF.Empty : new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static void Emit(in UIVertex v, in Matrix3x2 m, Color tint, MeshVertex[] output, ref int count, ref Vector2 min, ref Vector2 max)
    {
        var p = Vector2.Transform(new Vector2(v.Position.X, v.Position.Y), m);
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
        var c = tint == Color.White ? v.Color : v.Color.Multiply(tint);
        output[count++] = new MeshVertex(p.X, p.Y, v.Uv0.X, v.Uv0.Y, c);
    }

    private static bool Intersects(RectangleF a, RectangleF b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
