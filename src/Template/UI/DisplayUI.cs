using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>A plain text display.</summary>
public sealed class DisplayUI : Component
{
    // Optional, as the rectangle and the text: left unset, the object's own rectangle and the first Text below it are
    // taken on first use, and an object without them fails there, naming it.
    private RectTransform? _rect;
    private Text? _displayText;

    /// <summary>The display's rectangle.</summary>
    public RectTransform Rect => _rect ??= GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The display '{Name}' has no rectangle.");

    /// <summary>The text shown.</summary>
    public Text DisplayText => _displayText ??= GetComponentInChildren<Text>(includeInactive: true)
        ?? throw new InvalidOperationException($"The display '{Name}' has no Text.");

    /// <summary>Shows <paramref name="text"/>.</summary>
    public void SetDisplay(string? text)
    {
        Precondition.CheckNotNull(text);
        DisplayText.Value = text;
    }
}
