/*
 * Checks KeyInput from Lua and from C# against a headless keyboard. Each test presses a key on the
 * backend and then steps the frame driver, because the press is seen only once a frame has taken
 * it in. The world is reset before and after each test.
 */
using Engine.Core;
using Engine.Input;
using Engine.Runtime;
using Framework.Platform.Lua;
using Framework.UI;

namespace Framework.Tests.UI;

public sealed class KeyInputTests : IDisposable
{
    private readonly HeadlessBackend _backend = new();
    private readonly FrameDriver _driver;
    private readonly ScriptVm _vm = new();

    public KeyInputTests()
    {
        World.Reset();
        _driver = new FrameDriver(_backend);
        _vm.ExposeMarked(typeof(KeyInput).Assembly);
        // The count lives in a script global, so it carries over from one call of Count to the
        // next and shows a repeated report as 2.
        _vm.Run("presses = 0 function Count() if KeyInput.GetKeyDown('Escape') then presses = presses + 1 end end");
    }

    public void Dispose()
    {
        _vm.Dispose();
        World.Reset();
    }

    private double Presses()
    {
        using var count = _vm.GetFunction("Count")!;
        count.Call();
        return Convert.ToDouble(_vm.Reflective["presses"]);
    }

    [Fact]
    public void Scripts_see_escape_in_the_frame_it_was_pressed_only()
    {
        _backend.Keyboard.Press(Key.Escape);
        _driver.Step();
        Assert.Equal(1, Presses());

        // The key is never released, so a count still at 1 shows that holding it does not report a
        // new press.
        _driver.Step();
        Assert.Equal(1, Presses());
    }

    [Theory]
    [InlineData("escape", true)]
    [InlineData("ESCAPE", true)]
    [InlineData("enter", false)]
    [InlineData("0", false)]
    [InlineData("f13", false)]
    public void Keys_are_named_in_any_case_and_unknown_names_are_never_down(string name, bool down)
    {
        // Only Escape is pressed, so its two spellings give true, and the other names must give
        // false without throwing.
        _backend.Keyboard.Press(Key.Escape);
        _driver.Step();

        Assert.Equal(down, KeyInput.GetKeyDown(name));
    }
}
