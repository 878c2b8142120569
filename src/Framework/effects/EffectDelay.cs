using Engine.Core;

namespace Framework.Effects;

/// <summary>
/// Shows the object's children <see cref="delayTime"/> seconds after it is enabled,
/// every time it is enabled (the children are hidden meanwhile).
/// </summary>
public sealed class EffectDelay : EffectTool
{
    public float delayTime;
    public float _timer;
    public bool _done;

    /// <summary>True once the start step has run; enables after that restart the delay.</summary>
    public bool isExecuteStart;

    protected override void Awake()
    {
        base.Awake();
        SetChildrenActive(false);
    }

    protected override void OnStart()
    {
        isExecuteStart = true;
        _timer = delayTime;
        if (delayTime <= 0)
        {
            SetChildrenActive(true);
            _done = true;
        }
    }

    protected override void OnEnable()
    {
        if (isExecuteStart) restart();
    }

    public override void restart()
    {
        _timer = delayTime;
        activeTool = true;
        _done = false;
        SetChildrenActive(false);
    }

    public override void stop() => activeTool = false;

    protected override void OnFrame()
    {
        if (_done) return;
        _timer -= Time.DeltaTime;
        if (_timer > 0) return;
        SetChildrenActive(true);
        _done = true;
    }
}
