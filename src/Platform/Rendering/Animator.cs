using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// Plays the clips of an <see cref="AnimatorController"/> on its object and its children: every
/// frame it picks the first state whose conditions hold for the current parameters (restarting the
/// clip when the state changes), advances the clip on game time and writes the animated channels
/// into the local transforms (channels a clip does not drive keep the values they had when the
/// clip started). Disabled, it stops where it is. Main thread only.
/// </summary>
public sealed class Animator : Component
{
    [NotCopied] private Dictionary<int, float>? _parameters;
    [NotCopied] private AnimatorState? _state;
    [NotCopied] private float _time;
    [NotCopied] private Target[] _targets = Array.Empty<Target>();
    [NotCopied] private Dictionary<AnimationClip, Target[]>? _resolved;

    /// <summary>The states and parameters (shared data), or null to do nothing.</summary>
    public AnimatorController? Controller { get; set; }

    /// <summary>Playback speed multiplier of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state playing, or null.</summary>
    public string? CurrentState => _state?.Name;

    /// <summary>Seconds into the current state.</summary>
    public float StateTime => _time;

    /// <summary>A stable number for a parameter name, to keep instead of the text.</summary>
    public static int ParameterId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // FNV-1a over UTF-16 units: the same number in every run and on every machine.
        uint h = 2_166_136_261u;
        foreach (char c in name)
        {
            h = (h ^ c) * 16_777_619u;
        }
        return (int)h;
    }

    /// <summary>Sets a boolean parameter.</summary>
    public void SetBool(string name, bool value) => SetBool(ParameterId(name), value);

    /// <summary>Sets a boolean parameter by its <see cref="ParameterId"/>.</summary>
    public void SetBool(int id, bool value) => Parameters()[id] = value ? 1f : 0f;

    /// <summary>A boolean parameter (false when unset).</summary>
    public bool GetBool(string name) => GetBool(ParameterId(name));

    /// <summary>A boolean parameter by its <see cref="ParameterId"/>.</summary>
    public bool GetBool(int id) => Parameters().TryGetValue(id, out float v) && v != 0f;

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => SetFloat(ParameterId(name), value);

    /// <summary>Sets a float parameter by its <see cref="ParameterId"/>.</summary>
    public void SetFloat(int id, float value) => Parameters()[id] = value;

    /// <summary>A float parameter (0 when unset).</summary>
    public float GetFloat(string name) => GetFloat(ParameterId(name));

    /// <summary>A float parameter by its <see cref="ParameterId"/>.</summary>
    public float GetFloat(int id) => Parameters().TryGetValue(id, out float v) ? v : 0f;

    /// <summary>Picks the state, advances it by <paramref name="seconds"/> and poses the objects (the frame does this on its own).</summary>
    public void Advance(float seconds)
    {
        AnimatorState? chosen = Choose();
        if (!ReferenceEquals(chosen, _state))
        {
            _state = chosen;
            _time = 0f;
            _targets = Targets(chosen?.Clip);
        }
        if (_state?.Clip is not { } clip)
        {
            return;
        }
        _time += seconds * Speed * _state.Speed;
        float length = clip.EffectiveLength;
        float t = _time;
        if (length > 0f)
        {
            t = clip.Loop ? t % length : MathF.Min(t, length);
            if (t < 0f)
            {
                t += length;
            }
        }
        foreach (Target target in _targets)
        {
            target.Apply(t);
        }
    }

    /// <inheritdoc />
    protected internal override void OnCreated()
    {
        // The parameters and every state's targets come with the build: the first switch to a
        // state in play (a guard that starts to run) then finds them made.
        Parameters();
        if (Controller is null)
        {
            return;
        }
        _resolved ??= new Dictionary<AnimationClip, Target[]>();
        foreach (AnimatorState state in Controller.States)
        {
            if (state.Clip is { } clip && !_resolved.ContainsKey(clip))
            {
                _resolved[clip] = Resolve(clip);
            }
        }
    }

    /// <inheritdoc />
    protected internal override void OnFrame() => Advance(Time.DeltaTime);

    private Dictionary<int, float> Parameters()
    {
        if (_parameters is null)
        {
            _parameters = new Dictionary<int, float>();
            if (Controller is { } c)
            {
                foreach (KeyValuePair<string, bool> p in c.Bools)
                {
                    _parameters[ParameterId(p.Key)] = p.Value ? 1f : 0f;
                }
                foreach (KeyValuePair<string, float> p in c.Floats)
                {
                    _parameters[ParameterId(p.Key)] = p.Value;
                }
            }
        }
        return _parameters;
    }

    private AnimatorState? Choose()
    {
        if (Controller is null)
        {
            return null;
        }
        foreach (AnimatorState s in Controller.States)
        {
            bool holds = true;
            foreach (AnimatorCondition c in s.Conditions)
            {
                float v = GetFloat(c.Parameter);
                holds = c.Mode switch
                {
                    AnimatorConditionMode.IsTrue => v != 0f,
                    AnimatorConditionMode.IsFalse => v == 0f,
                    AnimatorConditionMode.Greater => v > c.Threshold,
                    _ => v < c.Threshold,
                };
                if (!holds)
                {
                    break;
                }
            }
            if (holds)
            {
                return s;
            }
        }
        return null;
    }

    // A clip's targets are found once: an animator that switches states (idle, run, hit) all
    // level long would otherwise build them again at every switch. Each switch starts from the
    // pose the transforms have then, as a fresh resolve does.
    private Target[] Targets(AnimationClip? clip)
    {
        if (clip is null)
        {
            return Array.Empty<Target>();
        }
        _resolved ??= new Dictionary<AnimationClip, Target[]>();
        if (_resolved.TryGetValue(clip, out Target[]? targets) && Array.TrueForAll(targets, static t => t.IsAlive))
        {
            foreach (Target target in targets)
            {
                target.Recapture();
            }
            return targets;
        }
        targets = Resolve(clip);
        _resolved[clip] = targets;
        return targets;
    }

    private Target[] Resolve(AnimationClip? clip)
    {
        if (clip is null)
        {
            return Array.Empty<Target>();
        }
        var byTransform = new Dictionary<Transform, Target>();
        foreach (AnimationCurveBinding b in clip.Curves)
        {
            Transform? t = string.IsNullOrEmpty(b.Path) ? Transform : Transform.Find(b.Path);
            if (t is null)
            {
                Log.Warning($"Animator on '{Name}': clip '{clip.Name}' animates '{b.Path}', which is not below it.");
                continue;
            }
            if (!byTransform.TryGetValue(t, out Target? target))
            {
                target = new Target(t);
                byTransform.Add(t, target);
            }
            target.Curves[(int)b.Property] = b.Curve;
        }
        return byTransform.Values.ToArray();
    }

    /// <summary>One animated transform: its nine channels' curves (null: keep the start value).</summary>
    private sealed class Target
    {
        private readonly Transform _transform;
        private Vector3 _position;
        private Vector3 _euler;
        private Vector3 _scale;

        public Target(Transform transform)
        {
            _transform = transform;
            Recapture();
        }

        public bool IsAlive => !_transform.SceneObject.IsDestroyed;

        /// <summary>Takes the transform's pose now as the start values of the channels without a curve.</summary>
        public void Recapture()
        {
            _position = _transform.LocalPosition;
            _euler = _transform.LocalEulerAngles;
            _scale = _transform.LocalScale;
        }

        public Curve?[] Curves { get; } = new Curve?[9];

        public void Apply(float t)
        {
            Curve?[] c = Curves;
            if (c[0] is not null || c[1] is not null || c[2] is not null)
            {
                _transform.LocalPosition = new Vector3(c[0]?.Evaluate(t) ?? _position.X, c[1]?.Evaluate(t) ?? _position.Y, c[2]?.Evaluate(t) ?? _position.Z);
            }
            if (c[3] is not null || c[4] is not null || c[5] is not null)
            {
                _transform.LocalRotation = MathEx.FromEuler(c[3]?.Evaluate(t) ?? _euler.X, c[4]?.Evaluate(t) ?? _euler.Y, c[5]?.Evaluate(t) ?? _euler.Z);
            }
            if (c[6] is not null || c[7] is not null || c[8] is not null)
            {
                _transform.LocalScale = new Vector3(c[6]?.Evaluate(t) ?? _scale.X, c[7]?.Evaluate(t) ?? _scale.Y, c[8]?.Evaluate(t) ?? _scale.Z);
            }
        }
    }
}
