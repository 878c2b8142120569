using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI.Events;

namespace Engine.Runtime;

/// <summary>
/// Runs the world frame by frame on one backend. One frame step: pointer
/// input, messages posted from other threads, starts, UI events, fixed steps,
/// frame steps, routines, late frame steps, sound clocks, drawing (the cameras'
/// 3D views with their hooks first, then screen-space drawables; canvases lay out, batch and draw their UI there), end-of-frame destruction. <see cref="Quit"/> sends the
/// quit event, destroys every object and saves the preferences. <see cref="Run"/>
/// also stops when the application asks to end (<see cref="Application.Quit"/>).
/// </summary>
public sealed class FrameDriver
{
    private readonly IRenderBackend _backend;
    private readonly List<(int Order, int Sequence, Drawable Drawable)> _drawList = new();
    private readonly WorldPass _worldPass = new();
    private float _fixedAccumulator;
    private bool _quitRequested;
    private bool _paused;

    public FrameDriver(IRenderBackend backend)
    {
        _backend = backend;
        RenderTextures.Backend = backend;
        Pointer.Reset();
        Keyboard.Reset();
        TextInput.Reset();
    }

    public IRenderBackend Backend => _backend;

    public Color ClearColor { get; set; } = new(20, 24, 32);

    public bool HasQuit { get; private set; }

    /// <summary>
    /// How long a frame step may wait for background work (web requests, bundle files) to
    /// finish before it starts, so that each one is seen on the frame after it began.
    /// Zero (the default) never waits; a headless run sets it to be the same from run to run.
    /// </summary>
    public TimeSpan BackgroundWait { get; set; } = TimeSpan.Zero;

    /// <summary>
    /// When set, the pointer is read from here instead of the backend's device, so a
    /// scripted run of a window is driven by injected input alone.
    /// </summary>
    public IPointerDevice? PointerSource { get; set; }

    /// <summary>When set, key presses are read from here instead of the backend's keyboard (scripted runs of a window).</summary>
    public IKeyboardDevice? KeyboardSource { get; set; }

    /// <summary>Where typed text comes from (none: nothing is typed); read at the start of every frame.</summary>
    public ITextInputDevice? TextSource { get; set; }
    /// <summary>Raised at the end of every frame step, once the frame is drawn and its destructions are done.</summary>
    public event Action? StepEnded;

    /// <summary>Asks the loop to stop after the current frame.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Steps until the window closes, a quit is requested or <paramref name="maxFrames"/> frames have run; then quits.</summary>
    public void Run(int? maxFrames = null, string? screenshotPath = null)
    {
        var frames = 0;
        while (!_quitRequested && !Application.IsQuitRequested && !_backend.CloseRequested && (maxFrames == null || frames < maxFrames))
        {
            frames++;
            var last = maxFrames != null && frames == maxFrames;
            if (last && screenshotPath != null) _backend.CaptureAtEndOfFrame(screenshotPath);
            Step();
        }
        Quit();
    }

    /// <summary>Runs exactly one frame.</summary>
    public void Step()
    {
        if (HasQuit) throw new InvalidOperationException("The frame driver has quit.");
        UpdatePause();
        var delta = _backend.NextFrameDelta();
        Time.Advance(delta);
        Pointer.Update((PointerSource ?? _backend.Pointer).Read());
        Keyboard.Update(KeyboardSource ?? _backend.Keyboard);
        TextInput.Update(TextSource);

        if (BackgroundWait > TimeSpan.Zero) BackgroundWork.WaitForIdle(BackgroundWait);
        World.RunPosted();
        World.RunStarts();
        UIEventSystem.ProcessFrame();
        RunFixedSteps();
        World.RunFrame();
        World.RunRoutines();
        World.RunLateFrame();
        AudioSystem.Update(Time.UnscaledDeltaTime);
        Draw();
        World.RunDestroys();
        StepEnded?.Invoke();
    }

    /// <summary>Sends the quit event, destroys everything and saves the preferences. Idempotent.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        World.SendQuit();
        World.DestroyEverything();
        Preferences.Save();
        Application.ClearQuitRequest();
    }

    private void UpdatePause()
    {
        var minimized = _backend.IsMinimized;
        if (minimized == _paused) return;
        _paused = minimized;
        World.SendPause(minimized);
    }

    private void RunFixedSteps()
    {
        _fixedAccumulator += Time.DeltaTime;
        var step = Time.FixedDeltaTime;
        var count = 0;
        // Bounded so one long frame cannot start a spiral of catch-up steps.
        while (_fixedAccumulator >= step && count < 8)
        {
            _fixedAccumulator -= step;
            count++;
        }
        if (count == 8) _fixedAccumulator = 0;
        World.RunFixedSteps(count);
    }

    private void Draw()
    {
        _drawList.Clear();
        _worldPass.Clear();
        var sequence = 0;
        // Indexed loops over the lists themselves: a foreach through their read-only views boxes an enumerator per object.
        var roots = World.RootList;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], ref sequence);
        _drawList.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));

        _backend.BeginFrame(ClearColor);
        _worldPass.Draw(_backend);
        for (var i = 0; i < _drawList.Count; i++)
        {
            var item = _drawList[i];
            // One drawable that fails does not stop the frame.
            try
            {
                item.Drawable.Draw(_backend);
            }
            catch (Exception e)
            {
                EngineConsole.Exception(e);
            }
        }
        _backend.EndFrame();
    }

    private void Collect(Transform t, ref int sequence)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Renderer r) _worldPass.AddRenderer(r, sequence++);
            else if (c is Drawable d) _drawList.Add((d.SortOrder, sequence++, d));
            else if (c is Camera camera) _worldPass.AddCamera(camera);
        }
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), ref sequence);
    }
}
