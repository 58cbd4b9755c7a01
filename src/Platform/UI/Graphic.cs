using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.UI;

/// <summary>
/// Something a canvas draws in its rectangle: an <see cref="Image"/> or a <see cref="Text"/>.
/// Drawn in hierarchy order (later siblings and children on top), tinted by its colour and faded
/// by the opacity of the input groups above it. Only graphics marked <see cref="PointerTarget"/>
/// stop the pointer; it is off unless a widget needs the pointer (buttons turn it on for their
/// target). Main thread only.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private bool _pointerTarget;

    [NotCopied] private RectTransform? _rect;
    [NotCopied] private Color _tint = Color.White;
    [NotCopied] private UiRegistration _registration;

    /// <summary>The colour (linear 0..1 channels); its alpha is the graphic's own opacity.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The colour's alpha, 0 (invisible) to 1.</summary>
    public float Opacity
    {
        get => _color.A;
        set => _color = _color.WithAlpha(value);
    }

    /// <summary>Whether the graphic stops the pointer (ray casts, pointer-over, buttons). Off by default.</summary>
    public bool PointerTarget
    {
        get => _pointerTarget;
        set => _pointerTarget = value;
    }

    /// <summary>The graphic's rectangle (added to the object when it has none).</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
            {
                _rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            }
            return _rect;
        }
    }

    /// <summary>The root canvas the graphic is drawn on, or null outside any canvas.</summary>
    public Canvas? Canvas => Canvas.FindRoot(Transform);

    /// <summary>
    /// The tint a widget lays over the colour (a button's pressed or disabled look); white when
    /// no widget drives this graphic.
    /// </summary>
    public Color Tint
    {
        get => _tint;
        internal set => _tint = value;
    }

    /// <summary>
    /// The colour as drawn: <see cref="Color"/> times <see cref="Tint"/>, its alpha times the
    /// opacity of every enabled input group on this object and above it.
    /// </summary>
    public Color DrawColor
    {
        get
        {
            Color c = _color * _tint;
            return c.WithAlpha(c.A * InputGroup.OpacityAt(Transform));
        }
    }

    /// <summary>
    /// Whether the graphic is drawn: live, under a canvas, and that canvas and every canvas above
    /// it enabled.
    /// </summary>
    public bool IsDrawn => IsActiveAndEnabled && UiSystem.IsUnderShownCanvas(Transform);

    private protected override void OnLiveChanged(bool live)
    {
        _registration.Set(this, live, static (ui, c) => ui.Register(c), static (ui, c) => ui.Unregister(c));
    }

    private protected override void OnEngineRemoved() => OnLiveChanged(false);
}
