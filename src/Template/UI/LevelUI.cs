using System.Globalization;
using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>The level text: "Level " and the level number counted from 1, following the level counter.</summary>
public sealed class LevelUI : Component
{
    // Optional, as the rectangle and the text: left unset, the object's own rectangle and the first Text below it are
    // taken on first use, and an object without them fails there, naming it.
    private RectTransform? _rect;
    private Text? _levelTxt;

    [NotCopied] private ILevel? _level;

    /// <summary>The text's rectangle, moved by the level window.</summary>
    public RectTransform Rect => _rect ??= GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The level text '{Name}' has no rectangle.");

    /// <summary>The text shown.</summary>
    public Text LevelText => _levelTxt ??= GetComponentInChildren<Text>(includeInactive: true)
        ?? throw new InvalidOperationException($"The level text '{Name}' has no Text.");

    /// <summary>Shows the counter's level and follows it from now on.</summary>
    public void Init(ILevel? level)
    {
        Precondition.CheckNotNull(level);
        _level = level;
        LevelChanged(level.Level);
        level.OnLevelChanged += LevelChanged;
    }

    /// <summary>Shows <paramref name="level"/> (counted from 0) as "Level N" counted from 1.</summary>
    public void LevelChanged(int level) => LevelText.Value = "Level " + unchecked(level + 1).ToString(CultureInfo.InvariantCulture);

    /// <inheritdoc />
    protected override void OnRemoved()
    {
        if (_level is not null)
        {
            _level.OnLevelChanged -= LevelChanged;
            _level = null;
        }
    }
}
