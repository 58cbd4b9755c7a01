using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.UI;

/// <summary>
/// The scene's input-event system: while one is live, the toolkit turns the pointer into button
/// presses and clicks and answers pointer-over-interface queries; without one the interface takes
/// no pointer input (and nothing counts as over it). The last one to become live is current.
/// Main thread only.
/// </summary>
public sealed class EventSystem : Component
{
    [NotCopied] private UiRegistration _registration;

    /// <summary>Whether the mouse pointer is over a pointer target of a shown canvas.</summary>
    public bool IsPointerOverInterface() => UiSystem.Of(Engine).IsPointerOverInterface();

    /// <summary>Whether this frame's touch with <paramref name="fingerId"/> is over a pointer target (false without such a touch).</summary>
    public bool IsPointerOverInterface(int fingerId) => UiSystem.Of(Engine).IsPointerOverInterface(fingerId);

    private protected override void OnLiveChanged(bool live)
    {
        _registration.Set(this, live, static (ui, c) => ui.Register(c), static (ui, c) => ui.Unregister(c));
    }

    private protected override void OnEngineRemoved() => OnLiveChanged(false);
}
