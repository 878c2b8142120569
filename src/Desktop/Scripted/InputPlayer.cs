using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Desktop.Scripted;

/// <summary>
/// Plays an input script into the game, step by step: each step waits for what
/// it names to be on screen, then injects its pointer events. Nothing waits for
/// a time, so a loaded machine plays the same script the same way. Each finished
/// step is printed ("input: N click NAME"); the last one printed "input: done".
/// </summary>
public sealed class InputPlayer : Component
{
    private List<InputStep> _steps = [];
    private FrameDriver? _driver;
    private int _next;

    public InjectedPointer Pointer { get; } = new();

    public InjectedText Typing { get; } = new();

    public InjectedKeyboard Keys { get; } = new();

    public static InputPlayer Start(FrameDriver driver, List<InputStep> steps)
    {
        var owner = new SceneObject("InputPlayer");
        SceneObject.KeepAlive(owner);
        var player = owner.AddComponent<InputPlayer>();
        player._steps = steps;
        player._driver = driver;
        driver.PointerSource = player.Pointer;
        driver.TextSource = player.Typing;
        driver.KeyboardSource = player.Keys;
        return player;
    }

    protected override void OnFrame()
    {
        // One step a frame at most, and none while earlier presses are still being seen.
        if (_next >= _steps.Count || Pointer.HasPendingChanges || Typing.HasPending) return;
        var step = _steps[_next];
        if (!TryRun(step)) return;
        _next++;
        Console.WriteLine($"input: {step.Line} {step}");
        if (_next == _steps.Count) Console.WriteLine("input: done");
    }

    private bool TryRun(InputStep step)
    {
        switch (step.Verb)
        {
            case "wait":
                return Matching(step.Target).Any();
            case "waittext":
                return Matching(step.Target).Any(o => TextOf(o).Contains(step.Text, StringComparison.Ordinal));
            case "waitcount":
                return Matching(step.Target).Count() >= step.X;
            case "click":
                if (Matching(step.Target).LastOrDefault() is not { } target || CentreOf(target) is not { } at) return false;
                Click(at);
                return true;
            case "type":
                Typing.Type(step.Text);
                return true;
            case "key":
                // Enter and Backspace edit text fields and are keys as well; the others are keys only.
                if (step.Target == "enter") Typing.Press(TextInput.Enter);
                if (step.Target == "backspace") Typing.Press(TextInput.Backspace);
                Keys.Press(Enum.Parse<Key>(step.Target, ignoreCase: true));
                return true;
            case "clickat":
                Click(new Vector2(step.X, step.Y));
                return true;
            case "screenshot":
                // A headless run draws nothing: the step passes without a picture, so one script serves both.
                if (_driver is { Backend.IsHeadless: false }) _driver.Backend.CaptureAtEndOfFrame(step.Text);
                else Console.WriteLine($"input: {step.Line} no screenshot without a window");
                return true;
            case "quit":
                Engine.Runtime.Application.Quit();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The active objects a step names: by name, by a path from a root ("A/B/C"), or every
    /// object whose name starts with the text before a final "*", in hierarchy order.
    /// </summary>
    private static IEnumerable<SceneObject> Matching(string target)
    {
        if (target.EndsWith('*'))
        {
            var prefix = target[..^1];
            var found = new List<SceneObject>();
            foreach (var root in World.RootTransforms) Collect(root, prefix, found);
            return found;
        }
        var o = target.Contains('/') ? SceneObject.FindByPath(target) : SceneObject.Find(target);
        return o is { ActiveInHierarchy: true } ? [o] : [];
    }

    private static void Collect(Transform t, string prefix, List<SceneObject> found)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyPending) return;
        if (o.Name.StartsWith(prefix, StringComparison.Ordinal)) found.Add(o);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), prefix, found);
    }

    private void Click(Vector2 at)
    {
        Pointer.MoveTo(at);
        Pointer.Press();
        Pointer.Release();
    }

    private static string TextOf(SceneObject o) =>
        o.GetComponent<Label>()?.Text ?? o.GetComponent<UIText>()?.Text ?? "";

    /// <summary>Where a player would click the object: the middle of its picture or its label's position.</summary>
    private static Vector2? CentreOf(SceneObject o)
    {
        var p = o.Transform.Position;
        if (o.GetComponent<Picture>() is { } picture) return new Vector2(p.X + picture.Width / 2, p.Y + picture.Height / 2);
        if (o.GetComponent<Label>() != null) return new Vector2(p.X, p.Y);
        if (o.GetComponent<UIRect>() is { Canvas: not null } rect)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            rect.GetScreenCorners(corners);
            return (corners[0] + corners[1] + corners[2] + corners[3]) / 4;
        }
        return null;
    }
}
