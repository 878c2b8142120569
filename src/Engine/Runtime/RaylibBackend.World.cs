/*
 * Draws meshes in 3D between Begin3D, which sets viewport, matrices and depth test, and End3D,
 * which puts the 2D state back. DrawMesh gets GPU buffers from UploadMesh, fills the one shared
 * raylib material and picks either the material's own shader or the built-in one. Each draw stamps
 * the mesh's GpuMesh with _frame. EndFrame calls ReleaseUnusedMeshes, which advances that counter
 * and frees buffers whose stamp is too old. DisposeWorld frees the rest and needs the window still
 * open.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Material = Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;
using Mesh = Engine.Rendering.Mesh;
using Color = Engine.Rendering.Color;

namespace Engine.Runtime;

/// <summary>
/// The 3D side of the window backend: camera views through rlgl's matrix
/// stack, meshes uploaded on first draw (again when changed) and released
/// when unused for a while, drawn with a shader that applies the material's
/// texture offset and scale.
/// </summary>
public sealed partial class RaylibBackend
{
    // Meshes not drawn for this many frames give back their GPU buffers (drawn again: uploaded again).
    private const int UnusedMeshFrames = 600;

    // Mesh texture coordinates run up from the bottom; texture rows run down from the top.
    private const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 texTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec2 uv = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y) * texTransform.xy + texTransform.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The three factors multiply, so one left white changes nothing.
    /// </summary>
    private const string MeshFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    /// <summary>
    /// Holds each mesh that has GPU buffers once: UploadMesh adds it on first upload, not when a
    /// changed mesh is uploaded again.
    /// </summary>
    private readonly List<Mesh> _uploadedMeshes = new();
    private RlShader? _meshShader;
    /// <summary>
    /// Set together with _meshShader; -1 means the program has no such uniform, and DrawMesh then
    /// skips it.
    /// </summary>
    private int _texTransformLocation = -1;
    private RlMaterial? _meshMaterial;
    private long _frame;

    public void Begin3D(CameraView view)
    {
        // Quads still queued were meant for the 2D view, so they are drawn before viewport and
        // matrices change.
        Rlgl.DrawRenderBatchActive();
        // In a window 720 high, a rect at Y 100 and 200 high starts at OpenGL row 720 - 300 = 420.
        var r = view.PixelRect;
        // OpenGL counts viewport rows from the bottom of the window.
        Rlgl.Viewport((int)r.X, Raylib.GetRenderHeight() - (int)(r.Y + r.Height), (int)r.Width, (int)r.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Only the projection is saved for End3D to pop; the model-view matrix is simply reset to
        // identity there.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics keeps translation in the fourth row, raylib in the fourth column, so
        // matrices are transposed on the way over.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
    }

    public void End3D()
    {
        // What is still queued must be drawn with the camera's matrices and depth test, so this
        // comes before they are undone.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public unsafe void DrawMesh(Mesh mesh, Matrix4x4 world, Material? material)
    {
        var gpu = UploadMesh(mesh);
        var program = material?.Shader is { IsDefault: false } s ? ShaderFor(s) : null;
        var meshMaterial = MeshMaterial();
        // meshMaterial is a struct copy, so the shader set here does not reach _meshMaterial. Its
        // Maps pointer is shared, though, so texture and color would carry over to the next mesh
        // if they were not both written on each draw.
        meshMaterial.Shader = program ?? MeshShader();
        var albedo = &meshMaterial.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Texture = material?.MainTexture is { } texture ? Repeating(Upload(texture)) : DefaultTexture();
        albedo->Color = ToRl(material?.Color ?? Color.White);
        // MeshShader has run by now and set the location. Scale goes in xy and offset in zw: V
        // 0.25 with scale 2 and offset 0.1 is stored as 0.75, flipped back to 0.25, becomes 0.6
        // and is sampled at 0.4.
        if (program == null && _texTransformLocation >= 0)
        {
            var scale = material?.MainTextureScale ?? Vector2.One;
            var offset = material?.MainTextureOffset ?? Vector2.Zero;
            Raylib.SetShaderValue(meshMaterial.Shader, _texTransformLocation, new Vector4(scale, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        }
        Raylib.DrawMesh(gpu, meshMaterial, Matrix4x4.Transpose(world));
        _drawCalls++;
    }

    // Mesh texture coordinates may run past 0..1 (tiling, scrolling): the texture repeats there.
    private static Texture2D Repeating(Texture2D texture)
    {
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    private RlShader MeshShader()
    {
        if (_meshShader is { } known) return known;
        var compiled = Compile(MeshVertex, MeshFragment);
        _texTransformLocation = Raylib.GetShaderLocation(compiled, "texTransform");
        _meshShader = compiled;
        return compiled;
    }

    private RlMaterial MeshMaterial()
    {
        _meshMaterial ??= Raylib.LoadMaterialDefault();
        return _meshMaterial.Value;
    }

    /// <summary>
    /// raylib's own single white pixel, so an untextured mesh shows just its material and vertex
    /// colors.
    /// </summary>
    private static Texture2D DefaultTexture() => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private RlMesh UploadMesh(Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh g && g.Version == mesh.Version)
        {
            g.LastFrame = _frame;
            return g.Handle;
        }
        // A handle with another version means the mesh changed: its old buffers go first, and it
        // is already listed.
        if (mesh.BackendHandle is GpuMesh old) Raylib.UnloadMesh(old.Handle);
        else _uploadedMeshes.Add(mesh);
        var handle = BuildMesh(mesh);
        // raylib writes the buffer ids into handle, so it is stored in GpuMesh only afterwards.
        Raylib.UploadMesh(ref handle, false);
        mesh.BackendHandle = new GpuMesh(handle, mesh.Version) { LastFrame = _frame };
        return handle;
    }

    // Indexed when the vertex count fits raylib's 16-bit indexes; otherwise one vertex per triangle corner.
    private static unsafe RlMesh BuildMesh(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        // With 70,000 vertices and 90,000 triangle corners, the mesh is written as 90,000 separate
        // vertices in 30,000 triangles, without indexes.
        var indexed = vertices.Length <= ushort.MaxValue;
        var count = indexed ? vertices.Length : triangles.Length;
        var rl = new RlMesh(count, triangles.Length / 3);
        rl.AllocVertices();
        rl.AllocTexCoords();
        // An optional array counts only if it has one entry per vertex; otherwise it is treated as
        // absent, and texture coordinates fall back to zero.
        var uv = mesh.UV is { } u && u.Length == vertices.Length ? u : null;
        var normals = mesh.Normals is { } n && n.Length == vertices.Length ? n : null;
        var colors = mesh.Colors is { } c && c.Length == vertices.Length ? c : null;
        if (normals != null) rl.AllocNormals();
        if (colors != null) rl.AllocColors();
        for (var i = 0; i < count; i++)
        {
            // Maps the written vertex to the mesh's own: itself when indexed, else the vertex that
            // triangle corner i names.
            var source = indexed ? i : triangles[i];
            var p = vertices[source];
            rl.Vertices[i * 3] = p.X;
            rl.Vertices[i * 3 + 1] = p.Y;
            rl.Vertices[i * 3 + 2] = p.Z;
            var t = uv?[source] ?? Vector2.Zero;
            rl.TexCoords[i * 2] = t.X;
            rl.TexCoords[i * 2 + 1] = 1 - t.Y;
            if (normals != null)
            {
                rl.Normals[i * 3] = normals[source].X;
                rl.Normals[i * 3 + 1] = normals[source].Y;
                rl.Normals[i * 3 + 2] = normals[source].Z;
            }
            if (colors != null)
            {
                var col = colors[source];
                rl.Colors[i * 4] = col.R;
                rl.Colors[i * 4 + 1] = col.G;
                rl.Colors[i * 4 + 2] = col.B;
                rl.Colors[i * 4 + 3] = col.A;
            }
        }
        if (indexed)
        {
            rl.AllocIndices();
            for (var i = 0; i < triangles.Length; i++) rl.Indices[i] = (ushort)triangles[i];
        }
        return rl;
    }

    private void ReleaseUnusedMeshes()
    {
        _frame++;
        // Looks only on each 60th frame, so release can come late: a mesh last drawn at frame 10
        // survives the check at 600 (590 frames) and goes at 660.
        if (_frame % 60 != 0) return;
        // Runs backwards because RemoveAt shifts the later entries down.
        for (var i = _uploadedMeshes.Count - 1; i >= 0; i--)
        {
            var mesh = _uploadedMeshes[i];
            if (mesh.BackendHandle is GpuMesh g && _frame - g.LastFrame < UnusedMeshFrames) continue;
            if (mesh.BackendHandle is GpuMesh stale) Raylib.UnloadMesh(stale.Handle);
            mesh.BackendHandle = null;
            _uploadedMeshes.RemoveAt(i);
        }
    }

    private void DisposeWorld()
    {
        foreach (var mesh in _uploadedMeshes)
            if (mesh.BackendHandle is GpuMesh g) { Raylib.UnloadMesh(g.Handle); mesh.BackendHandle = null; }
        _uploadedMeshes.Clear();
        if (_meshShader is { } shader) Raylib.UnloadShader(shader);
        _meshShader = null;
        // The default material's shader and texture are raylib's own, so only its map table is freed.
        if (_meshMaterial is { } m) unsafe { Raylib.MemFree(m.Maps); }
        _meshMaterial = null;
    }

    /// <summary>
    /// The GPU copy of a mesh at one version. A changed mesh gets a new object; only LastFrame is
    /// updated in place.
    /// </summary>
    private sealed class GpuMesh(RlMesh handle, int version)
    {
        public RlMesh Handle { get; } = handle;
        public int Version { get; } = version;
        public long LastFrame { get; set; }
    }
}
