/*
 * Runs sliders, toggles, a button and a mesh effect on a headless canvas, looking both at the
 * values they report and at what they do to anchors, tint or mesh. Pointer moves and presses are
 * queued on the backend and take effect as the scene is stepped, so the number of steps has to
 * match the queued gesture. The Slider helper builds a whole slider and returns it with the list
 * of values it reports; the other tests build their widgets in place.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

public class WidgetTests
{
    private readonly UIScene _scene = new();

    /// <summary>
    /// Both inner areas stretch over the full track without an inset, so canvas x from -100 to 100
    /// maps straight onto 0 to 1. The tests take their expected values from that mapping.
    /// </summary>
    private (UISlider Slider, List<float> Values) Slider(float min = 0, float max = 1, bool whole = false)
    {
        // A 200 wide track at the canvas centre, its fill and a handle inside.
        var track = _scene.Box("slider", Vector2.Zero, new Vector2(200, 20));
        track.SceneObject.AddComponent<UIImage>();
        var fillArea = UIScene.Box(track.Transform, "fillArea", Vector2.Zero, Vector2.Zero);
        fillArea.Stretch();
        var fill = UIScene.Box(fillArea.Transform, "fill", Vector2.Zero, Vector2.Zero);
        fill.Stretch();
        fill.SceneObject.AddComponent<UIImage>();
        var handleArea = UIScene.Box(track.Transform, "handleArea", Vector2.Zero, Vector2.Zero);
        handleArea.Stretch();
        // The height of 0 is added to vertical anchors that span the track, so the handle ends up
        // as high as the track.
        var handle = UIScene.Box(handleArea.Transform, "handle", Vector2.Zero, new Vector2(20, 0));
        handle.AnchorMin = new Vector2(0, 0);
        handle.AnchorMax = new Vector2(0, 1);
        handle.SceneObject.AddComponent<UIImage>();
        var slider = track.SceneObject.AddComponent<UISlider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        var values = new List<float>();
        // Added only after the range is set, so nothing those settings report gets into the list.
        slider.OnValueChanged.AddListener(values.Add);
        _scene.Steps(1);
        return (slider, values);
    }

    [Fact]
    public void A_press_jumps_the_slider_there_and_a_drag_follows_the_pointer()
    {
        var (slider, values) = Slider(0, 100);
        var pointer = _scene.Backend.Pointer;
        pointer.MoveTo(_scene.ScreenOf(new Vector2(-50, 0)));
        pointer.Press();
        pointer.MoveTo(_scene.ScreenOf(new Vector2(60, 5)));
        pointer.MoveTo(_scene.ScreenOf(new Vector2(500, 5)));
        pointer.Release();
        _scene.Steps(4);

        // x = -50 is (-50 + 100) / 200 = 0.25 of the track, and 60 is 0.8. 500 lies past the end
        // and is held at the maximum. The release adds no value of its own.
        Assert.Equal([25f, 80f, 100f], values);
        Assert.Equal(new Vector2(1f, 1f), slider.FillRect!.AnchorMax);
        Assert.Equal(new Vector2(1f, 0f), slider.HandleRect!.AnchorMin);
        Assert.Equal(new Vector2(1f, 1f), slider.HandleRect.AnchorMax);
    }

    [Fact]
    public void Whole_number_and_reversed_sliders()
    {
        var (slider, values) = Slider(0, 10, whole: true);
        slider.Direction = SliderDirection.RightToLeft;
        _scene.Tap(new Vector2(-34, 0));

        // x = -34 lies 66 / 200 = 0.33 from the left, so 0.67 from the right. That is 6.7 of 10,
        // rounded to 7.
        Assert.Equal([7f], values);
        Assert.Equal(0.7f, slider.NormalizedValue, 0.0001f);
        // The fill grows from the right, so its left anchor is at 1 - 0.7 = 0.3.
        Assert.Equal(new Vector2(0.3f, 0f), slider.FillRect!.AnchorMin, new Near());
    }

    private sealed class Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Two vectors can count as equal and still differ in their bits, so a hash of their
        /// contents could break the rule that equal items share a hash.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void Toggles_in_a_group_turn_each_other_off_and_the_last_one_on_stays_on()
    {
        var groupObject = new SceneObject("group");
        groupObject.Transform.SetParent(_scene.Canvas.Transform, false);
        var group = groupObject.AddComponent<UIToggleGroup>();
        var changes = new List<string>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var r = UIScene.Box(groupObject.Transform, "t" + i, new Vector2(-100 + i * 100, 0), new Vector2(50, 50));
            r.SceneObject.AddComponent<UIImage>();
            var t = r.SceneObject.AddComponent<UIToggle>();
            t.Group = group;
            // The listener is on before the first step, so it also hears the group turning on a
            // toggle by itself.
            t.OnValueChanged.AddListener(on => changes.Add($"t{i}:{on}"));
            return t;
        }).ToList();
        _scene.Steps(1);
        // No one has tapped yet: the group does not stay without a choice and turns on its first
        // toggle.
        Assert.True(toggles[0].IsOn);

        _scene.Tap(new Vector2(0, 0));
        // A second tap on the toggle that is on would turn it off, but the group holds it, and no
        // change is reported.
        _scene.Tap(new Vector2(0, 0));

        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        // The group turns the others off before the new one reports.
        Assert.Equal(["t0:True", "t0:False", "t1:True"], changes);
    }

    [Fact]
    public void A_button_tints_its_graphic_by_state()
    {
        var r = _scene.Box("b", Vector2.Zero, new Vector2(100, 50));
        var image = r.SceneObject.AddComponent<UIImage>();
        var button = r.SceneObject.AddComponent<UIButton>();
        // Without a fade, a new tint is in full effect at once and can be compared exactly.
        button.Colors.FadeDuration = 0;
        var pointer = _scene.Backend.Pointer;

        pointer.MoveTo(_scene.ScreenOf(Vector2.Zero));
        _scene.Steps(1);
        Assert.Equal(button.Colors.Highlighted, image.RendererColor);
        pointer.Press();
        _scene.Steps(1);
        Assert.Equal(button.Colors.Pressed, image.RendererColor);
        pointer.Release();
        // The release is queued first and so happens over the button. The pointer leaves
        // afterwards, and the button stays selected from the press, which shows in place of its
        // normal colour.
        pointer.MoveTo(_scene.ScreenOf(new Vector2(300, 0)));
        _scene.Steps(2);
        Assert.Equal(button.Colors.Selected, image.RendererColor);
        button.Interactable = false;
        // No step in between: turning the button off must change the tint at once.
        Assert.Equal(button.Colors.Disabled, image.RendererColor);
    }

    private sealed class Lift : UIMeshEffect
    {
        public int Calls;
        /// <summary>
        /// Adds to the position it finds, so a second run on the same mesh would lift it by 10 and
        /// fail the height check as well as the count.
        /// </summary>
        public override void ModifyMesh(UIMesh mesh)
        {
            Calls++;
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                var v = mesh.GetVertex(i);
                v.Position.Y += 5;
                v.Color = Color.Black;
                mesh.SetVertex(v, i);
            }
        }
    }

    [Fact]
    public void Mesh_effects_edit_the_text_mesh_once_per_rebuild()
    {
        _scene.Canvas.ConstantScale = 2;
        var r = _scene.Box("t", Vector2.Zero, new Vector2(200, 50));
        var text = r.SceneObject.AddComponent<UIText>();
        text.Font = TestFont.Game;
        text.Text = "ab c";
        var lift = r.SceneObject.AddComponent<Lift>();
        // Three frames but one rebuild: a text that has not changed must not run its effects
        // again.
        _scene.Steps(3);

        var mesh = text.Mesh;
        // Held across the later rebuilds, so the last assertion needs the text to go on using this
        // same layout object.
        var layout = text.LayoutGenerator;
        Assert.Equal(1, lift.Calls);
        // The space has a quad too, so four characters make 16 vertices.
        Assert.Equal(4 * 4, mesh.VertexCount);
        Assert.Equal(2f, text.PixelsPerUnit);
        // Mesh positions are layout pixels divided by the pixels per unit, then lifted by the effect.
        Assert.Equal(layout.Vertices[0].Position.Y / 2 + 5, mesh.GetVertex(0).Position.Y);
        Assert.Equal(Color.Black, mesh.GetVertex(3).Color);

        text.Text = "abc d";
        _scene.Steps(1);
        Assert.Equal(2, lift.Calls);
        Assert.Equal(5 * 4, text.Mesh.VertexCount);

        // Turning the effect off rebuilds the mesh without it.
        lift.Enabled = false;
        _scene.Steps(1);
        // The count stays at 2 although the mesh was rebuilt, because a disabled effect is left
        // out.
        Assert.Equal(2, lift.Calls);
        Assert.Equal(layout.Vertices[0].Position.Y / 2, text.Mesh.GetVertex(0).Position.Y);
    }
}
