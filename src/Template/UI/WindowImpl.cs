using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The base of every window: shows its drawing surface while it is not closed, keeps the
/// visibility status and tells listeners each change. Concrete windows animate in
/// <see cref="OpenInternal"/> and <see cref="CloseInternal"/> and must end them with
/// <see cref="WindowOpened"/> and <see cref="WindowClosed"/>.
/// </summary>
/// <remarks>
/// The input group is disabled by <see cref="WindowClosed"/> and never enabled again (a disabled
/// group has no effect), so the flags written later are only stored: the buttons stay tappable
/// while a window closes, and a second tap is turned away by the status instead.
/// </remarks>
public class WindowImpl : Component, IWindow
{
    [Required] private Canvas? _canvas;
    [Required] private InputGroup? _canvasGroup;

    [NotCopied] private bool _interactable;
    [NotCopied] private WindowVisibilityStatus _visibilityStatus;
    [NotCopied] private Action? _whenOpened;
    [NotCopied] private Action? _whenClosed;

    /// <inheritdoc />
    public event Action<IWindow>? OnVisibilityStatusChanged;

    /// <inheritdoc />
    public virtual WindowVisibilityStatus VisibilityStatus => _visibilityStatus;

    /// <summary>The window's drawing surface, enabled while the window is not closed.</summary>
    public Canvas? Canvas
    {
        get => _canvas;
        set => _canvas = value;
    }

    /// <summary>The window's input group.</summary>
    public InputGroup? CanvasGroup
    {
        get => _canvasGroup;
        set => _canvasGroup = value;
    }

    /// <inheritdoc />
    public virtual void Init()
    {
        _interactable = _canvasGroup?.Interactable ?? false;
        WindowClosed();
    }

    /// <inheritdoc />
    public virtual void Open()
    {
        if (_visibilityStatus != WindowVisibilityStatus.Closed)
        {
            return;
        }
        if (_canvas is not null)
        {
            _canvas.Enabled = true;
        }
        SetStatus(WindowVisibilityStatus.Opening);
        OpenInternal();
    }

    /// <inheritdoc />
    public virtual void Close()
    {
        if (_visibilityStatus is WindowVisibilityStatus.Closing or WindowVisibilityStatus.Closed)
        {
            return;
        }
        if (_canvasGroup is not null)
        {
            _canvasGroup.Interactable = false;
            _canvasGroup.BlocksInput = false;
        }
        SetStatus(WindowVisibilityStatus.Closing);
        CloseInternal();
    }

    /// <summary>The opening animation; must end with <see cref="WindowOpened"/>.</summary>
    protected virtual void OpenInternal() => WindowOpened();

    /// <summary>The closing animation; must end with <see cref="WindowClosed"/>.</summary>
    protected virtual void CloseInternal() => WindowClosed();

    /// <summary><see cref="WindowOpened"/> as a delegate made once, for the completion of a played tween (windows open every level).</summary>
    protected Action WhenOpened => _whenOpened ??= WindowOpened;

    /// <summary><see cref="WindowClosed"/> as a delegate made once, as <see cref="WhenOpened"/> is.</summary>
    protected Action WhenClosed => _whenClosed ??= WindowClosed;

    /// <summary>Finishes opening.</summary>
    protected void WindowOpened()
    {
        if (_canvasGroup is not null)
        {
            _canvasGroup.Interactable = _interactable;
            _canvasGroup.BlocksInput = true;
        }
        SetStatus(WindowVisibilityStatus.Opened);
    }

    /// <summary>Finishes closing.</summary>
    protected void WindowClosed()
    {
        if (_canvas is not null)
        {
            _canvas.Enabled = false;
        }
        if (_canvasGroup is not null)
        {
            _canvasGroup.Enabled = false;
        }
        SetStatus(WindowVisibilityStatus.Closed);
    }

    private void SetStatus(WindowVisibilityStatus status)
    {
        _visibilityStatus = status;
        OnVisibilityStatusChanged?.Invoke(this);
    }
}
