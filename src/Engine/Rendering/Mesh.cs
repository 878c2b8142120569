using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles in an object's space: vertex positions, three vertex indexes per
/// triangle (either winding; nothing is culled), and optional per-vertex
/// texture coordinates (origin bottom left, v up), normals and colours.
/// Assigning any array (even the same one again) bumps <see cref="Version"/>,
/// which tells the window backend to upload the mesh again; assigning the
/// vertices also recomputes <see cref="Bounds"/>.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private Vector2[]? _uv;
    private Vector3[]? _normals;
    private Color[]? _colors;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value;
            RecalculateBounds();
            Version++;
        }
    }

    /// <summary>Vertex indexes, three per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            if (value.Length % 3 != 0) throw new ArgumentException("Triangles need three vertex indexes each.", nameof(value));
            _triangles = value;
            Version++;
        }
    }

    public Vector2[]? UV
    {
        get => _uv;
        set { _uv = value; Version++; }
    }

    public Vector3[]? Normals
    {
        get => _normals;
        set { _normals = value; Version++; }
    }

    public Color[]? Colors
    {
        get => _colors;
        set { _colors = value; Version++; }
    }

    /// <summary>The box around the vertices in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    public int Version { get; private set; }

    /// <summary>Set by the backend that uploaded it.</summary>
    public object? BackendHandle { get; set; }

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Sets every normal to the normalised sum of the face normals of the triangles that use its vertex.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i] == Vector3.Zero ? new Vector3(0f, 1f, 0f) : Vector3.Normalize(normals[i]);
        Normals = normals;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = new Bounds((min + max) * 0.5f, (max - min) * 0.5f);
    }

    public override string ToString() => Name;
}
