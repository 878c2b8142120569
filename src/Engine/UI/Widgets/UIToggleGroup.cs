using Engine.Core;

namespace Engine.UI.Widgets;

/// <summary>
/// Toggles of which at most one is on. Without <see cref="AllowSwitchOff"/>
/// exactly one stays on: the last one on cannot be switched off, and when the
/// group is enabled with none on, its first toggle is turned on.
/// </summary>
public sealed class UIToggleGroup : Component
{
    private readonly List<UIToggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<UIToggle> Toggles => _toggles;

    public IEnumerable<UIToggle> ActiveToggles => _toggles.Where(t => t.IsOn);

    public bool AnyTogglesOn => _toggles.Any(t => t.IsOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        var keep = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        AllowSwitchOff = keep;
    }

    protected internal override void OnStart() => EnsureValid();

    internal void Register(UIToggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void Unregister(UIToggle toggle) => _toggles.Remove(toggle);

    internal void NotifyOn(UIToggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
    }

    internal bool OnlyOnIs(UIToggle toggle) => toggle.IsOn && _toggles.All(t => t == toggle || !t.IsOn);

    private void EnsureValid()
    {
        if (!AllowSwitchOff && _toggles.Count > 0 && !AnyTogglesOn) _toggles[0].IsOn = true;
    }
}
