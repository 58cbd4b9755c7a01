using System.Numerics;
using System.Runtime.InteropServices;
using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Platform.DebugDraw;

/// <summary>
/// Guides that components draw in world space (lines, rays, wire spheres and boxes) and the
/// backend shows when guides are on. A guide lasts for the frame it was drawn in, or for
/// <c>duration</c> seconds of real time when one is given. While <see cref="Enabled"/> is off
/// (the default) drawing does nothing and costs nothing. Main thread only.
/// </summary>
public sealed class DebugDrawing
{
    private readonly Clock _clock;
    private readonly List<Guide> _guides = new();
    private readonly List<(long Frame, double Until)> _lifetimes = new();
    private long _prunedFrame = -1;

    /// <summary>Guides that follow <paramref name="clock"/>'s frames and real time.</summary>
    public DebugDrawing(Clock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
    }

    /// <summary>Whether guides are recorded (the executable's <c>--guides</c>). Switching off forgets them.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value)
            {
                Clear();
            }
        }
    }

    private bool _enabled;

    /// <summary>
    /// The guides to draw now. Valid until the next call of a drawing method or of this one;
    /// do not keep the span.
    /// </summary>
    public ReadOnlySpan<Guide> Current
    {
        get
        {
            Prune();
            return CollectionsMarshal.AsSpan(_guides);
        }
    }

    /// <summary>A line between two world points.</summary>
    public void Line(Vector3 from, Vector3 to, Color color, float duration = 0f) =>
        Add(new Guide(GuideKind.Line, from, to, Quaternion.Identity, color), duration);

    /// <summary>A ray from <paramref name="origin"/> to <paramref name="origin"/> + <paramref name="direction"/> (the direction's length is the ray's).</summary>
    public void Ray(Vector3 origin, Vector3 direction, Color color, float duration = 0f) =>
        Add(new Guide(GuideKind.Line, origin, origin + direction, Quaternion.Identity, color), duration);

    /// <summary>A wire sphere.</summary>
    public void WireSphere(Vector3 center, float radius, Color color, float duration = 0f) =>
        Add(new Guide(GuideKind.WireSphere, center, new Vector3(radius, 0f, 0f), Quaternion.Identity, color), duration);

    /// <summary>An axis-aligned wire box of full size <paramref name="size"/>.</summary>
    public void WireCube(Vector3 center, Vector3 size, Color color, float duration = 0f) =>
        Add(new Guide(GuideKind.WireBox, center, size, Quaternion.Identity, color), duration);

    /// <summary>A turned wire box of full size <paramref name="size"/>.</summary>
    public void WireBox(Vector3 center, Vector3 size, Quaternion rotation, Color color, float duration = 0f) =>
        Add(new Guide(GuideKind.WireBox, center, size, rotation, color), duration);

    /// <summary>Forgets every guide.</summary>
    public void Clear()
    {
        _guides.Clear();
        _lifetimes.Clear();
    }

    private void Add(in Guide guide, float duration)
    {
        if (!_enabled)
        {
            return;
        }
        // Pruning once per frame keeps the list at what is visible even when nothing reads it.
        if (_prunedFrame != _clock.FrameCount)
        {
            Prune();
        }
        _guides.Add(guide);
        double until = duration > 0f && float.IsFinite(duration) ? _clock.RealTimeAsDouble + duration : double.NegativeInfinity;
        _lifetimes.Add((_clock.FrameCount, until));
    }

    private void Prune()
    {
        long frame = _clock.FrameCount;
        double now = _clock.RealTimeAsDouble;
        _prunedFrame = frame;
        int kept = 0;
        for (int i = 0; i < _guides.Count; i++)
        {
            (long drawnIn, double until) = _lifetimes[i];
            if (drawnIn == frame || until > now)
            {
                _guides[kept] = _guides[i];
                _lifetimes[kept] = _lifetimes[i];
                kept++;
            }
        }
        int extra = _guides.Count - kept;
        if (extra > 0)
        {
            _guides.RemoveRange(kept, extra);
            _lifetimes.RemoveRange(kept, extra);
        }
    }
}
