using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The vertex list a graphic fills and mesh effects edit: vertices plus
/// triangles as index triples. A quad is four vertices drawn as the triangles
/// 0-1-2 and 2-3-0.
/// </summary>
public sealed class UIMesh
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _vertices.Count;

    /// <summary>Three per triangle.</summary>
    public int IndexCount => _indices.Count;

    internal List<UIVertex> Vertices => _vertices;

    internal List<int> Indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public UIVertex GetVertex(int index) => _vertices[index];

    public void GetVertex(ref UIVertex vertex, int index) => vertex = _vertices[index];

    public void SetVertex(UIVertex vertex, int index) => _vertices[index] = vertex;

    public int AddVertex(UIVertex vertex)
    {
        _vertices.Add(vertex);
        return _vertices.Count - 1;
    }

    public int AddVertex(Vector3 position, Color color, Vector2 uv0) => AddVertex(new UIVertex(position, color, uv0));

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds four vertices and their two triangles.</summary>
    public void AddQuad(ReadOnlySpan<UIVertex> corners)
    {
        if (corners.Length != 4) throw new ArgumentException("A quad has four corners.", nameof(corners));
        var start = _vertices.Count;
        foreach (var v in corners) _vertices.Add(v);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds an axis-aligned quad from its lower left and upper right corners and texture coordinates.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        // Texture coordinates run top to bottom, positions bottom to top.
        Span<UIVertex> q =
        [
            new(new Vector3(min.X, min.Y, 0), color, new Vector2(uvMin.X, uvMax.Y)),
            new(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMin.Y)),
            new(new Vector3(max.X, max.Y, 0), color, new Vector2(uvMax.X, uvMin.Y)),
            new(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMax.Y)),
        ];
        AddQuad(q);
    }

    /// <summary>Every triangle's three vertices, in order, into <paramref name="stream"/> (cleared first).</summary>
    public void GetTriangleStream(List<UIVertex> stream)
    {
        stream.Clear();
        foreach (var i in _indices) stream.Add(_vertices[i]);
    }

    /// <summary>Appends a triangle stream (three vertices per triangle).</summary>
    public void AddTriangleStream(List<UIVertex> stream)
    {
        if (stream.Count % 3 != 0) throw new ArgumentException("A triangle stream has three vertices per triangle.", nameof(stream));
        var start = _vertices.Count;
        _vertices.AddRange(stream);
        for (var i = 0; i < stream.Count; i++) _indices.Add(start + i);
    }

    /// <summary>Replaces the contents with a triangle stream.</summary>
    public void SetTriangleStream(List<UIVertex> stream)
    {
        Clear();
        AddTriangleStream(stream);
    }
}
