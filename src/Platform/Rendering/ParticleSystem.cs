using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// A particle effect: while playing it emits particles at <see cref="RateOverTime"/> and in
/// <see cref="Bursts"/>, from its <see cref="Shape"/>, along its object's forward axis; each
/// particle lives a random time of <see cref="LifetimeRange"/>, starts with a random speed and size,
/// falls with <see cref="GravityModifier"/> x 9.81 units/s², and takes its size and colour over its
/// life from <see cref="SizeOverLifetime"/> and <see cref="ColorOverLifetime"/>. The effects system
/// advances it in the effects phase of the frame, on game time unless <see cref="UseUnscaledTime"/>.
/// Particles live in arrays made when it first plays (<see cref="MaxParticles"/> long), so a
/// running effect allocates nothing. Play, stop and clear act on the effects of the children too
/// unless told otherwise. Deactivating the object clears it. Main thread only.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float Gravity = 9.81f;

    [NotCopied] private Vector3[] _positions = Array.Empty<Vector3>();
    [NotCopied] private Vector3[] _velocities = Array.Empty<Vector3>();
    [NotCopied] private float[] _ages = Array.Empty<float>();
    [NotCopied] private float[] _lifetimes = Array.Empty<float>();
    [NotCopied] private float[] _startSizes = Array.Empty<float>();
    [NotCopied] private float[] _sizes = Array.Empty<float>();
    [NotCopied] private Color[] _colors = Array.Empty<Color>();
    [NotCopied] private Color[] _startColors = Array.Empty<Color>();
    [NotCopied] private float[] _rotations = Array.Empty<float>();
    [NotCopied] private float[] _spins = Array.Empty<float>();
    [NotCopied] private int _count;
    [NotCopied] private bool _isPlaying;
    [NotCopied] private bool _isEmitting;
    [NotCopied] private float _delayLeft;
    [NotCopied] private float _cycleTime;
    [NotCopied] private float _emitCarry;
    [NotCopied] private uint _random;

    // Sizes and colours follow from age and lifetime alone and only a draw needs them, so they are
    // worked out when read, with the curves of the step that aged the particles; headless nothing
    // reads them and the step stays with the motion.
    [NotCopied] private bool _looksStale;
    [NotCopied] private Curve? _looksSizeCurve;
    [NotCopied] private Color[] _looksGradient = Array.Empty<Color>();

    // ---- settings --------------------------------------------------------------------------------

    /// <summary>
    /// Colours a particle picks its start colour from, one at random (each then taken times
    /// <see cref="ColorOverLifetime"/>); empty for <see cref="StartColor"/> on every particle.
    /// </summary>
    public Color[] StartColors { get; set; } = Array.Empty<Color>();

    /// <summary>Range of a particle's angle at birth about the view axis, degrees.</summary>
    public Vector2 StartRotationRange { get; set; }

    /// <summary>Range of a particle's turn rate, degrees per second (either sign picked at random).</summary>
    public Vector2 RotationSpeedRange { get; set; }

    /// <summary>
    /// True for flat pieces that turn over as they spin: the drawn width follows the cosine of the
    /// particle's angle, so a piece flickers edge-on and back, as paper confetti do.
    /// </summary>
    public bool Tumble { get; set; }

    /// <summary>Width over height of a drawn particle (1: square).</summary>
    public float AspectRatio { get; set; } = 1f;

    /// <summary>Share of its speed a particle loses per second to the air (0: none), so a fast burst slows and floats.</summary>
    public float Drag { get; set; }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>True to start a new cycle when one ends; false to stop emitting after one.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Plays by itself whenever it becomes enabled on an active object.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds between <see cref="Play"/> and the first emission.</summary>
    public float StartDelay { get; set; }

    /// <summary>Lifetime of a new particle, seconds, drawn between x and y.</summary>
    public Vector2 LifetimeRange { get; set; } = new(5f, 5f);

    /// <summary>Start speed of a new particle, units per second, drawn between x and y.</summary>
    public Vector2 SpeedRange { get; set; } = new(5f, 5f);

    /// <summary>Start size (diameter) of a new particle, world units, drawn between x and y.</summary>
    public Vector2 SizeRange { get; set; } = new(1f, 1f);

    /// <summary>Colour of a new particle.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplier of 9.81 units/s² of downward acceleration.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Particles emitted per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts of each cycle.</summary>
    public List<ParticleBurst> Bursts { get; set; } = new();

    /// <summary>Where particles are born.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius of the sphere or of the cone's disc, world units.</summary>
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>The cone's spread off the forward axis at its rim, degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Full size of the box, world units.</summary>
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    /// <summary>Size multiplier over a particle's life (time 0..1); null keeps the start size.</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Colour multiplier over a particle's life: evenly spaced keys from birth to death; empty keeps the start colour.</summary>
    public Color[] ColorOverLifetime { get; set; } = Array.Empty<Color>();

    /// <summary>Whether live particles follow the emitter.</summary>
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>True to run on real time (effects over a paused game).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The material particles are drawn with (a <see cref="StandardShaders.Particle"/> material), or null for the backend's default.</summary>
    public Material? Material { get; set; }

    /// <summary>Seed of this effect's own random numbers (0: one is picked); the game's shared generator is never used, so effects do not change the game's draws.</summary>
    public uint Seed { get; set; }

    // ---- state -----------------------------------------------------------------------------------

    /// <summary>True from <see cref="Play"/> until it stops emitting and its last particle dies, or it is stopped and cleared.</summary>
    public bool IsPlaying => _isPlaying;

    /// <summary>True while it emits (or waits for its start delay).</summary>
    public bool IsEmitting => _isEmitting;

    /// <summary>True when it is not playing.</summary>
    public bool IsStopped => !_isPlaying;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>Positions of the live particles (local or world space by <see cref="SimulationSpace"/>); do not keep the span.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    /// <summary>Velocities of the live particles, units per second, in the simulation space.</summary>
    public ReadOnlySpan<Vector3> Velocities => _velocities.AsSpan(0, _count);

    /// <summary>Current sizes (diameters) of the live particles.</summary>
    public ReadOnlySpan<float> Sizes
    {
        get
        {
            RefreshLooks();
            return _sizes.AsSpan(0, _count);
        }
    }

    /// <summary>Current colours of the live particles.</summary>
    public ReadOnlySpan<Color> Colors
    {
        get
        {
            RefreshLooks();
            return _colors.AsSpan(0, _count);
        }
    }

    /// <summary>Angles of the live particles about the view axis, degrees.</summary>
    public ReadOnlySpan<float> Rotations => _rotations.AsSpan(0, _count);

    /// <summary>Ages of the live particles, seconds.</summary>
    public ReadOnlySpan<float> Ages => _ages.AsSpan(0, _count);

    /// <summary>Lifetimes of the live particles, seconds.</summary>
    public ReadOnlySpan<float> Lifetimes => _lifetimes.AsSpan(0, _count);

    // ---- control ---------------------------------------------------------------------------------

    /// <summary>Starts emitting (from the start of a cycle when it was stopped; a playing effect goes on).</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            ApplyToTree(SceneObject, includeInactive: false, TreeOperation.Play, default);
            return;
        }
        if (_isPlaying && _isEmitting)
        {
            return;
        }
        EnsureCapacity();
        // A stopped effect, or one whose particles still fade after a stop, begins a new cycle.
        _cycleTime = 0f;
        _emitCarry = 0f;
        _delayLeft = StartDelay;
        _isPlaying = true;
        _isEmitting = true;
    }

    /// <summary>Stops emitting; with <see cref="ParticleStopBehavior.StopEmittingAndClear"/> the live particles go too.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        if (withChildren)
        {
            ApplyToTree(SceneObject, includeInactive: true, TreeOperation.Stop, stopBehavior);
            return;
        }
        _isEmitting = false;
        if (stopBehavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            _count = 0;
            _isPlaying = false;
        }
        else if (_count == 0)
        {
            _isPlaying = false;
        }
    }

    /// <summary>Removes every live particle; emission goes on if it is playing.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren)
        {
            ApplyToTree(SceneObject, includeInactive: true, TreeOperation.Clear, default);
            return;
        }
        _count = 0;
        if (!_isEmitting)
        {
            _isPlaying = false;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles at once (as many as fit), playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        EmitNow(count, CurrentMatrixForEmission());
    }

    /// <summary>
    /// Emits <paramref name="count"/> particles at once (as many as fit) from the shape moved to the
    /// world point <paramref name="position"/>, keeping the object's rotation and scale: one effect
    /// can answer events all over its object (a sparkle anywhere on a patch, a puff where a pickup was).
    /// </summary>
    public void EmitAt(Vector3 position, int count)
    {
        EnsureCapacity();
        Matrix4x4 emitter = CurrentMatrixForEmission();
        emitter.Translation = SimulationSpace == ParticleSimulationSpace.World ? position : Transform.InverseTransformPoint(position);
        EmitNow(count, emitter);
    }

    /// <summary>Advances the effect by <paramref name="seconds"/>: ages and moves particles, then emits. The effects system calls it.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f || (!_isPlaying && _count == 0))
        {
            return;
        }
        Vector3 gravity = new(0f, -Gravity * GravityModifier * seconds, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }
        AdvanceParticles(seconds, gravity);
        if (_isEmitting)
        {
            AdvanceEmission(seconds);
        }
        if (!_isEmitting && _count == 0)
        {
            _isPlaying = false;
        }
    }

    private void AdvanceParticles(float dt, Vector3 gravityStep)
    {
        float keep = Drag > 0f ? MathF.Max(0f, 1f - (Drag * dt)) : 1f;
        int i = 0;
        while (i < _count)
        {
            float age = _ages[i] + dt;
            if (age >= _lifetimes[i])
            {
                // Swap the last live particle into this slot: order does not matter, copying does.
                int last = --_count;
                _positions[i] = _positions[last];
                _velocities[i] = _velocities[last];
                _ages[i] = _ages[last];
                _lifetimes[i] = _lifetimes[last];
                _startSizes[i] = _startSizes[last];
                _startColors[i] = _startColors[last];
                _rotations[i] = _rotations[last];
                _spins[i] = _spins[last];
                continue;
            }
            _ages[i] = age;
            Vector3 v = (_velocities[i] * keep) + gravityStep;
            _velocities[i] = v;
            _positions[i] += v * dt;
            _rotations[i] += _spins[i] * dt;
            i++;
        }
        _looksStale = true;
        _looksSizeCurve = SizeOverLifetime;
        _looksGradient = ColorOverLifetime;
    }

    private void RefreshLooks()
    {
        if (!_looksStale)
        {
            return;
        }
        _looksStale = false;
        Curve? sizeCurve = _looksSizeCurve;
        Color[] gradient = _looksGradient;
        for (int i = 0; i < _count; i++)
        {
            float t = _ages[i] / _lifetimes[i];
            _sizes[i] = _startSizes[i] * (sizeCurve?.Evaluate(t) ?? 1f);
            _colors[i] = gradient.Length == 0 ? _startColors[i] : _startColors[i] * EvaluateGradient(gradient, t);
        }
    }

    private static Color EvaluateGradient(Color[] keys, float t)
    {
        if (keys.Length == 1)
        {
            return keys[0];
        }
        float x = Math.Clamp(t, 0f, 1f) * (keys.Length - 1);
        int k = Math.Min((int)x, keys.Length - 2);
        return Color.Lerp(keys[k], keys[k + 1], x - k);
    }

    private void AdvanceEmission(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return;
            }
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        Matrix4x4 emitter = CurrentMatrixForEmission();
        float duration = MathF.Max(Duration, 1e-3f);
        float start = _cycleTime;
        float end = start + dt;
        while (true)
        {
            float segmentEnd = MathF.Min(end, duration);
            EmitBursts(start, segmentEnd, emitter);
            _emitCarry += RateOverTime * (segmentEnd - start);
            int n = (int)_emitCarry;
            if (n > 0)
            {
                _emitCarry -= n;
                EmitNow(n, emitter);
            }
            if (end < duration)
            {
                _cycleTime = end;
                return;
            }
            if (!Looping)
            {
                _cycleTime = duration;
                _isEmitting = false;
                return;
            }
            start = 0f;
            end -= duration;
        }
    }

    // Bursts whose time falls in [from, to) of the cycle fire; a burst at 0 fires on the first advance.
    private void EmitBursts(float from, float to, Matrix4x4 emitter)
    {
        List<ParticleBurst> bursts = Bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            ParticleBurst burst = bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            for (int c = 0; c < cycles; c++)
            {
                float at = burst.Time + (c * burst.Interval);
                if (at >= from && at < to)
                {
                    EmitNow(burst.Count, emitter);
                }
            }
        }
    }

    private Matrix4x4 CurrentMatrixForEmission() =>
        SimulationSpace == ParticleSimulationSpace.World ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    private void EmitNow(int count, Matrix4x4 emitter)
    {
        int room = _positions.Length - _count;
        count = Math.Min(count, room);
        for (int k = 0; k < count; k++)
        {
            (Vector3 p, Vector3 dir) = ShapePoint();
            int i = _count++;
            _positions[i] = Vector3.Transform(p, emitter);
            _velocities[i] = Vector3.TransformNormal(dir, emitter) * Range(SpeedRange);
            _ages[i] = 0f;
            _lifetimes[i] = MathF.Max(Range(LifetimeRange), 1e-4f);
            float size = Range(SizeRange);
            _startSizes[i] = size;
            _sizes[i] = size * (SizeOverLifetime?.Evaluate(0f) ?? 1f);
            Color start = StartColors.Length == 0 ? StartColor : StartColors[Math.Min((int)(Next01() * StartColors.Length), StartColors.Length - 1)];
            _startColors[i] = start;
            _colors[i] = ColorOverLifetime.Length == 0 ? start : start * ColorOverLifetime[0];
            // Draws only for the settings in use, so an effect without them keeps its random sequence.
            _rotations[i] = StartRotationRange == Vector2.Zero ? 0f : Range(StartRotationRange);
            float spin = RotationSpeedRange == Vector2.Zero ? 0f : Range(RotationSpeedRange);
            _spins[i] = spin != 0f && Next01() < 0.5f ? -spin : spin;
        }
    }

    private (Vector3 Point, Vector3 Direction) ShapePoint()
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                Vector3 p = InsideUnitSphere();
                Vector3 dir = p.LengthSquared() > 1e-8f ? Vector3.Normalize(p) : Vector3.UnitY;
                return (p * ShapeRadius, dir);
            }
            case ParticleShape.Box:
            {
                var p = new Vector3(Next01() - 0.5f, Next01() - 0.5f, Next01() - 0.5f) * ShapeBoxSize;
                return (p, Vector3.UnitZ);
            }
            default:
            {
                // A point on the disc; its direction leans out in proportion to its distance from the axis.
                float angle = Next01() * MathF.PI * 2f;
                float r = MathF.Sqrt(Next01());
                var onDisc = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
                float spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathEx.Deg2Rad);
                Vector3 dir = Vector3.Normalize(new Vector3(onDisc.X * spread, onDisc.Y * spread, 1f));
                return (new Vector3(onDisc.X * ShapeRadius, onDisc.Y * ShapeRadius, 0f), dir);
            }
        }
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3((Next01() * 2f) - 1f, (Next01() * 2f) - 1f, (Next01() * 2f) - 1f);
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    private float Range(Vector2 range) => range.X + ((range.Y - range.X) * Next01());

    // xorshift32: small, fast and private to the effect.
    private float Next01()
    {
        if (_random == 0)
        {
            _random = Seed != 0 ? Seed : RenderWorld.Of(Engine).NextSeed();
        }
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16_777_216f);
    }

    private void EnsureCapacity()
    {
        int capacity = Math.Clamp(MaxParticles, 0, 100_000);
        if (_positions.Length == capacity)
        {
            return;
        }
        _count = Math.Min(_count, capacity);
        Array.Resize(ref _positions, capacity);
        Array.Resize(ref _velocities, capacity);
        Array.Resize(ref _ages, capacity);
        Array.Resize(ref _lifetimes, capacity);
        Array.Resize(ref _startSizes, capacity);
        Array.Resize(ref _sizes, capacity);
        Array.Resize(ref _colors, capacity);
        Array.Resize(ref _startColors, capacity);
        Array.Resize(ref _rotations, capacity);
        Array.Resize(ref _spins, capacity);
    }

    // Walked in place rather than gathered into an array: effects answer events during play, and
    // an event should cost nothing.
    private static void ApplyToTree(SceneObject obj, bool includeInactive, TreeOperation operation, ParticleStopBehavior stopBehavior)
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy))
        {
            return;
        }
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem p && !p.IsDestroyed)
            {
                switch (operation)
                {
                    case TreeOperation.Play:
                        p.Play(false);
                        break;
                    case TreeOperation.Stop:
                        p.Stop(false, stopBehavior);
                        break;
                    default:
                        p.Clear(false);
                        break;
                }
            }
        }
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            ApplyToTree(children[i].SceneObject, includeInactive, operation, stopBehavior);
        }
    }

    private enum TreeOperation
    {
        Play,
        Stop,
        Clear,
    }

    private protected override void OnLiveChanged(bool live)
    {
        RenderWorld.Of(Engine).Set(this, live);
        if (live)
        {
            // The buffers come with the object (a level's build), not with its first event in play.
            EnsureCapacity();
            if (PlayOnAwake)
            {
                Play(false);
            }
        }
        else
        {
            _count = 0;
            _isPlaying = false;
            _isEmitting = false;
        }
    }

    private protected override void OnEngineRemoved()
    {
        if (SceneObjectOrNull is not null)
        {
            RenderWorld.Of(Engine).Set(this, false);
        }
    }
}
