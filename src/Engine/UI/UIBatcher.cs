using System.Numerics;
using Engine.Rendering;
using RectangleF = System.Drawing.RectangleF;

namespace Engine.UI;

/// <summary>
/// Turns a canvas's graphics, in draw order, into as few draw calls as the
/// picture allows. A graphic joins the latest batch of its texture, material
/// and clip when nothing drawn in between overlaps it on screen (so moving it
/// earlier changes nothing visible); otherwise it starts a new batch.
/// Triangles that are halves of quads are drawn as quads; lone triangles as
/// quads with a repeated corner. Buffers are kept between frames.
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
    private MeshVertex[] _scratch = new MeshVertex[256];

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

        var count = ToScreenQuads(mesh, g.ScreenMatrix, tint, out var area);
        if (count == 0) return;
        if (g.Clip is { } clip && !Intersects(clip, area)) return;

        var material = g.Material is { IsPlain: false } m ? m : null;
        var texture = g.MainTexture;
        var target = FindBatch(texture, material, g.Clip, area);
        target.Add(_scratch.AsSpan(0, count), area);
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

    private int ToScreenQuads(UIMesh mesh, in Matrix3x2 m, Color tint, out RectangleF area)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        EnsureScratch(indices.Count / 3 * 4);
        var count = 0;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var i = 0;
        while (i + 2 < indices.Count)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2], d;
            // Two triangles a-b-c and c-d-a make one quad.
            if (i + 5 < indices.Count && indices[i + 3] == c && indices[i + 5] == a)
            {
                d = indices[i + 4];
                i += 6;
            }
            else
            {
                d = c;
                i += 3;
            }
            var va = vertices[a];
            var vb = vertices[b];
            var vc = vertices[c];
            var vd = vertices[d];
            if (va.Color.A == 0 && vb.Color.A == 0 && vc.Color.A == 0 && vd.Color.A == 0) continue;
            Emit(va, m, tint, ref count, ref min, ref max);
            Emit(vb, m, tint, ref count, ref min, ref max);
            Emit(vc, m, tint, ref count, ref min, ref max);
            Emit(vd, m, tint, ref count, ref min, ref max);
        }
        area = count == 0 ? RectangleF.Empty : new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        return count;
    }

    private void Emit(in UIVertex v, in Matrix3x2 m, Color tint, ref int count, ref Vector2 min, ref Vector2 max)
    {
        var p = Vector2.Transform(new Vector2(v.Position.X, v.Position.Y), m);
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
        var c = tint == Color.White ? v.Color : v.Color.Multiply(tint);
        _scratch[count++] = new MeshVertex(p.X, p.Y, v.Uv0.X, v.Uv0.Y, c);
    }

    private void EnsureScratch(int size)
    {
        if (_scratch.Length < size) _scratch = new MeshVertex[Math.Max(size, _scratch.Length * 2)];
    }

    private static bool Intersects(RectangleF a, RectangleF b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
