using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// A ribbon behind a moving object: while <see cref="Emitting"/>, the effects system adds a world
/// point whenever the object has moved <see cref="MinVertexDistance"/> from the last one, and drops
/// points older than <see cref="Lifetime"/> seconds. The ribbon runs from the oldest point to the
/// object's current position, <see cref="StartWidth"/> wide at the object and <see cref="EndWidth"/>
/// at the oldest end, coloured from <see cref="StartColor"/> to <see cref="EndColor"/>. At most
/// <see cref="MaxPoints"/> points are kept (the oldest go first); nothing is allocated per frame.
/// Becoming enabled on an active object starts a fresh trail. Main thread only.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>The most points a trail keeps.</summary>
    public const int MaxPoints = 256;

    [NotCopied] private Vector3[] _points = Array.Empty<Vector3>();
    [NotCopied] private float[] _birth = Array.Empty<float>();
    [NotCopied] private int _head;
    [NotCopied] private int _count;
    [NotCopied] private float _clock;
    [NotCopied] private int _version;

    /// <summary>Seconds a point lives.</summary>
    public float Lifetime { get; set; } = 5f;

    /// <summary>Width at the object, world units.</summary>
    public float StartWidth { get; set; } = 1f;

    /// <summary>Width at the oldest point, world units.</summary>
    public float EndWidth { get; set; }

    /// <summary>Colour at the object.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the oldest point.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>How far the object moves before a new point is added, world units.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>True to add points as the object moves; false keeps the trail fading without growing.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>True to run on real time (trails over a paused game, in the interface).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Points kept now.</summary>
    public int PointCount => _count;

    /// <summary>The point at <paramref name="index"/>, 0 the oldest, in world space.</summary>
    public Vector3 GetPosition(int index) => _points[Slot(index)];

    /// <summary>Seconds since the point at <paramref name="index"/> was added (0 the oldest).</summary>
    public float GetAge(int index) => _clock - _birth[Slot(index)];

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        _count = 0;
        _head = 0;
        _version++;
    }

    /// <summary>Ages the points, drops the expired ones and adds one where the object moved. The effects system calls it.</summary>
    public void Advance(float seconds)
    {
        if (_points.Length == 0)
        {
            _points = new Vector3[MaxPoints];
            _birth = new float[MaxPoints];
        }
        _clock += MathF.Max(seconds, 0f);
        while (_count > 0 && _clock - _birth[Slot(0)] >= Lifetime)
        {
            _head = (_head + 1) % MaxPoints;
            _count--;
            _version++;
        }
        if (!Emitting)
        {
            return;
        }
        Vector3 p = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(p, _points[Slot(_count - 1)]) < MinVertexDistance * MinVertexDistance)
        {
            return;
        }
        if (_count == MaxPoints)
        {
            _head = (_head + 1) % MaxPoints;
            _count--;
        }
        int slot = (_head + _count) % MaxPoints;
        _points[slot] = p;
        _birth[slot] = _clock;
        _count++;
        _version++;
    }

    /// <summary>The world box around the points and the object, widened by the larger width.</summary>
    public override Bounds Bounds
    {
        get
        {
            Vector3 p = Transform.Position;
            var b = new Bounds(p, Vector3.Zero);
            for (int i = 0; i < _count; i++)
            {
                b = b.Encapsulate(GetPosition(i));
            }
            float w = MathF.Max(StartWidth, EndWidth);
            return new Bounds(b.Center, b.Size + new Vector3(w));
        }
    }

    /// <inheritdoc />
    protected override Bounds? LocalBounds => null;

    /// <inheritdoc />
    protected override int LocalBoundsVersion => _version;

    private protected override void OnLiveChanged(bool live)
    {
        base.OnLiveChanged(live);
        Clear();
    }

    private int Slot(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {_count} points.");
        }
        return (_head + index) % MaxPoints;
    }
}
