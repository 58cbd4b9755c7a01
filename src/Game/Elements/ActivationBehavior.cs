using System.Collections;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Game.Elements;

/// <summary>
/// Switches a group of lights, effects and objects on and off, once after a delay or for ever.
/// Lights flicker and open when they come on and shrink before they go off, so the zone in which
/// they melt the player changes over time.
/// </summary>
public sealed class ActivationBehavior : GPEBehavior
{
    private const float FlickerDuration = 0.1f;
    private const int FlickerLoops = 5;
    private const float OpenDelay = 0.5f;
    private const float OpenDuration = 0.2f;
    private const float FlickerSpotAngle = 10f;
    private const float FlickerRange = 1f;
    private const float HideDuration = 0.3f;

    private Light[] _lights = Array.Empty<Light>();
    private ParticleSystem[] _fxs = Array.Empty<ParticleSystem>();
    private SceneObject[] _gameObjects = Array.Empty<SceneObject>();
    private bool _startOn = true;
    private bool _isOneTimeChange;
    private float _initialDelay;
    private float _showTime = 1f;
    private float _hideTime = 1f;
    private bool _isActive;
    private float[] _angles = Array.Empty<float>();
    private float[] _ranges = Array.Empty<float>();
    // Made once per light and wait: the group switches every few seconds for the whole level, and
    // fresh closures and waits at each switch would be garbage every time.
    [NotCopied] private LampHandles[] _handles = Array.Empty<LampHandles>();
    [NotCopied] private WaitForSeconds? _showWait;
    [NotCopied] private WaitForSeconds? _hideWait;
    [NotCopied] private WaitForSeconds? _initialWait;

    public bool IsActive => _isActive;

    protected override void OnCreated()
    {
        // The level's build makes the waits, so that the first round at the run's start makes none.
        WaitOf(ref _initialWait, _initialDelay);
        WaitOf(ref _showWait, _showTime);
        WaitOf(ref _hideWait, _hideTime);
        if (_lights.Length == 0 && _fxs.Length == 0 && _gameObjects.Length == 0)
        {
            return;
        }
        _angles = new float[_lights.Length];
        _ranges = new float[_lights.Length];
        _handles = new LampHandles[_lights.Length];
        for (int i = 0; i < _lights.Length; i++)
        {
            Light light = _lights[i];
            if (!light.IsAlive())
            {
                continue;
            }
            _handles[i] = new LampHandles(light);
            light.Enabled = _startOn;
            _angles[i] = light.SpotAngle;
            _ranges[i] = light.Range;
        }
        if (_startOn)
        {
            ShowFx();
            ShowObjects();
        }
        else
        {
            HideObjects();
        }
        _isActive = _startOn;
    }

    public override void Activate()
    {
        base.Activate();
        // The waits are made here, not at the first switch in the middle of play.
        WaitOf(ref _initialWait, _initialDelay);
        WaitOf(ref _showWait, _showTime);
        WaitOf(ref _hideWait, _hideTime);
        StartRoutine(BehaviorCrt());
    }

    private IEnumerator BehaviorCrt()
    {
        yield return WaitOf(ref _initialWait, _initialDelay);
        if (_isOneTimeChange)
        {
            Switch();
            yield break;
        }
        while (true)
        {
            if (!SceneObject.ActiveSelf)
            {
                yield break;
            }
            yield return _isActive ? WaitOf(ref _showWait, _showTime) : WaitOf(ref _hideWait, _hideTime);
            Switch();
        }
    }

    // A wait holds only its duration, so one per duration serves every round.
    private static WaitForSeconds WaitOf(ref WaitForSeconds? wait, float seconds)
    {
        if (wait is null || wait.Seconds != seconds)
        {
            wait = new WaitForSeconds(seconds);
        }
        return wait;
    }

    private void Switch()
    {
        if (_isActive)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    public void Show()
    {
        _isActive = true;
        ShowLights();
        ShowFx();
        ShowObjects();
    }

    public void Hide()
    {
        _isActive = false;
        HideLights();
        HideFx();
        HideObjects();
    }

    private void ShowLights()
    {
        for (int i = 0; i < _lights.Length; i++)
        {
            Light light = _lights[i];
            if (!light.IsAlive())
            {
                continue;
            }
            // A switch cuts short what the previous one still animates: a shrink finishing after
            // this show would switch the light off while the group is on.
            Tweens.KillTarget(light);
            light.Enabled = true;
            LampHandles lamp = HandlesOf(i);
            switch (light.Type)
            {
                case LightType.Spot:
                    // Hiding shrank the range as well; the cone alone would come back with no reach.
                    light.Range = _ranges[i];
                    light.SpotAngle = 0f;
                    Flicker(light, lamp.GetSpotAngle, lamp.SetSpotAngle, FlickerSpotAngle, _angles[i]);
                    break;
                case LightType.Point:
                    light.Range = 0f;
                    Flicker(light, lamp.GetRange, lamp.SetRange, FlickerRange, _ranges[i]);
                    break;
                default:
                    break;
            }
        }
    }

    private void Flicker(Light light, Func<float> get, Action<float> set, float flicker, float full)
    {
        // Played, not made: the engine reuses the tweens of a lamp that switches all level long.
        Tweens.Play(get, set, flicker, FlickerDuration, new TweenPlay { Loops = FlickerLoops, LoopKind = LoopKind.BackAndForth, Id = SceneObject, Target = light });
        Tweens.Play(get, set, full, OpenDuration, new TweenPlay { Delay = OpenDelay, Id = SceneObject, Target = light });
    }

    private void ShowFx()
    {
        foreach (ParticleSystem fx in _fxs)
        {
            if (fx.IsAlive())
            {
                fx.Play();
            }
        }
    }

    private void ShowObjects()
    {
        foreach (SceneObject obj in _gameObjects)
        {
            if (obj.IsAlive())
            {
                obj.SetActive(true);
            }
        }
    }

    private void HideLights()
    {
        for (int i = 0; i < _lights.Length; i++)
        {
            Light light = _lights[i];
            if (!light.IsAlive())
            {
                continue;
            }
            Tweens.KillTarget(light);
            LampHandles lamp = HandlesOf(i);
            // The light keeps melting while it shrinks; only the end of the shrink switches it off.
            Tweens.Play(lamp.GetRange, lamp.SetRange, 0f, HideDuration, new TweenPlay { Id = SceneObject, Target = light, Completed = lamp.SwitchOff });
        }
    }

    private void HideFx()
    {
        foreach (ParticleSystem fx in _fxs)
        {
            if (fx.IsAlive())
            {
                fx.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            }
        }
    }

    private void HideObjects()
    {
        foreach (SceneObject obj in _gameObjects)
        {
            if (obj.IsAlive())
            {
                obj.SetActive(false);
            }
        }
    }

    // A light made alive after the group was created (or a group never created) gets its handles on first use.
    private LampHandles HandlesOf(int index)
    {
        if (_handles.Length != _lights.Length)
        {
            Array.Resize(ref _handles, _lights.Length);
        }
        if (_handles[index] is not { } handles || !ReferenceEquals(handles.Light, _lights[index]))
        {
            handles = new LampHandles(_lights[index]);
            _handles[index] = handles;
        }
        return handles;
    }

    private sealed class LampHandles
    {
        public LampHandles(Light light)
        {
            Light = light;
            GetSpotAngle = () => light.SpotAngle;
            SetSpotAngle = v => light.SpotAngle = v;
            GetRange = () => light.Range;
            SetRange = v => light.Range = v;
            SwitchOff = () => light.Enabled = false;
        }

        public Light Light { get; }
        public Func<float> GetSpotAngle { get; }
        public Action<float> SetSpotAngle { get; }
        public Func<float> GetRange { get; }
        public Action<float> SetRange { get; }
        public Action SwitchOff { get; }
    }
}
