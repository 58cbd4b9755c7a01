using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.UI;

/// <summary>
/// Letters in a rectangle, with inline sprites from the markup <c>&lt;sprite="coin" name="coin"&gt;</c>
/// (see <see cref="RichText"/>). The markup is read once per change of <see cref="Value"/>.
/// Main thread only.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = string.Empty;
    // Characters set by SetValue that no string holds yet (copied with the text, like the string).
    private char[] _chars = Array.Empty<char>();
    private int _charCount;
    private bool _charsNewer;
    private float _fontSize = 36f;
    private TextAlignment _alignment = TextAlignment.Center;
    private TextEffect _effect = TextEffect.None;
    private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    private bool _wordWrap = true;

    [NotCopied] private List<TextRun>? _runs;
    [NotCopied] private string? _runsOf;
    [NotCopied] private TextLayout? _layout;
    [NotCopied] private LayoutKey _layoutKey;

    /// <summary>The text with its markup, as set.</summary>
    public string Value
    {
        get
        {
            if (_charsNewer)
            {
                _value = new string(_chars, 0, _charCount);
                _charsNewer = false;
            }
            return _value;
        }
        set
        {
            _value = value ?? string.Empty;
            _charsNewer = false;
        }
    }

    /// <summary>
    /// Sets the text from characters built by the caller (a counter's amount). They are kept in a
    /// buffer of the text's own, and a string is made only when something reads the text (the
    /// renderer, <see cref="Value"/>): a counter that changes at every coin allocates nothing
    /// until it is drawn. The same characters as shown change nothing.
    /// </summary>
    public void SetValue(ReadOnlySpan<char> value)
    {
        ReadOnlySpan<char> shown = _charsNewer ? _chars.AsSpan(0, _charCount) : _value.AsSpan();
        if (value.SequenceEqual(shown))
        {
            return;
        }
        if (_chars.Length < value.Length)
        {
            _chars = new char[Math.Max(value.Length, Math.Max(16, _chars.Length * 2))];
        }
        value.CopyTo(_chars);
        _charCount = value.Length;
        _charsNewer = true;
    }

    /// <summary>Font size in canvas units (the height of a line's letters).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Where the lines sit in the rectangle.</summary>
    public TextAlignment Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    /// <summary>An outline or a shadow behind the letters.</summary>
    public TextEffect Effect
    {
        get => _effect;
        set => _effect = value;
    }

    /// <summary>The colour of the outline or shadow (its alpha is faded with the text's).</summary>
    public Color EffectColor
    {
        get => _effectColor;
        set => _effectColor = value;
    }

    /// <summary>Whether lines break at spaces to fit the rectangle's width.</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set => _wordWrap = value;
    }

    /// <summary>The text split into letter and sprite runs (cached until the text changes).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            string value = Value;
            if (_runs is null || !ReferenceEquals(_runsOf, value))
            {
                _runs = RichText.Parse(value);
                _runsOf = value;
            }
            return _runs;
        }
    }

    /// <summary>
    /// The text broken into lines and placed in the rectangle with the toolkit's measurer (kept
    /// until something it depends on changes). Pieces are in local units of the rectangle.
    /// </summary>
    public TextLayout Layout
    {
        get
        {
            IReadOnlyList<TextRun> runs = Runs;
            RectTransform rect = RectTransform;
            UiSystem? ui = UiSystem.Find(Engine);
            ITextMeasurer measurer = ui?.TextMeasurer ?? HeadlessTextMeasurer.Instance;
            var key = new LayoutKey(Value, _fontSize, _alignment, _wordWrap, rect, rect.LayoutVersion, measurer, ui?.TextVersion ?? 0);
            if (_layout is null || key != _layoutKey)
            {
                _layout = TextLayout.Build(runs, rect.LocalRect, _fontSize, _alignment, _wordWrap, measurer, ui);
                _layoutKey = key;
            }
            return _layout;
        }
    }

    /// <summary>The size the text takes laid out in its rectangle, local units.</summary>
    public UiRect TextBounds => Layout.Bounds;

    private readonly record struct LayoutKey(string Value, float FontSize, TextAlignment Alignment, bool Wrap, RectTransform Rect, long RectVersion, ITextMeasurer Measurer, long MeasurerVersion);
}
