using System.Numerics;
using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// The floors sorted into slices along the longer horizontal side of the area they cover, so that
/// finding the floor under a point looks only at the floors of its slice. Levels are long strips:
/// a slice holds the few floors that reach into it and those that run the whole length. Rebuilt
/// whenever the floors change; allocates only when it needs more room.
/// </summary>
internal sealed class FloorIndex
{
    private const int MaxSlices = 256;

    private int[] _starts = new int[2];
    private int[] _floors = Array.Empty<int>();
    private int _slices;
    private bool _alongX;
    private float _min;
    private float _max;
    private float _sliceWidth;

    /// <summary>Sorts <paramref name="floors"/> into slices (the indices refer to that list).</summary>
    public void Build(IReadOnlyList<Bounds> floors)
    {
        _slices = 0;
        if (floors.Count == 0)
        {
            return;
        }
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < floors.Count; i++)
        {
            lo = Vector3.Min(lo, floors[i].Min);
            hi = Vector3.Max(hi, floors[i].Max);
        }
        _alongX = hi.X - lo.X > hi.Z - lo.Z;
        _min = _alongX ? lo.X : lo.Z;
        _max = _alongX ? hi.X : hi.Z;
        float length = _max - _min;
        _slices = float.IsFinite(length) && length > 0f ? Math.Clamp(floors.Count * 2, 1, MaxSlices) : 1;
        _sliceWidth = length / _slices;

        if (_starts.Length < _slices + 1)
        {
            _starts = new int[_slices + 1];
        }
        Array.Clear(_starts, 0, _slices + 1);
        // Counted first, then filled: one flat array of floor indices, slice after slice.
        for (int i = 0; i < floors.Count; i++)
        {
            (int first, int last) = SlicesOf(floors[i]);
            for (int s = first; s <= last; s++)
            {
                _starts[s + 1]++;
            }
        }
        for (int s = 0; s < _slices; s++)
        {
            _starts[s + 1] += _starts[s];
        }
        if (_floors.Length < _starts[_slices])
        {
            _floors = new int[_starts[_slices]];
        }
        Span<int> fill = _slices <= 1024 ? stackalloc int[_slices] : new int[_slices];
        _starts.AsSpan(0, _slices).CopyTo(fill);
        for (int i = 0; i < floors.Count; i++)
        {
            (int first, int last) = SlicesOf(floors[i]);
            for (int s = first; s <= last; s++)
            {
                _floors[fill[s]++] = i;
            }
        }
    }

    /// <summary>The floors that may lie under or over <paramref name="point"/> (every floor that does is among them).</summary>
    public ReadOnlySpan<int> Near(Vector3 point)
    {
        float v = _alongX ? point.X : point.Z;
        if (_slices == 0 || !(v >= _min && v <= _max))
        {
            return ReadOnlySpan<int>.Empty;
        }
        int s = SliceOf(v);
        return _floors.AsSpan(_starts[s], _starts[s + 1] - _starts[s]);
    }

    private (int First, int Last) SlicesOf(Bounds floor) =>
        _alongX ? (SliceOf(floor.Min.X), SliceOf(floor.Max.X)) : (SliceOf(floor.Min.Z), SliceOf(floor.Max.Z));

    // Rounding keeps the order of the values, so a point between a floor's ends falls in one of
    // the floor's slices.
    private int SliceOf(float v) => _slices == 1 ? 0 : Math.Clamp((int)((v - _min) / _sliceWidth), 0, _slices - 1);
}
