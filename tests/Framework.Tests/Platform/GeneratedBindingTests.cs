/*
 * Runs short Lua scripts against the bound globals of a fresh ScriptVm and checks the effect from
 * both sides, by asserts in the script and by reading host objects afterwards. Vm.Reflective
 * carries objects in as Lua globals and results back out, so an object must be stored there before
 * the script that names it runs. The cases cover objects, delegates, static fields, boxed values,
 * strings and wrong arguments.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Framework.Host;
using Framework.Platform.Lua;
using Framework.Tests.Support;
using Framework.UI;
using UpdateWork;

namespace Framework.Tests.Platform;

/// <summary>The generated bindings through a real Lua state, beside the reflective path they share objects with.</summary>
public sealed class GeneratedBindingTests : BoundScriptFixture
{
    [Theory]
    [InlineData("ResourceManager")]
    [InlineData("GameDefine")]
    [InlineData("ProtoLayer")]
    [InlineData("SceneObject")]
    [InlineData("UIEventListener")]
    public void Bound_classes_are_globals_under_their_own_names(string global)
    {
        Assert.Contains(Vm.Binder.Installed, t => t.Name == global);
        Vm.Run($"assert(type({global}) == 'table', '{global} is not bound')");
    }

    [Fact]
    public void Objects_made_by_the_reflective_path_use_the_generated_members_and_keep_the_reflective_ones()
    {
        var go = new SceneObject("first");
        Vm.Reflective["go"] = go;
        // select('#', ...) counts results, which a plain nil check cannot do: a void method must
        // return none, a Find without a match must return exactly one nil, and a constructor must
        // return one value.
        Vm.Run("""
            assert(go.Name == 'first')
            go.Name = 'second'
            go:SetActive(false)
            local made = SceneObject('made')            -- constructor through the reflective proxy
            made.Transform.LocalPosition = go.Transform.LocalPosition   -- a struct, boxed as the reflective path boxes it
            made.Layer = 8
            found = SceneObject.Find('made')
            assert(select('#', go:SetActive(false)) == 0 and select('#', SceneObject.Find('none')) == 1)
            assert(select('#', luanet.import_type('System.Numerics.Vector3')(1, 2, 3)) == 1)
            """);

        Assert.Equal("second", go.Name);
        Assert.False(go.ActiveSelf);
        // The object made in Lua must come back as the SceneObject itself and not as some wrapper
        // around it.
        var made = Assert.IsType<SceneObject>(Vm.Reflective["found"]);
        Assert.Equal(8, made.Layer);
        Assert.Equal(Vector3.Zero, made.Transform.LocalPosition);
    }

    [Fact]
    public void A_script_function_passed_again_is_the_same_delegate_and_calls_back_with_host_objects()
    {
        var listener = new SceneObject("button").AddComponent<UIEventListener>();
        Vm.Reflective["listener"] = listener;
        // The handler is assigned twice as the same Lua function and then replaced by a new one.
        // The first two must give one delegate, and the third a different one.
        Vm.Run("clicked = nil; function onClick(go) clicked = go.Name end; listener.onClick = onClick");
        var first = listener.onClick;
        Vm.Run("listener.onClick = onClick");
        var again = listener.onClick;
        Vm.Run("listener.onClick = function(go) end");

        Assert.Same(first, again);
        Assert.NotSame(first, listener.onClick);
        // The listener already holds another handler by now, so this also shows that the earlier
        // delegate still reaches its own Lua function.
        first!(listener.SceneObject);
        Assert.Equal("button", Vm.Reflective["clicked"]);
    }

    [Fact]
    public void Static_fields_read_and_write_through_the_class_table()
    {
        using var settings = new LaunchSettingsScope();
        // math.type tells the integer 3 from the float 3.0, so the field has to come back as a
        // true Lua integer.
        Vm.Run("GameDefine.SpcType = 3; spc = GameDefine.SpcType; assert(math.type(spc) == 'integer')");

        Assert.Equal(3, GameDefine.SpcType);
    }

    [Fact]
    public void Values_and_enum_values_are_read_out_of_their_boxes_without_allocating()
    {
        var picture = new SceneObject("box").AddComponent<Picture>();
        Vm.Reflective["picture"] = picture;
        Vm.Reflective["label"] = picture.SceneObject.AddComponent<Label>();
        picture.SceneObject.GetComponent<Label>()!.Text = "九峰 HUD";
        // The colour, vector and enum value are made outside frame because creating them
        // allocates. Inside the loop they are only passed on, which is the part that must cost
        // nothing.
        Vm.Run("""
            local Color, Vector3 = luanet.import_type('Engine.Rendering.Color'), luanet.import_type('System.Numerics.Vector3')
            local gold, at = Color(226, 184, 86, 255), Vector3(1, 2, 3)
            local left = luanet.import_type('Engine.Input.PointerButton').Left
            function frame()
              for i = 1, 100 do
                picture.Color = gold
                picture.Transform.LocalPosition = at
                held = Pointer.IsHeld(left) or Pointer.IsHeld(0)
                clock = Stopwatch.GetTimestamp() / Stopwatch.Frequency + Pointer.X + Pointer.Y
                text = label.Text
              end
            end
            """);
        using var frame = Vm.GetFunction("frame")!;
        // The first call is a warm-up: one-time work such as compiling methods and filling caches
        // is done before the counter is read.
        frame.Call();

        // The counter covers this thread only, so tests running in parallel do not disturb it.
        // With 100 passes in the loop, even one 24-byte box per pass would show as 2400 bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        frame.Call();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(new Color(226, 184, 86), picture.Color);
        Assert.Equal(new Vector3(1, 2, 3), picture.Transform.LocalPosition);
        Assert.Equal(false, Vm.Reflective["held"]);
        Assert.Equal("九峰 HUD", Vm.Reflective["text"]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(341)]
    [InlineData(342)]
    [InlineData(5000)]
    public void A_string_result_reaches_the_script_as_its_utf8_bytes_whatever_its_length(int length)
    {
        // Three UTF-8 bytes a character: 341 fill the stack buffer, 342 take a rented one.
        var text = new string('峰', length);
        var label = new SceneObject("label").AddComponent<Label>();
        label.Text = text;
        Vm.Reflective["label"] = label;

        Vm.Run("text = label.Text; bytes = #text");

        Assert.Equal(text, Vm.Reflective["text"]);
        // Lua's # counts bytes, so 341 characters give 1023 and 342 give 1026. Length 0 must
        // arrive as an empty string, since # on nil would raise an error.
        Assert.Equal(3 * length, Convert.ToInt32(Vm.Reflective["bytes"]));
    }

    /// <summary>
    /// A property's new value counts as argument 1. The messages write instance members with ':'
    /// and static ones with '.'. For an enum parameter, a string is answered with "must be
    /// integer", because plain integers are accepted too, while a boxed value of another type is
    /// answered with the enum's name.
    /// </summary>
    [Theory]
    [InlineData("picture.Color = 'gold'", "Picture:Color: argument 1 must be Color, got string")]
    [InlineData("picture.Color = luanet.import_type('System.Numerics.Vector3')(1, 2, 3)", "Picture:Color: argument 1 must be Color, got Vector3")]
    [InlineData("Pointer.IsHeld('left')", "Pointer.IsHeld: argument 1 must be integer, got string")]
    [InlineData("Pointer.IsHeld(picture.Color)", "Pointer.IsHeld: argument 1 must be PointerButton, got Color")]
    public void A_value_or_enum_argument_of_the_wrong_kind_is_a_clear_script_error(string call, string message)
    {
        Vm.Reflective["picture"] = new SceneObject("box").AddComponent<Picture>();

        var e = Assert.Throws<ScriptException>(() => Vm.Run(call));

        Assert.Contains(message, e.Message);
    }
}
