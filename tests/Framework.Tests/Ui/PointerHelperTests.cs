/*
 * Checks the click, long press and general event components by driving a simulated pointer over a
 * box and stepping frames of a hundredth of a second. Callbacks made by Record write a label and
 * the game time into two lists, which the tests compare with the expected order and times. Sounds
 * are compared through the fixture's list, as sound@object. Timing depends on the exact number of
 * frames stepped, so changing a step count shifts the expected times.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI.Events;
using Framework.UI;
using UpdateWork;

namespace Framework.Tests.UI;

public class PointerHelperTests : UIFixture
{
    private readonly SceneObject _target;
    private readonly List<string> _log = new();

    public PointerHelperTests() => _target = Box("btn_okcr", Vector2.Zero, new Vector2(100, 100)).SceneObject;

    private readonly List<float> _times = new();

    /// <summary>
    /// Each call builds a new delegate, so keep the returned one in a variable if the same handler
    /// must later be removed.
    /// </summary>
    private Action<SceneObject> Record(string what) => o =>
    {
        _log.Add($"{what}:{o.Name}");
        _times.Add(Now);
    };

    /// <summary>The callbacks came at these game times, each within one frame after.</summary>
    private void AssertTimes(params float[] expected)
    {
        // Comparing the counts first keeps the loop inside the list and also catches extra
        // callbacks.
        Assert.Equal(expected.Length, _times.Count);
        // The window is one frame of 0.01 s with a millisecond of slack on both sides for float
        // rounding.
        for (var i = 0; i < expected.Length; i++) Assert.InRange(_times[i], expected[i] - 0.001f, expected[i] + 0.011f);
    }

    [Fact]
    public void Without_a_double_click_callback_each_click_is_reported_at_once_with_its_sound()
    {
        var handler = UIClickHandler.Get(_target, "click");
        handler.AddClickEvent(Record("click"));
        Tap(Vector2.Zero);
        // A tap takes two frames, press and release. The first click falls at 0.02, eight idle
        // frames lead to 0.10, and the second tap is released at 0.12.
        Steps(8);
        Tap(Vector2.Zero);

        Assert.Equal(["click:btn_okcr", "click:btn_okcr"], _log);
        AssertTimes(0.02f, 0.12f);
        Assert.Equal(["click@btn_okcr", "click@btn_okcr"], Sounds);
    }

    [Fact]
    public void A_click_sound_that_fails_is_logged_and_the_click_still_arrives()
    {
        var written = new List<Exception>();
        void Note(Exception e) => written.Add(e);
        EngineConsole.ExceptionWritten += Note;
        try
        {
            GameDefine.UIClickSound = (_, _) => throw new InvalidOperationException("the sound's script host is gone");
            UIClickHandler.Get(_target, "click").AddClickEvent(Record("click"));
            Tap(Vector2.Zero);
        }
        finally
        {
            // The event is static, so without this the handler would go on collecting exceptions
            // from later tests.
            EngineConsole.ExceptionWritten -= Note;
        }

        Assert.Equal(["click:btn_okcr"], _log);
        Assert.Equal("the sound's script host is gone", Assert.Single(written).Message);
    }

    [Fact]
    public void Two_clicks_a_tenth_of_a_second_apart_are_one_double_click_and_no_single_click()
    {
        var handler = UIClickHandler.Get(_target, "s");
        handler.onPointerClick = Record("single");
        handler.onDoublePointerClick = Record("double");
        Tap(Vector2.Zero);
        Steps(8);
        Tap(Vector2.Zero);
        // Waits 0.6 s, well past the quarter second a single click is held back, so a wrongly
        // pending one would show up in the log.
        Steps(60);

        Assert.Equal(["double:btn_okcr"], _log);
        AssertTimes(0.12f);
        Assert.Empty(Sounds);
        // After a double click both stored times are back at zero and the double flag is cleared,
        // ready for the next click.
        Assert.Equal((0f, 0f, false, true), (handler.lastClickTime, handler.fixTime, handler._isDoubleClick, handler._isClick));
    }

    [Fact]
    public void Clicks_three_tenths_apart_are_two_single_clicks_each_a_quarter_second_late()
    {
        var handler = UIClickHandler.Get(_target, "s");
        handler.onPointerClick = Record("single");
        handler.onDoublePointerClick = Record("double");
        Tap(Vector2.Zero);  // pressed at 0.01
        Steps(28);
        Tap(Vector2.Zero);  // pressed at 0.31
        Steps(60);

        // Released (clicked) at 0.02 and 0.32; each single click a quarter second later.
        Assert.Equal(["single:btn_okcr", "single:btn_okcr"], _log);
        // Each single click waits until no second one can follow: 0.02 + 0.25 = 0.27 and 0.32 +
        // 0.25 = 0.57.
        AssertTimes(0.27f, 0.57f);
        Assert.Equal(["s@btn_okcr", "s@btn_okcr"], Sounds);
    }

    [Fact]
    public void Get_returns_the_component_already_there_and_replaces_its_sound_and_remove_all_ends_it_at_once()
    {
        var first = UIClickHandler.Get(_target, "a");
        // Asking through the transform reaches the same object, so the existing component comes
        // back and only its sound changes.
        var second = UIClickHandler.Get(_target.Transform, "b");
        Assert.Same(first, second);
        Assert.Equal("b", first.Sound);
        Assert.True(first.IsEmpty());

        first.AddClickEvent(Record("x"));
        Assert.False(first.IsEmpty());
        first.RemoveAllHandler();
        Assert.True(first.IsDestroyed);
        // No frame has passed since the removal, so Get must already skip the destroyed component
        // and add a new one.
        Assert.NotSame(first, UIClickHandler.Get(_target, null));
    }

    /// <summary>
    /// Forty frames hold the press for about 0.4 s, short of the half second needed. Two hundred
    /// hold it for about 2 s, which must still give one report and not four.
    /// </summary>
    [Theory]
    [InlineData(40, new string[0])]
    [InlineData(200, new[] { "long:btn_okcr" })]
    public void A_long_press_is_reported_once_at_half_a_second_and_an_early_release_cancels_it(int heldFrames, string[] expected)
    {
        var handler = LongPressHandler.Get(_target, "ignored");
        handler.onLongPressClick = Record("long");
        Backend.Pointer.MoveTo(ScreenOf(Vector2.Zero));
        Backend.Pointer.Press();
        Steps(heldFrames);
        Backend.Pointer.Release();
        // Steps another second after the release, so a report that was not cancelled would still
        // be caught.
        Steps(100);

        Assert.Equal(expected, _log);
        // Pressed at 0.01: reported half a second later.
        if (expected.Length > 0) AssertTimes(0.51f);
        Assert.True(handler._isUp);
        Assert.Empty(Sounds);
    }

    [Fact]
    public void The_event_listener_sounds_twice_for_both_click_callbacks_then_calls_them_in_order()
    {
        var listener = UIEventListener.Get(_target, "tick");
        // The sound count is read inside the callback, so the log shows that a sound plays before
        // each callback and not both at the end.
        listener.onClick = o => _log.Add($"click:{o.Name} sounds {Sounds.Count}");
        listener.onClickData = (o, e) => _log.Add($"data:{o.Name} {e.Button} sounds {Sounds.Count}");
        Tap(Vector2.Zero);

        Assert.Equal(["click:btn_okcr sounds 1", "data:btn_okcr Left sounds 2"], _log);
        Assert.Equal(["tick@btn_okcr", "tick@btn_okcr"], Sounds);
    }

    [Fact]
    public void The_event_listener_reports_press_hover_drag_and_drop_after_its_configured_entries()
    {
        var listener = UIEventListener.Get(_target, null);
        var other = Box("other", new Vector2(200, 0), new Vector2(100, 100)).SceneObject;
        var dropZone = UIEventListener.Get(other, null);
        // Entries added for an event kind run ahead of the callbacks for the same event, so
        // entry:press is logged before press:True.
        listener.Add(UIEventKind.PointerPress, _ => _log.Add("entry:press"));
        listener.AddPressEvent((o, down) => _log.Add($"press:{down}"));
        listener.onPressData = (o, down, e) => _log.Add($"pressData:{down}");
        listener.onHover = (o, on) => _log.Add($"hover:{on}");
        listener.onDrag = (o, stage, e) => _log.Add($"drag:{stage}");
        // The drop is reported by the listener on the box under the pointer, with the dragged
        // object as its second argument.
        dropZone.onDrop = (o, dragged) => _log.Add($"drop:{o.Name}<-{dragged?.Name}");

        var pointer = Backend.Pointer;
        pointer.MoveTo(ScreenOf(Vector2.Zero));
        pointer.Press();
        // The stop half way lies between the boxes, so hovering ends and the drag begins before
        // the pointer reaches the drop target.
        pointer.MoveTo(ScreenOf(new Vector2(100, 0)));
        pointer.MoveTo(ScreenOf(new Vector2(200, 0)));
        pointer.Release();
        Steps(5);

        // Frame 1 presses (then hovers), frame 2 leaves the object and starts the drag, frame 3 drags, frame 4 drops and ends.
        Assert.Equal(["entry:press", "press:True", "pressData:True", "hover:True", "hover:False", "drag:0", "drag:1", "drag:1",
            "press:False", "pressData:False", "drop:other<-btn_okcr", "drag:2"], _log);
    }

    [Fact]
    public void Removing_a_click_event_from_an_empty_slot_does_nothing()
    {
        var listener = UIEventListener.Get(_target, null);
        // This delegate was never added. Removing it must neither throw nor stop the slot from
        // taking the next handler.
        listener.RemoveClickEvent(Record("x"));
        listener.AddClickEvent(Record("a"));
        Tap(Vector2.Zero);

        Assert.Equal(["a:btn_okcr"], _log);
    }
}
