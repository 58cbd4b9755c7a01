using System.Globalization;
using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>The coin counter: the inline coin sprite, two spaces and the amount, following every change of the currency.</summary>
public sealed class CurrencyUI : Component
{
    /// <summary>The markup of the inline coin sprite.</summary>
    public const string CoinSprite = "<sprite=\"coin\" name=\"coin\">";

    // Optional, as the rectangle and the text: left unset, the object's own rectangle and the first Text below it are
    // taken on first use, and an object without them fails there, naming it.
    private RectTransform? _rect;
    private Text? _text;

    [NotCopied] private ICurrency? _currency;

    /// <summary>The counter's rectangle.</summary>
    public RectTransform Rect => _rect ??= GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The counter '{Name}' has no rectangle.");

    /// <summary>The text shown.</summary>
    public Text Text => _text ??= GetComponentInChildren<Text>(includeInactive: true)
        ?? throw new InvalidOperationException($"The counter '{Name}' has no Text.");

    /// <summary>Shows the currency's amount and follows it from now on.</summary>
    public void Init(ICurrency? currency)
    {
        Precondition.CheckNotNull(currency);
        _currency = currency;
        SetCurrencyText(currency.Value);
        currency.OnValueChanged += SetCurrencyText;
    }

    /// <summary>Shows <paramref name="value"/> after the coin sprite.</summary>
    public void SetCurrencyText(int value)
    {
        // Built in place: a coin lands in the counter at every pickup past the top size.
        Span<char> text = stackalloc char[CoinSprite.Length + 2 + 11];
        CoinSprite.AsSpan().CopyTo(text);
        int length = CoinSprite.Length;
        text[length++] = ' ';
        text[length++] = ' ';
        value.TryFormat(text[length..], out int digits, provider: CultureInfo.InvariantCulture);
        Text.SetValue(text[..(length + digits)]);
    }

    /// <inheritdoc />
    protected override void OnRemoved()
    {
        // The currency outlives a scene's interface; a dead counter must not stay subscribed.
        if (_currency is not null)
        {
            _currency.OnValueChanged -= SetCurrencyText;
            _currency = null;
        }
    }
}
