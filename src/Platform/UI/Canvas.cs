using System.Numerics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.UI;

/// <summary>
/// A drawing surface for UI elements below it. A root canvas (no canvas above it) in a screen
/// mode covers the screen: its transform is placed so that world x and y are screen pixels and
/// its rectangle is the screen in canvas units, the reference resolution scaled by
/// <see cref="ScaleMode"/>. A canvas below another one is an ordinary rectangle whose enabled flag
/// hides its whole subtree (a window's own surface). Disabled, nothing below it is drawn or hit.
/// Main thread only.
/// </summary>
public sealed class Canvas : Component
{
    private CanvasMode _mode = CanvasMode.Screen;
    private int _sortOrder;
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private CanvasScaleMode _scaleMode = CanvasScaleMode.MatchWidth;
    private Camera? _camera;

    [NotCopied] private int _drivenWidth;
    [NotCopied] private int _drivenHeight;
    [NotCopied] private float _drivenScale;
    [NotCopied] private long _drivenStamp = -1;
    [NotCopied] private UiRegistration _registration;
    [NotCopied] private RectTransform? _rect;

    /// <summary>Where the canvas lives (only a root canvas's mode counts).</summary>
    public CanvasMode Mode
    {
        get => _mode;
        set
        {
            _mode = value;
            _drivenStamp = -1;
        }
    }

    /// <summary>Drawing order among root canvases of the same kind: higher is drawn later, on top.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = value;
    }

    /// <summary>
    /// The camera of the canvas: for <see cref="CanvasMode.ScreenCamera"/> the one that draws it
    /// (in that camera's turn, after the camera's scene); for <see cref="CanvasMode.World"/> the
    /// one the pointer looks through (the main camera when unset). Unused by screen canvases.
    /// </summary>
    public Camera? Camera
    {
        get => _camera;
        set => _camera = value;
    }

    /// <summary>
    /// The camera the pointer looks through at this canvas's elements: the set camera, else the
    /// main camera for a world canvas; null for screen-space canvases (their world is the screen).
    /// </summary>
    public Camera? PointerCamera
    {
        get
        {
            Canvas root = RootCanvas;
            if (root._mode != CanvasMode.World)
            {
                return null;
            }
            return root._camera is { } c && !c.IsDestroyed ? c : Camera.MainOf(Engine);
        }
    }

    /// <summary>The screen size the layout was designed for, in canvas units (1080 x 1920).</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (value.X <= 0f || value.Y <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"A reference resolution of {value.X} x {value.Y} has no area.");
            }
            _referenceResolution = value;
            _drivenStamp = -1;
        }
    }

    /// <summary>How the reference resolution is scaled to the screen.</summary>
    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set
        {
            _scaleMode = value;
            _drivenStamp = -1;
        }
    }

    /// <summary>
    /// Screen pixels per canvas unit of a screen-space root canvas for the current screen; 1 for
    /// a world canvas. A nested canvas answers for its root.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            Canvas root = RootCanvas;
            if (root._mode == CanvasMode.World)
            {
                return 1f;
            }
            Screen screen = Engine.Screen;
            return ComputeScale(screen.Width, screen.Height, root._referenceResolution, root._scaleMode);
        }
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRoot => FindRoot(Transform.Parent) is null;

    /// <summary>The top-most canvas of this one's chain (itself for a root canvas).</summary>
    public Canvas RootCanvas => FindRoot(Transform) ?? this;

    /// <summary>The rectangle of the canvas (added if the object has none).</summary>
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

    /// <summary>
    /// Whether the canvas draws: enabled on an active object, and every canvas above it enabled
    /// too.
    /// </summary>
    public bool IsShown
    {
        get
        {
            if (!IsActiveAndEnabled)
            {
                return false;
            }
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
            {
                IReadOnlyList<Component> components = t.SceneObject.Components;
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is Canvas c && !c.IsDestroyed && !c.Enabled)
                    {
                        return false;
                    }
                }
            }
            return true;
        }
    }

    /// <summary>Pixels per canvas unit for a screen of this size.</summary>
    public static float ComputeScale(int screenWidth, int screenHeight, Vector2 referenceResolution, CanvasScaleMode mode) =>
        mode == CanvasScaleMode.MatchHeight ? screenHeight / referenceResolution.Y : screenWidth / referenceResolution.X;

    /// <summary>The top-most canvas on <paramref name="from"/> or above it, or null.</summary>
    public static Canvas? FindRoot(Transform? from)
    {
        Canvas? root = null;
        for (Transform? t = from; t is not null; t = t.Parent)
        {
            List<Component> components = t.SceneObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas c && !c.IsDestroyed)
                {
                    root = c;
                    break;
                }
            }
        }
        return root;
    }

    /// <inheritdoc />
    protected internal override void OnCreated() => _ = RectTransform;

    private protected override void OnLiveChanged(bool live)
    {
        _rect?.ForgetCanvas();
        SceneObject.GetComponent<RectTransform>()?.ForgetCanvas();
        _registration.Set(this, live, static (ui, c) => ui.Register(c), static (ui, c) => ui.Unregister(c));
    }

    private protected override void OnEngineRemoved()
    {
        OnLiveChanged(false);
        SceneObjectOrNull?.GetComponent<RectTransform>()?.ForgetCanvas();
    }

    /// <summary>
    /// Places a screen-space root canvas over the screen: the transform at the screen's centre in
    /// pixels with no rotation and the scale factor as its scale, the rectangle the screen in
    /// canvas units. Returns true when it wrote anything.
    /// </summary>
    internal bool DriveScreenLayout(Transform transform, out UiRect rect)
    {
        Screen screen = Engine.Screen;
        int w = screen.Width;
        int h = screen.Height;
        float scale = ComputeScale(w, h, _referenceResolution, _scaleMode);
        var size = new Vector2(w / scale, h / scale);
        rect = new UiRect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        if (w == _drivenWidth && h == _drivenHeight && scale == _drivenScale && transform.ChangeStamp == _drivenStamp)
        {
            return false;
        }
        Transform? parent = transform.Parent;
        Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
        transform.Rotation = Quaternion.Identity;
        transform.LocalScale = new Vector3(
            parentScale.X == 0f ? scale : scale / parentScale.X,
            parentScale.Y == 0f ? scale : scale / parentScale.Y,
            parentScale.Z == 0f ? scale : scale / parentScale.Z);
        transform.Position = new Vector3(w * 0.5f, h * 0.5f, 0f);
        _drivenWidth = w;
        _drivenHeight = h;
        _drivenScale = scale;
        _drivenStamp = transform.ChangeStamp;
        return true;
    }
}
