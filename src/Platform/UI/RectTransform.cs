using System.Numerics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.UI;

/// <summary>
/// The rectangle of a UI element, a component beside the object's <see cref="Scenes.Transform"/>.
/// Anchors (fractions of the parent rectangle), pivot (fraction of this rectangle), anchored
/// position and size delta (canvas units) decide the rectangle; the transform's local scale and
/// rotation apply on top. The rectangle writes its pivot's place into the transform's local x and
/// y (z is left alone), so <see cref="Transform.Position"/> of an element on a screen-space canvas
/// is its pivot in screen pixels. Moving the transform directly is taken back into the anchored
/// position. Layout is cached and recomputed only when this rectangle, a parent rectangle or the
/// screen changes. Main thread only.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 s_half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = s_half;
    private Vector2 _anchorMax = s_half;
    private Vector2 _pivot = s_half;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    [NotCopied] private bool _dirty = true;
    [NotCopied] private bool _hasLayout;
    [NotCopied] private long _version;
    [NotCopied] private RectTransform? _parentSeen;
    [NotCopied] private long _parentVersionSeen;
    [NotCopied] private UiRect _localRect;
    [NotCopied] private Vector2 _anchorReference;
    [NotCopied] private Vector2 _writtenLocal;
    [NotCopied] private Canvas? _ownCanvas;
    [NotCopied] private bool _ownCanvasLooked;
    [NotCopied] private Transform? _parentLooked;
    [NotCopied] private RectTransform? _parentRect;
    [NotCopied] private long _passSeen;
    [NotCopied] private UiRegistration _registration;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle (0..1 each).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetLayoutField(ref _anchorMin, value);
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle (0..1 each).</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetLayoutField(ref _anchorMax, value);
    }

    /// <summary>The point the rectangle is placed and scaled around, as a fraction of its own size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => SetLayoutField(ref _pivot, value);
    }

    /// <summary>
    /// Size beyond what the anchors span, in canvas units: with both anchors at one point it is
    /// the size itself.
    /// </summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetLayoutField(ref _sizeDelta, value);
    }

    /// <summary>
    /// The pivot's offset from the anchors' reference point (the anchors' rectangle at the pivot's
    /// fractions), in the parent's local units. Setting it moves the transform at once.
    /// </summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureLayout();
            return _anchoredPosition;
        }
        set
        {
            EnsureLayout();
            _anchoredPosition = value;
            WriteLocalPosition();
        }
    }

    /// <summary>The rectangle's size in local units. Setting it changes <see cref="SizeDelta"/> for the current anchors.</summary>
    public Vector2 Size
    {
        get
        {
            EnsureLayout();
            return _localRect.Size;
        }
        set
        {
            EnsureLayout();
            Vector2 parentSize = _parentSeen?._localRect.Size ?? Vector2.Zero;
            SizeDelta = value - (parentSize * (_anchorMax - _anchorMin));
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is the origin.</summary>
    public UiRect LocalRect
    {
        get
        {
            EnsureLayout();
            return _localRect;
        }
    }

    /// <summary>The corners in the world (screen pixels for screen-space canvases), rotation and scale included.</summary>
    public UiQuad WorldCorners
    {
        get
        {
            EnsureLayout();
            return UiQuad.FromRect(_localRect, Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>
    /// The axis-aligned screen rectangle in pixels (origin lower-left, y up) for elements of
    /// screen-space canvases; for world canvases it is the bounds of the world corners' x and y.
    /// </summary>
    public UiRect ScreenRect => WorldCorners.Bounds;

    /// <summary>The root canvas this element belongs to, or null outside any canvas.</summary>
    public Canvas? Canvas => Canvas.FindRoot(Transform);

    /// <summary>
    /// A counter that grows whenever <see cref="LocalRect"/> changes (size or pivot), for caches
    /// that depend on the rectangle (text layout).
    /// </summary>
    public long LayoutVersion
    {
        get
        {
            EnsureLayout();
            return _version;
        }
    }

    /// <summary>
    /// Converts a screen point (pixels, origin lower-left) into this rectangle's local space (the
    /// pivot at the origin) where the view ray through the point meets the rectangle's plane. On
    /// screen-space canvases the ray runs along +z (world x and y are screen pixels); on a world
    /// canvas it comes from the canvas's pointer camera. False when there is no such camera, the
    /// plane is seen edge-on or lies behind the camera.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        EnsureLayout();
        Vector3 rayOrigin;
        Vector3 rayDirection;
        Canvas? canvas = Canvas;
        if (canvas is not null && canvas.Mode == CanvasMode.World)
        {
            Rendering.Camera? camera = canvas.PointerCamera;
            if (camera is null)
            {
                return false;
            }
            Mathematics.Ray ray = camera.ScreenPointToRay(screenPoint);
            rayOrigin = ray.Origin;
            rayDirection = ray.Direction;
        }
        else
        {
            rayOrigin = new Vector3(screenPoint, 0f);
            rayDirection = Vector3.UnitZ;
        }
        Matrix4x4 toLocal = Transform.WorldToLocalMatrix;
        Vector3 origin = Vector3.Transform(rayOrigin, toLocal);
        Vector3 direction = Vector3.TransformNormal(rayDirection, toLocal);
        if (MathF.Abs(direction.Z) < 1e-9f)
        {
            return false;
        }
        float t = -origin.Z / direction.Z;
        if (canvas is not null && canvas.Mode == CanvasMode.World && t < 0f)
        {
            return false;
        }
        localPoint = new Vector2(origin.X + (direction.X * t), origin.Y + (direction.Y * t));
        return true;
    }

    /// <summary>Whether a screen point falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocalPoint(screenPoint, out Vector2 local) && _localRect.Contains(local);

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Brings the cached layout up to date (the frame does this for every live rectangle).</summary>
    public void UpdateLayout() => EnsureLayout();

    /// <inheritdoc />
    protected internal override void OnCreated() => EnsureLayout();

    private protected override void OnLiveChanged(bool live)
    {
        _registration.Set(this, live, static (ui, c) => ui.Register(c), static (ui, c) => ui.Unregister(c));
    }

    private protected override void OnEngineRemoved() => OnLiveChanged(false);

    internal void MarkDirty() => _dirty = true;

    internal long Version => _version;

    internal UiRect CachedLocalRect => _localRect;

    private void SetLayoutField(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }
        // Take in any direct move of the transform before the reference point changes under it.
        AdoptTransformMove();
        field = value;
        _dirty = true;
    }

    internal void EnsureLayout() => EnsureLayout(0);

    /// <summary>
    /// Brings the layout up to date within the toolkit's once-a-frame <paramref name="pass"/> over
    /// every rectangle: one already done in it (as the parent of one before) is not looked at
    /// again, so the pass costs one visit per rectangle, not one per rectangle and ancestor.
    /// Nothing moves a rectangle between the visits of one pass. 0 is no pass: always looked at.
    /// </summary>
    internal void EnsureLayout(long pass)
    {
        if (pass != 0)
        {
            if (_passSeen == pass)
            {
                return;
            }
            _passSeen = pass;
        }
        Transform transform = Transform;
        Canvas? rootCanvas = OwnRootCanvas();
        if (rootCanvas is not null && rootCanvas.Mode != CanvasMode.World)
        {
            if (rootCanvas.DriveScreenLayout(transform, out UiRect rect) || !_hasLayout || _localRect != rect)
            {
                if (!_hasLayout || _localRect != rect)
                {
                    _version++;
                }
                _localRect = rect;
                _anchorReference = Vector2.Zero;
                _anchoredPosition = Vector2.Zero;
                Vector3 lp = transform.LocalPosition;
                _writtenLocal = new Vector2(lp.X, lp.Y);
                _hasLayout = true;
                _dirty = false;
                _parentSeen = null;
            }
            return;
        }

        RectTransform? parent = ParentRect(transform.Parent);
        parent?.EnsureLayout(pass);
        long parentVersion = parent?._version ?? 0;
        if (_hasLayout && !_dirty && ReferenceEquals(parent, _parentSeen) && parentVersion == _parentVersionSeen)
        {
            AdoptTransformMove();
            return;
        }
        AdoptTransformMove();

        UiRect parentRect = parent?._localRect ?? default;
        Vector2 size = (parentRect.Size * (_anchorMax - _anchorMin)) + _sizeDelta;
        Vector2 reference = parentRect.Min + (parentRect.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot));
        var rectNow = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (!_hasLayout || rectNow != _localRect)
        {
            _version++;
        }
        _localRect = rectNow;
        _anchorReference = reference;
        _parentSeen = parent;
        _parentVersionSeen = parentVersion;
        _hasLayout = true;
        _dirty = false;
        WriteLocalPosition();
    }

    // Kept while the transform keeps its parent and the parent keeps its rectangle: looking it up
    // walks the parent's components, and every rectangle asks at every frame.
    private RectTransform? ParentRect(Transform? parent)
    {
        if (parent is null)
        {
            _parentLooked = null;
            _parentRect = null;
            return null;
        }
        if (!ReferenceEquals(parent, _parentLooked) || _parentRect is null || _parentRect.IsDestroyed)
        {
            _parentRect = parent.SceneObject.GetComponent<RectTransform>();
            _parentLooked = parent;
        }
        return _parentRect;
    }

    private Canvas? OwnRootCanvas()
    {
        if (!_ownCanvasLooked || (_ownCanvas is not null && _ownCanvas.IsDestroyed))
        {
            _ownCanvas = SceneObject.GetComponent<Canvas>();
            _ownCanvasLooked = true;
        }
        return _ownCanvas is not null && _ownCanvas.IsRoot ? _ownCanvas : null;
    }

    internal void ForgetCanvas()
    {
        // Becoming or ceasing to be a canvas changes who decides the rectangle.
        _ownCanvasLooked = false;
        _dirty = true;
    }

    private void AdoptTransformMove()
    {
        if (!_hasLayout)
        {
            return;
        }
        Vector3 lp = Transform.LocalPosition;
        if (lp.X != _writtenLocal.X || lp.Y != _writtenLocal.Y)
        {
            _anchoredPosition = new Vector2(lp.X, lp.Y) - _anchorReference;
            _writtenLocal = new Vector2(lp.X, lp.Y);
        }
    }

    private void WriteLocalPosition()
    {
        Transform transform = Transform;
        Vector3 lp = transform.LocalPosition;
        Vector2 target = _anchorReference + _anchoredPosition;
        if (lp.X != target.X || lp.Y != target.Y)
        {
            transform.LocalPosition = new Vector3(target.X, target.Y, lp.Z);
        }
        _writtenLocal = target;
    }
}
