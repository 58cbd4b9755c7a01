using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>A button that calls an action; its rectangle is what the windows animate.</summary>
public sealed class ButtonUI : Component
{
    // Optional, as the rectangle and the text: left unset, the object's own rectangle and the first Text below it are
    // taken on first use, and an object without them fails there, naming it.
    private RectTransform? _rect;
    private Button? _button;

    /// <summary>The button's rectangle.</summary>
    public RectTransform Rect => _rect ??= GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The button '{Name}' has no rectangle.");

    /// <summary>The toolkit's button.</summary>
    public Button Button => _button ??= GetComponentInChildren<Button>(includeInactive: true)
        ?? throw new InvalidOperationException($"The button '{Name}' has no Button.");

    /// <summary>Adds a click listener that calls <paramref name="callback"/>; each call adds one more.</summary>
    public void Init(Action? callback)
    {
        Precondition.CheckNotNull(callback);
        Button.OnClick.Add(() => callback());
    }
}
