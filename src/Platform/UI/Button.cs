using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.UI;

/// <summary>
/// A widget that calls its click listeners when the pointer presses on its target graphic and
/// is released over the same button. Its target (the graphic on the same object unless set) is
/// made a pointer target when the button is created. The target is tinted by the visual state.
/// Clicks need an <see cref="EventSystem"/> in the scene, as every pointer input of the toolkit.
/// Main thread only.
/// </summary>
public sealed class Button : Component
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private Color _normalColor = Color.White;
    private Color _pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    private Color _disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [NotCopied] private readonly ButtonClickEvent _onClick = new();
    [NotCopied] private bool _pressed;
    [NotCopied] private UiRegistration _registration;

    /// <summary>The click listeners.</summary>
    public ButtonClickEvent OnClick => _onClick;

    /// <summary>Whether the button reacts at all (input groups above may also forbid it).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic that receives the pointer and shows the state; the one on this object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (_targetGraphic is null || _targetGraphic.IsDestroyed)
            {
                _targetGraphic = SceneObjectOrNull?.GetComponent<Graphic>();
            }
            return _targetGraphic;
        }
        set
        {
            if (_targetGraphic is not null && !ReferenceEquals(_targetGraphic, value))
            {
                _targetGraphic.Tint = Color.White;
            }
            _targetGraphic = value;
            if (value is not null)
            {
                value.PointerTarget = true;
            }
            ApplyTint();
        }
    }

    /// <summary>The tint of the target at rest.</summary>
    public Color NormalColor
    {
        get => _normalColor;
        set
        {
            _normalColor = value;
            ApplyTint();
        }
    }

    /// <summary>The tint of the target while held down.</summary>
    public Color PressedColor
    {
        get => _pressedColor;
        set
        {
            _pressedColor = value;
            ApplyTint();
        }
    }

    /// <summary>The tint of the target while not interactable.</summary>
    public Color DisabledColor
    {
        get => _disabledColor;
        set
        {
            _disabledColor = value;
            ApplyTint();
        }
    }

    /// <summary>Whether the button reacts now: live, interactable, and every applied input group above it interactable.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled && InputGroup.InteractableAt(Transform);

    /// <summary>The look right now.</summary>
    public ButtonVisualState VisualState =>
        !IsInteractable ? ButtonVisualState.Disabled : _pressed ? ButtonVisualState.Pressed : ButtonVisualState.Normal;

    /// <summary>
    /// Calls the click listeners as a tap would; nothing happens when the button is not
    /// interactable. A listener that throws is logged at error with the object's name and ends
    /// the raise.
    /// </summary>
    public void Click()
    {
        if (!IsInteractable)
        {
            return;
        }
        try
        {
            UiSystem.Find(Engine)?.RaiseButtonClicked(this);
            _onClick.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error($"A click listener of button '{Name}' threw: {ex}");
        }
    }

    internal bool Pressed
    {
        get => _pressed;
        set
        {
            if (_pressed != value)
            {
                _pressed = value;
                ApplyTint();
            }
        }
    }

    /// <summary>Refreshes the target's tint (the toolkit calls it each frame for live buttons).</summary>
    internal void ApplyTint()
    {
        Graphic? target = SceneObjectOrNull is null ? _targetGraphic : TargetGraphic;
        if (target is null)
        {
            return;
        }
        target.Tint = VisualState switch
        {
            ButtonVisualState.Pressed => _pressedColor,
            ButtonVisualState.Disabled => _disabledColor,
            _ => _normalColor,
        };
    }

    /// <inheritdoc />
    protected internal override void OnCreated()
    {
        Graphic? target = TargetGraphic;
        if (target is not null)
        {
            target.PointerTarget = true;
        }
        ApplyTint();
    }

    private protected override void OnLiveChanged(bool live)
    {
        if (!live)
        {
            _pressed = false;
        }
        ApplyTint();
        _registration.Set(this, live, static (ui, c) => ui.Register(c), static (ui, c) => ui.Unregister(c));
    }

    private protected override void OnEngineRemoved() => OnLiveChanged(false);
}
