using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A pointer driven by code: tests and headless runs move it and press its
/// buttons. Changes are seen one per frame in the order they were asked (a
/// press and a release asked together still give one frame with the button
/// down; <see cref="Click"/> puts both into one frame); a move asked while
/// nothing is waiting is seen at the next frame.
/// </summary>
public sealed class InjectedPointer : IPointerDevice
{
    private readonly Queue<(PointerButtons Buttons, Vector2 Position, PointerButtons Clicked)> _changes = new();
    private Vector2 _position;
    private PointerButtons _buttons;
    private Vector2 _scroll;

    /// <summary>Where the pointer will be once every asked change has been seen.</summary>
    public Vector2 Position => _changes.Count > 0 ? _changes.Last().Position : _position;

    /// <summary>True while changes are waiting to be seen.</summary>
    public bool HasPendingChanges => _changes.Count > 0;

    public void MoveTo(Vector2 position)
    {
        if (_changes.Count == 0) _position = position;
        else _changes.Enqueue((LastButtons(), position, PointerButtons.None));
    }

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public void Press(PointerButton button = PointerButton.Left) =>
        _changes.Enqueue((LastButtons() | Flag(button), Position, PointerButtons.None));

    public void Release(PointerButton button = PointerButton.Left) =>
        _changes.Enqueue((LastButtons() & ~Flag(button), Position, PointerButtons.None));

    /// <summary>A press and its release inside one frame, as a quick click on a slow frame gives them.</summary>
    public void Click(PointerButton button = PointerButton.Left) =>
        _changes.Enqueue((LastButtons() & ~Flag(button), Position, Flag(button)));

    /// <summary>Wheel movement reported with the next read.</summary>
    public void Scroll(Vector2 delta) => _scroll += delta;

    public PointerState Read()
    {
        var clicked = PointerButtons.None;
        if (_changes.TryDequeue(out var change))
        {
            _buttons = change.Buttons;
            _position = change.Position;
            clicked = change.Clicked;
        }
        var scroll = _scroll;
        _scroll = Vector2.Zero;
        return new PointerState(_position, _buttons, scroll, clicked, clicked);
    }

    private PointerButtons LastButtons() => _changes.Count > 0 ? _changes.Last().Buttons : _buttons;

    private static PointerButtons Flag(PointerButton button) => (PointerButtons)(1 << (int)button);
}
