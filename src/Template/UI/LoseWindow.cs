using System.Numerics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>The lose window: the panel drops in from above the screen with a retry button.</summary>
public sealed class LoseWindow : WindowImpl
{
    /// <summary>The panel's anchored height while closed (above the screen), canvas units.</summary>
    public const float HiddenY = 700f;

    [Required] private RectTransform? _loseRect;
    [Required] private ButtonUI? _retryButton;

    /// <summary>The panel.</summary>
    public RectTransform? LoseRect
    {
        get => _loseRect;
        set => _loseRect = value;
    }

    /// <summary>The retry button.</summary>
    public ButtonUI? RetryButton
    {
        get => _retryButton;
        set => _retryButton = value;
    }

    /// <inheritdoc />
    public override void Init()
    {
        base.Init();
        _retryButton?.Init(NextLevel);
        if (_loseRect is not null)
        {
            _loseRect.AnchoredPosition = _loseRect.AnchoredPosition with { Y = HiddenY };
        }
        if (_retryButton is not null)
        {
            _retryButton.Rect.Transform.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>The retry button's action; the retry itself follows when the window has closed.</summary>
    public void NextLevel() => Close();

    /// <inheritdoc />
    protected override void OpenInternal()
    {
        Tweens.Kill(SceneObject);
        _loseRect?.PlayAnchoredPositionY(0f, WindowTimings.OpenSeconds, new TweenPlay { Id = SceneObject });
        if (_retryButton is null)
        {
            WindowOpened();
            return;
        }
        _retryButton.Rect.Transform.PlayScale(1f, WindowTimings.OpenSeconds, new TweenPlay { Ease = Ease.OutBack, Id = SceneObject, Completed = WhenOpened });
    }

    /// <inheritdoc />
    protected override void CloseInternal()
    {
        Tweens.Kill(SceneObject);
        _loseRect?.PlayAnchoredPositionY(HiddenY, WindowTimings.CloseSeconds, new TweenPlay { Id = SceneObject });
        if (_retryButton is null)
        {
            WindowClosed();
            return;
        }
        _retryButton.Rect.Transform.PlayScale(0f, WindowTimings.CloseSeconds, new TweenPlay { Id = SceneObject, Completed = WhenClosed });
    }
}
