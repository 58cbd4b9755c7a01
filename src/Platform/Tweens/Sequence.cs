namespace Snowdrift.Platform.Tweens;

/// <summary>
/// Tweens and callbacks placed on one timeline that plays as a single tween: it can be delayed,
/// looped, eased (linear unless set), given an id, killed and completed like any tween. A tween
/// placed in a sequence is driven by it only: its own delay and loops count inside the sequence,
/// its callbacks run as the sequence passes them, and it dies alone when its target or id object
/// is destroyed. A sequence is filled before it starts; once started it cannot change.
/// Main thread only.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private double _length;
    private double _lastStart;
    private double _local = double.NegativeInfinity;
    private int _loop = -1;

    internal Sequence(TweenEngine engine)
        : base(engine, 0f)
    {
        SetEase(Ease.Linear);
    }

    /// <summary>Places <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Place(_length, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="seconds"/> from the sequence's start, beside what is there.</summary>
    public Sequence Insert(float seconds, Tween tween) => Place(CheckSeconds(seconds, nameof(seconds)), tween);

    /// <summary>Places <paramref name="tween"/> to start together with the tween placed last.</summary>
    public Sequence Alongside(Tween tween) => Place(_lastStart, tween);

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end.</summary>
    public Sequence AppendWait(float seconds)
    {
        ThrowIfStarted();
        _length += CheckSeconds(seconds, nameof(seconds));
        SetDuration((float)_length);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCall(Action callback) => PlaceCall(_length, callback);

    /// <summary>Calls <paramref name="callback"/> when the sequence passes <paramref name="seconds"/>.</summary>
    public Sequence InsertCall(float seconds, Action callback) => PlaceCall(CheckSeconds(seconds, nameof(seconds)), callback);

    private Sequence Place(double start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        if (!ReferenceEquals(tween.Engine, Engine))
        {
            throw new ArgumentException("The tween belongs to another engine.", nameof(tween));
        }
        if (tween.Parent is not null || !tween.IsLive || tween.HasAdvanced)
        {
            throw new ArgumentException("Only a new tween that is in no other sequence can be placed in a sequence.", nameof(tween));
        }
        for (Tween? t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, tween))
            {
                throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
            }
        }
        if (tween.Loops < 0)
        {
            throw new ArgumentException("An endless tween has no end to place after it; it cannot be in a sequence.", nameof(tween));
        }
        tween.Parent = this;
        _items.Add(new Item(tween, null, start));
        _lastStart = start;
        _length = Math.Max(_length, start + tween.FullLength);
        SetDuration((float)_length);
        return this;
    }

    private Sequence PlaceCall(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfStarted();
        _items.Add(new Item(null, callback, at));
        _lastStart = at;
        _length = Math.Max(_length, at);
        SetDuration((float)_length);
        return this;
    }

    private void ThrowIfStarted()
    {
        if (HasStarted || !IsLive)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started or ended.");
        }
    }

    private protected override void Begin()
    {
        // Settings given to placed tweens after placing them still count: measure again.
        double length = _length;
        foreach (Item item in _items)
        {
            if (item.Tween is not null)
            {
                if (item.Tween.Loops < 0)
                {
                    throw new InvalidOperationException("A tween in a sequence was made endless; a sequence needs an end.");
                }
                length = Math.Max(length, item.Start + item.Tween.FullLength);
            }
        }
        _length = length;
        SetDuration((float)length);
    }

    private protected override void OnRewound()
    {
        MoveBackTo(0.0);
        _local = double.NegativeInfinity;
        _loop = -1;
    }

    private protected override void Apply(float progress, int cycle, int loop, bool backward)
    {
        if (loop != _loop)
        {
            if (_loop >= 0 && LoopKind != LoopKind.BackAndForth)
            {
                // A new loop plays from the top: put everything back to its start first.
                MoveBackTo(0.0);
                _local = double.NegativeInfinity;
            }
            _loop = loop;
        }
        double to = progress * _length;
        if (to >= _local)
        {
            MoveForwardTo(to);
        }
        else
        {
            MoveBackTo(to);
        }
    }

    private void MoveForwardTo(double to)
    {
        double from = _local;
        _local = to;
        // Indices, not foreach: callbacks may kill this sequence, but its list never changes now.
        for (int i = 0; i < _items.Count; i++)
        {
            Item item = _items[i];
            if (item.Tween is { } tween)
            {
                if (item.Start <= to && item.Start + tween.FullLength >= from)
                {
                    tween.GoTo(to - item.Start);
                }
            }
            else if (item.Start > from && item.Start <= to)
            {
                Call(item.Callback);
            }
            if (!IsLive)
            {
                return;
            }
        }
    }

    private void MoveBackTo(double to)
    {
        double from = _local;
        _local = to;
        // Latest first, so that where several tweens share a value the earliest one has the last word.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            Item item = _items[i];
            if (item.Tween is { } tween && item.Start <= from && item.Start + tween.FullLength >= to)
            {
                tween.GoTo(to - item.Start);
                if (!IsLive)
                {
                    return;
                }
            }
        }
    }

    internal int KillMatching(object key, bool byTarget)
    {
        int killed = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Tween is not { } tween || !tween.IsLive)
            {
                continue;
            }
            if (tween.Matches(key, byTarget))
            {
                tween.Kill();
                killed++;
            }
            else if (tween is Sequence nested)
            {
                killed += nested.KillMatching(key, byTarget);
            }
        }
        return killed;
    }

    private readonly record struct Item(Tween? Tween, Action? Callback, double Start);
}
