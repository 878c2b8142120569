using System.Numerics;
using Engine.UI;

namespace Framework.UI;

/// <summary>Widens the letter spacing of its text: every character after the first moves right by its index times <see cref="_textSpacing"/>.</summary>
public sealed class TextSpacing : UIMeshEffect
{
    private const int StreamPerCharacter = 6;

    private readonly List<UIVertex> _stream = new();

    public float _textSpacing = 1;

    public override void ModifyMesh(UIMesh mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0 || mesh.IndexCount < StreamPerCharacter + 1) return;
        mesh.GetTriangleStream(_stream);
        for (var index = StreamPerCharacter; index < mesh.IndexCount; index++)
        {
            var k = index / StreamPerCharacter;
            var v = _stream[index];
            v.Position += new Vector3(k * _textSpacing, 0, 0);
            _stream[index] = v;
            // Stream corners 0, 1, 2 and 4 of a character are its four vertices; 3 and 5 repeat them.
            var corner = index % StreamPerCharacter;
            var target = corner switch { 0 or 1 or 2 => 4 * k + corner, 4 => 4 * k + 3, _ => -1 };
            if (target >= 0 && target < mesh.VertexCount) mesh.SetVertex(v, target);
        }
    }
}
