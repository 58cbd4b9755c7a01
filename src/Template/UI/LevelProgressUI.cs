using System.Globalization;
using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>The current and next level numbers (counted from 1) and a bar of the level's progression.</summary>
public sealed class LevelProgressUI : Component
{
    // Optional: a file that names no rectangle gets the object's own, and one without any fails on first use, naming the object.
    private RectTransform? _rect;
    [Required] private DisplayUI? _currentLevelText;
    [Required] private DisplayUI? _nextLevelText;
    [Required] private ProgressBarUI? _progressBar;

    [NotCopied] private ILevel? _level;

    /// <summary>The widget's rectangle.</summary>
    public RectTransform Rect => _rect ??= GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The level progress '{Name}' has no rectangle.");

    /// <summary>The current level's number.</summary>
    public DisplayUI? CurrentLevelText
    {
        get => _currentLevelText;
        set => _currentLevelText = value;
    }

    /// <summary>The next level's number.</summary>
    public DisplayUI? NextLevelText
    {
        get => _nextLevelText;
        set => _nextLevelText = value;
    }

    /// <summary>The progression bar.</summary>
    public ProgressBarUI? ProgressBar
    {
        get => _progressBar;
        set => _progressBar = value;
    }

    /// <summary>Shows the counter's level and progression and follows both from now on.</summary>
    public void Init(ILevel? level)
    {
        Precondition.CheckNotNull(level);
        _level = level;
        SetTexts();
        level.OnProgressionChanged += UpdateProgression;
        level.OnLevelChanged += LevelChanged;
    }

    /// <summary>A new level number: texts and bar again.</summary>
    public void LevelChanged(int level) => SetTexts();

    /// <summary>A new progression: the bar follows.</summary>
    public void UpdateProgression(float progression) => _progressBar?.SetProgression(progression);

    private void SetTexts()
    {
        if (_level is null)
        {
            return;
        }
        int level = _level.Level;
        _currentLevelText?.SetDisplay(string.Format(CultureInfo.InvariantCulture, "{0}", unchecked(level + 1)));
        _nextLevelText?.SetDisplay(string.Format(CultureInfo.InvariantCulture, "{0}", unchecked(level + 2)));
        _progressBar?.SetProgessionRaw(_level.Progression);
    }

    /// <inheritdoc />
    protected override void OnRemoved()
    {
        if (_level is not null)
        {
            _level.OnProgressionChanged -= UpdateProgression;
            _level.OnLevelChanged -= LevelChanged;
            _level = null;
        }
    }
}
