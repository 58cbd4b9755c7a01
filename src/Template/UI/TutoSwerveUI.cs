using System.Numerics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>The swerve tutorial hand: it swings from -300 to 300 and back, 0.75 s each way.</summary>
public sealed class TutoSwerveUI : Component, ITutoUI
{
    /// <summary>Anchored x at either end of the swing, canvas units.</summary>
    public const float SwingX = 300f;

    /// <summary>Seconds of one way of the swing.</summary>
    public const float SwingSeconds = 0.75f;

    // Optional: a file that names no rectangle gets the object's own, and one without any fails on first use, naming the object.
    private RectTransform? _rect;
    // Optional: a hand without trails moves alone.
    private TutoTrailUI? _trail;

    /// <summary>The hand's rectangle.</summary>
    public RectTransform Rect => _rect ??= GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The tutorial hand '{Name}' has no rectangle.");

    /// <summary>The hand's trails.</summary>
    public TutoTrailUI? Trail
    {
        get => _trail;
        set => _trail = value;
    }

    /// <inheritdoc />
    public void Show()
    {
        Rect.AnchoredPosition = new Vector2(-SwingX, 0f);
        MoveHand();
        _trail?.Show();
    }

    /// <summary>Swings the hand's anchored x back and forth forever.</summary>
    public void MoveHand() =>
        Rect.TweenAnchoredPositionX(SwingX, SwingSeconds).WithEase(Ease.Linear).WithLoops(-1, LoopKind.BackAndForth);

    /// <inheritdoc />
    public void Hide()
    {
        _trail?.Hide();
        Tweens.KillTarget(Rect);
    }
}
