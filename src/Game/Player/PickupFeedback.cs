using System.Numerics;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Game.Player;

/// <summary>
/// Answers every snow pickup on the character: a puff of snow at its feet and a pop of its
/// figure's scale (a quick swell that settles with a small overshoot), so that eating is seen even
/// in a run of pickups, where each new one starts the pop again from where the last one left it.
/// Sits on the character's root; listens to the game's events hub. Main thread.
/// </summary>
public sealed class PickupFeedback : Component
{
    // The share of the pop spent swelling; the rest settles back.
    private const float SwellShare = 0.25f;

    private ParticleSystem? _puffFx;
    private int _puffCount = 6;
    private Vector3 _puffOffset = new(0f, 0.15f, 0.35f);
    private Transform? _popTarget;
    private float _popScale = 1.14f;
    private float _popDuration = 0.28f;

    [NotCopied] private GameEventsManager? _events;
    [NotCopied] private float _popTime = float.PositiveInfinity;
    [NotCopied] private float _popFrom = 1f;
    [NotCopied] private int _pickups;

    /// <summary>The snow puffed at each pickup (its shape moved to the character's feet).</summary>
    public ParticleSystem? PuffFx
    {
        get => _puffFx;
        set => _puffFx = value;
    }

    /// <summary>Particles per puff.</summary>
    public int PuffCount
    {
        get => _puffCount;
        set => _puffCount = value;
    }

    /// <summary>Where the puff starts, in the character's own space (ahead of its feet).</summary>
    public Vector3 PuffOffset
    {
        get => _puffOffset;
        set => _puffOffset = value;
    }

    /// <summary>The transform that pops (the character's figure; its rest scale is one).</summary>
    public Transform? PopTarget
    {
        get => _popTarget;
        set => _popTarget = value;
    }

    /// <summary>The scale the figure swells to.</summary>
    public float PopScale
    {
        get => _popScale;
        set => _popScale = value;
    }

    /// <summary>Seconds from a pickup until the figure is back at rest.</summary>
    public float PopDuration
    {
        get => _popDuration;
        set => _popDuration = value;
    }

    /// <summary>Pickups answered since the last reset.</summary>
    public int Pickups => _pickups;

    /// <summary>True while the figure is popping.</summary>
    public bool IsPopping => _popTime < _popDuration;

    protected override void OnFirstFrame()
    {
        _events = GameManager.GameEvents
            ?? throw new InvalidOperationException("The pickup feedback answers the game's events hub, and there is none.");
        _events.OnPickup += OnPickup;
        _events.OnReset += DoReset;
    }

    protected override void OnRemoved()
    {
        if (_events is not null)
        {
            _events.OnPickup -= OnPickup;
            _events.OnReset -= DoReset;
            _events = null;
        }
    }

    protected override void OnFrame()
    {
        if (!IsPopping || !_popTarget.IsAlive())
        {
            return;
        }
        _popTime += Time.DeltaTime;
        _popTarget!.LocalScale = Vector3.One * ScaleAt(_popTime);
    }

    /// <summary>No pop going on, the figure at rest.</summary>
    public void DoReset()
    {
        _pickups = 0;
        _popTime = float.PositiveInfinity;
        if (_popTarget.IsAlive())
        {
            _popTarget!.LocalScale = Vector3.One;
        }
    }

    private void OnPickup()
    {
        _pickups++;
        if (_puffFx.IsAlive() && _puffCount > 0)
        {
            _puffFx!.EmitAt(Transform.TransformPoint(_puffOffset), _puffCount);
        }
        if (_popTarget.IsAlive() && _popDuration > 0f)
        {
            // A pickup during a pop swells on from the scale shown now, with no jump back.
            _popFrom = _popTarget!.LocalScale.X;
            _popTime = 0f;
        }
    }

    private float ScaleAt(float time)
    {
        float t = time / _popDuration;
        if (t >= 1f)
        {
            return 1f;
        }
        if (t < SwellShare)
        {
            return _popFrom + ((_popScale - _popFrom) * EaseFunctions.Evaluate(Ease.OutQuad, t / SwellShare));
        }
        // Settles from the swell to rest, dipping a little below it on the way (out-back).
        return _popScale + ((1f - _popScale) * EaseFunctions.Evaluate(Ease.OutBack, (t - SwellShare) / (1f - SwellShare)));
    }
}
