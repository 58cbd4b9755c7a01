using System.Globalization;
using System.Numerics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>The win window: the coin reward and a button to go on. The panel and the button pop in and shrink away.</summary>
public sealed class WinWindow : WindowImpl
{
    [Required] private RectTransform? _winRect;
    [Required] private ButtonUI? _nextButton;
    [Required] private Text? _coinValueTxt;
    // Optional: a window without the badge shows the reward alone, and SetMultiplier changes nothing.
    private Text? _multiplierTxt;

    /// <summary>The panel.</summary>
    public RectTransform? WinRect
    {
        get => _winRect;
        set => _winRect = value;
    }

    /// <summary>The next button.</summary>
    public ButtonUI? NextButton
    {
        get => _nextButton;
        set => _nextButton = value;
    }

    /// <summary>The reward text.</summary>
    public Text? CoinValueText
    {
        get => _coinValueTxt;
        set => _coinValueTxt = value;
    }

    /// <summary>The badge text beside the reward that names the multiplier reached ("x4"); null for none.</summary>
    public Text? MultiplierText
    {
        get => _multiplierTxt;
        set => _multiplierTxt = value;
    }

    /// <inheritdoc />
    public override void Init()
    {
        base.Init();
        _nextButton?.Init(NextLevel);
        if (_winRect is not null)
        {
            _winRect.Transform.LocalScale = Vector3.Zero;
        }
        if (_nextButton is not null)
        {
            _nextButton.Rect.Transform.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>Sets the reward text: "Get ", the amount and the coin sprite.</summary>
    public void Setup(int coinValue)
    {
        if (_coinValueTxt is not null)
        {
            // Built in place: the window opens at the end of every level, and a same reward keeps its text.
            Span<char> text = stackalloc char[4 + 11 + CurrencyUI.CoinSprite.Length];
            text.TryWrite(CultureInfo.InvariantCulture, $"Get {coinValue}{CurrencyUI.CoinSprite}", out int length);
            _coinValueTxt.SetValue(text[..length]);
        }
    }

    /// <summary>
    /// Shows the multiplier that made the reward ("x4") on the badge beside it, so the player sees
    /// what the end run earned; the reward text itself is left as <see cref="Setup"/> wrote it.
    /// </summary>
    public void SetMultiplier(int multiplier)
    {
        if (_multiplierTxt is not null)
        {
            Span<char> text = stackalloc char[1 + 11];
            text.TryWrite(CultureInfo.InvariantCulture, $"x{multiplier}", out int length);
            _multiplierTxt.SetValue(text[..length]);
        }
    }

    /// <summary>The next button's action.</summary>
    public void NextLevel() => Close();

    /// <inheritdoc />
    protected override void OpenInternal()
    {
        Tweens.Kill(SceneObject);
        _winRect?.Transform.PlayScale(1f, WindowTimings.OpenSeconds, new TweenPlay { Id = SceneObject });
        if (_nextButton is null)
        {
            WindowOpened();
            return;
        }
        _nextButton.Rect.Transform.PlayScale(1f, WindowTimings.OpenSeconds, new TweenPlay { Ease = Ease.OutBack, Id = SceneObject, Completed = WhenOpened });
    }

    /// <inheritdoc />
    protected override void CloseInternal()
    {
        Tweens.Kill(SceneObject);
        _winRect?.Transform.PlayScale(0f, WindowTimings.CloseSeconds, new TweenPlay { Id = SceneObject });
        if (_nextButton is null)
        {
            WindowClosed();
            return;
        }
        _nextButton.Rect.Transform.PlayScale(0f, WindowTimings.CloseSeconds, new TweenPlay { Id = SceneObject, Completed = WhenClosed });
    }
}
