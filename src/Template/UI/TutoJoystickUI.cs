using System.Collections;
using System.Numerics;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The joystick tutorial hand: it traces a figure of eight (a lemniscate) of half-width
/// <c>_radius</c> canvas units, one loop every 2 / <c>_speed</c> seconds of game time.
/// </summary>
public sealed class TutoJoystickUI : Component, ITutoUI
{
    // Optional: a file that names no rectangle gets the object's own, and one without any fails on first use, naming the object.
    private RectTransform? _rect;
    // Optional: a hand without trails moves alone.
    private TutoTrailUI? _trail;
    private float _radius = 200f;
    private float _speed = 1.5f;

    [NotCopied] private Routine? _moveRoutine;

    /// <summary>The hand's rectangle.</summary>
    public RectTransform Rect => _rect ??= GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The tutorial hand '{Name}' has no rectangle.");

    /// <summary>The hand's trails.</summary>
    public TutoTrailUI? Trail
    {
        get => _trail;
        set => _trail = value;
    }

    /// <summary>Half the figure's width, canvas units.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = value;
    }

    /// <summary>Half-turns of the parameter per second: one loop takes 2 / speed seconds.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>The point of the figure at parameter <paramref name="a"/> (radians).</summary>
    public static Vector2 Lemniscate(float radius, float a)
    {
        float sin = MathF.Sin(a);
        float cos = MathF.Cos(a);
        float d = 1f + (sin * sin);
        return new Vector2(radius * cos / d, radius * sin * cos / d);
    }

    /// <inheritdoc />
    public void Show()
    {
        // A second Show without Hide would leave two routines writing the same position.
        StopRoutine(_moveRoutine);
        _moveRoutine = StartRoutine(Move());
        _trail?.Show();
    }

    /// <inheritdoc />
    public void Hide()
    {
        if (_moveRoutine is not null)
        {
            StopRoutine(_moveRoutine);
            _moveRoutine = null;
            _trail?.Hide();
        }
    }

    private IEnumerator Move()
    {
        while (true)
        {
            float a = Time.Time * MathF.PI * _speed;
            Rect.AnchoredPosition = Lemniscate(_radius, a);
            yield return null;
        }
    }
}
