/*
 * Loads a JSON layout through the template loader and checks that the effect components arrive
 * with the field values written there. One layout covers plain values, vectors, a reference to
 * another object and a material made from a list of shader passes. The test runs no frames, so it
 * sees the state straight after instantiation. The world is reset before and after, as objects
 * live in global state.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Templates;
using Engine.UI;
using Framework.Effects;

namespace Framework.Tests.Effects;

public sealed class EffectTemplateTests : IDisposable
{
    public EffectTemplateTests() => World.Reset();

    public void Dispose() => World.Reset();

    /// <summary>
    /// The values are chosen to be recognisable in the assertions below. Target names the Badge
    /// object, while the field itself holds a component.
    /// </summary>
    private const string Layout = """
        {
          "name": "Root",
          "components": [ { "type": "Canvas" } ],
          "children": [
            { "name": "Badge", "components": [ { "type": "UIImage" } ] },
            { "name": "Camera", "components": [
                { "type": "Camera" },
                { "type": "PostEffectTest", "_matScreenBloom": { "passes": ["PostEffect/BloomBright", "PostEffect/BloomBlur", "PostEffect/BloomCombine"] } } ] },
            { "name": "Glow", "components": [
                { "type": "EffectRotation", "worldSpace": true, "rotationValue": [0, 0, 45] },
                { "type": "FloatingObj", "offset": [1, 2, 0], "frequency": 3, "playAwake": true },
                { "type": "RenderQueueModifier", "Target": { "ref": "Badge" }, "RenderType": 0, "UpdateAlways": true },
                { "type": "RenderCirculateActive", "CirculateTime": 4 } ],
              "children": [ { "name": "Late", "components": [ { "type": "EffectDelay", "delayTime": 0.75 } ] } ] }
          ]
        }
        """;

    [Fact]
    public void Layouts_place_the_effect_components_with_their_fields_and_a_camera_with_a_three_pass_bloom()
    {
        var root = TemplateLoader.Instantiate(ObjectTemplate.Parse(Layout), null, null);

        var bloom = root.Transform.Find("Camera")!.SceneObject.GetComponent<PostEffectTest>()!;
        // The order of the passes matters, since the effect picks them by index: combine has to be
        // pass 2.
        Assert.Equal(3, bloom._matScreenBloom!.PassCount);
        Assert.Equal("PostEffect/BloomCombine", bloom._matScreenBloom.PassShader(2)!.Name);

        var glow = root.Transform.Find("Glow")!.SceneObject;
        var rotation = glow.GetComponent<EffectRotation>()!;
        Assert.True(rotation.worldSpace);
        Assert.Equal(new Vector3(0, 0, 45), rotation.rotationValue);
        var floating = glow.GetComponent<FloatingObj>()!;
        // The layout's playAwake is checked through animate, which is already true without a call
        // to Play.
        Assert.Equal((new Vector3(1, 2, 0), 3f, true), (floating.offset, floating.frequency, floating.animate));
        var modifier = glow.GetComponent<RenderQueueModifier>()!;
        // The reference resolves to the very UIImage on Badge, not to the object or a copy.
        Assert.Same(root.Transform.Find("Badge")!.SceneObject.GetComponent<UIImage>(), modifier.Target);
        Assert.Equal((0, true), (modifier.RenderType, modifier.UpdateAlways));
        Assert.Equal(4f, glow.GetComponent<RenderCirculateActive>()!.CirculateTime);
        Assert.Equal(0.75f, root.Transform.Find("Glow/Late")!.SceneObject.GetComponent<EffectDelay>()!.delayTime);
    }
}
