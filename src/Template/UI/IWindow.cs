namespace Orvane.PrototypeTemplate;

/// <summary>
/// A screen-space panel with the four-state visibility cycle. Listeners hear every status
/// change, with the window itself as the argument, after the new status is written. Main thread.
/// </summary>
public interface IWindow
{
    /// <summary>Raised on every status change.</summary>
    event Action<IWindow>? OnVisibilityStatusChanged;

    /// <summary>The status now; a window that was never initialised reads <see cref="WindowVisibilityStatus.Opening"/>.</summary>
    WindowVisibilityStatus VisibilityStatus { get; }

    /// <summary>Prepares the window and leaves it closed.</summary>
    void Init();

    /// <summary>Starts opening; only from <see cref="WindowVisibilityStatus.Closed"/>.</summary>
    void Open();

    /// <summary>Starts closing; only from opening or opened.</summary>
    void Close();
}
