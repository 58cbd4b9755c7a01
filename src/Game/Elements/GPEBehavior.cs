using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Elements;

/// <summary>
/// The base of the track elements that start on their own (before their first frame) or when the
/// player presses a floor trigger linked to them, and that report the movements they make.
/// </summary>
public class GPEBehavior : Component
{
    private bool _isTriggerActivated;
    private GameTrigger? _gameTrigger;

    // The trigger this element listens to, so that an element destroyed before its trigger
    // leaves no subscription behind.
    private GameTrigger? _subscribedTrigger;

    public event MoveEvent? OnStartMoving;

    public event MoveEvent? OnStopMoving;

    protected override void OnFirstFrame()
    {
        if (!_isTriggerActivated)
        {
            Activate();
            return;
        }
        if (_gameTrigger is null || !_gameTrigger.IsAlive())
        {
            Log.Warning($"{GetType().Name} on '{Name}' waits for a floor trigger but has none: it stays idle.");
            return;
        }
        _subscribedTrigger = _gameTrigger;
        _gameTrigger.OnTriggerActivated += Activate;
    }

    protected override void OnRemoved()
    {
        if (_subscribedTrigger is not null)
        {
            _subscribedTrigger.OnTriggerActivated -= Activate;
            _subscribedTrigger = null;
        }
    }

    public virtual void Activate()
    {
    }

    public void StartMoving() => OnStartMoving?.Invoke();

    public void StopMoving() => OnStopMoving?.Invoke();

    /// <summary>Stops the routines this element runs across frames; its tweens go on.</summary>
    public void StopBehavior() => StopAllRoutines();
}
