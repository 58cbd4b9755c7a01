using System.Numerics;
using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The level window: the level text with its progress widget slides down from above the screen.
/// Initialise it with <see cref="Init(ILevel)"/>, not the argument-less <see cref="WindowImpl.Init"/>.
/// </summary>
public sealed class LevelWindow : WindowImpl
{
    /// <summary>The level text's anchored height while closed (above the screen), canvas units.</summary>
    public const float HiddenY = 350f;

    [Required] private LevelProgressUI? _levelProgressUI;
    [Required] private LevelUI? _levelUI;

    [NotCopied] private ILevel? _level;
    [NotCopied] private float _anchorPosY;

    /// <summary>The level-progress widget; its anchored x is where the level text stands.</summary>
    public LevelProgressUI? LevelProgressUI
    {
        get => _levelProgressUI;
        set => _levelProgressUI = value;
    }

    /// <summary>The level text.</summary>
    public LevelUI? LevelUI
    {
        get => _levelUI;
        set => _levelUI = value;
    }

    /// <summary>The level counter given to <see cref="Init(ILevel)"/>.</summary>
    public ILevel? Level => _level;

    /// <summary>The level text's resting anchored height.</summary>
    public float AnchorPosY => _anchorPosY;

    /// <summary>Initialises the window with its level counter and puts the level text above the screen.</summary>
    public void Init(ILevel? level)
    {
        Precondition.CheckNotNull(level);
        base.Init();
        LevelUI levelUI = _levelUI ?? throw Missing("level text");
        RectTransform text = levelUI.Rect;
        _anchorPosY = text.AnchoredPosition.Y;
        _level = level;
        levelUI.Init(level);
        // Nothing else would ever give the widget its counter, and its numbers would stay those
        // of the first level.
        LevelProgressUI progress = _levelProgressUI ?? throw Missing("level-progress widget");
        progress.Init(level);
        float x = progress.Rect.AnchoredPosition.X;
        text.AnchoredPosition = new Vector2(x, HiddenY);
    }

    /// <inheritdoc />
    protected override void OpenInternal()
    {
        Tweens.Kill(SceneObject);
        LevelTextRect.PlayAnchoredPositionY(_anchorPosY, WindowTimings.OpenSeconds, new TweenPlay { Id = SceneObject, Completed = WhenOpened });
    }

    /// <inheritdoc />
    protected override void CloseInternal()
    {
        Tweens.Kill(SceneObject);
        LevelTextRect.PlayAnchoredPositionY(HiddenY, WindowTimings.CloseSeconds, new TweenPlay { Id = SceneObject, Completed = WhenClosed });
    }

    private RectTransform LevelTextRect => (_levelUI ?? throw Missing("level text")).Rect;

    private InvalidOperationException Missing(string what) => new($"The level window '{Name}' has no {what} set.");
}
