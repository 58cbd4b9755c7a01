using System.Numerics;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.UI;

/// <summary>
/// The user-interface toolkit of one engine: keeps the live canvases, rectangles, graphics,
/// buttons and event systems, answers ray casts and pointer-over queries, turns the pointer into
/// presses and clicks once per frame (<see cref="ProcessPointer"/>), and lays out what the
/// backend draws (<see cref="BuildDrawList"/>). Screen points are pixels of the engine's
/// screen, origin lower-left, y up. Main thread only; nothing here allocates per frame once the
/// interface stands still.
/// </summary>
public sealed class UiSystem : IUiSystem
{
    private const int PointerSlots = 11;
    private const int MousePointer = -1;

    private readonly Engine _engine;
    private readonly List<RectTransform> _rects = new();
    private readonly List<Graphic> _graphics = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Button> _buttons = new();
    private readonly List<EventSystem> _eventSystems = new();
    private readonly List<Canvas> _rootCanvases = new();
    private readonly List<Graphic> _ordered = new();
    private readonly List<int> _canvasStarts = new();
    private readonly UiDrawList _drawList = new();
    private readonly PointerPress[] _presses = new PointerPress[PointerSlots];
    private long _registryVersion;
    private long _orderedVersion = -1;
    private long _orderedFrame = -1;
    private ITextMeasurer _textMeasurer = HeadlessTextMeasurer.Instance;
    private long _textVersion;
    private readonly Dictionary<string, Sprite> _inlineSprites = new(StringComparer.Ordinal);
    private bool _warnedNoEventSystem;

    /// <summary>Creates the toolkit of an engine (the engine installs one as <see cref="Engine.Ui"/>).</summary>
    public UiSystem(Engine engine)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        for (int i = 0; i < PointerSlots; i++)
        {
            _presses[i].PointerId = int.MinValue;
        }
    }

    /// <summary>The toolkit installed on an engine.</summary>
    /// <exception cref="InvalidOperationException">The engine has no <see cref="UiSystem"/>.</exception>
    public static UiSystem Of(Engine engine) =>
        Find(engine) ?? throw new InvalidOperationException("This engine has no user-interface toolkit installed (Engine.Ui is not a UiSystem).");

    /// <summary>The toolkit installed on an engine, or null.</summary>
    public static UiSystem? Find(Engine engine) => engine.Ui as UiSystem;

    /// <summary>The current event system: the last live one, or null.</summary>
    public EventSystem? CurrentEventSystem => _eventSystems.Count == 0 ? null : _eventSystems[^1];

    /// <summary>Whether an input-event system is present (a live <see cref="EventSystem"/> in the scene).</summary>
    public bool HasEventSystem => _eventSystems.Count > 0;

    /// <summary>
    /// Measures letters for text layout; the backend sets one that knows its font. Defaults to
    /// <see cref="HeadlessTextMeasurer"/>. Setting it lays every text out again.
    /// </summary>
    public ITextMeasurer TextMeasurer
    {
        get => _textMeasurer;
        set
        {
            _textMeasurer = value ?? throw new ArgumentNullException(nameof(value));
            _textVersion++;
        }
    }

    internal long TextVersion => _textVersion;

    /// <summary>
    /// Makes <paramref name="sprite"/> the inline sprite of texts whose markup names it
    /// (<c>name="…"</c>, or the value after <c>sprite=</c>), under the sprite's own name. Texts
    /// lay themselves out again.
    /// </summary>
    public void SetInlineSprite(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        SetInlineSprite(sprite.Name, sprite);
    }

    /// <summary>Makes <paramref name="sprite"/> the inline sprite named <paramref name="name"/>.</summary>
    public void SetInlineSprite(string name, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(sprite);
        _inlineSprites[name] = sprite;
        _textVersion++;
    }

    /// <summary>The inline sprite a markup run names: by its name, else by its asset; null when none is registered.</summary>
    public Sprite? FindInlineSprite(in TextRun run)
    {
        if (run.SpriteName is { } name && _inlineSprites.TryGetValue(name, out Sprite? byName))
        {
            return byName;
        }
        if (run.SpriteAsset is { } asset && _inlineSprites.TryGetValue(asset, out Sprite? byAsset))
        {
            return byAsset;
        }
        return null;
    }

    /// <summary>The live root canvases in drawing order (as of the last query that needed the order).</summary>
    public IReadOnlyList<Canvas> RootCanvases
    {
        get
        {
            EnsureOrder();
            return _rootCanvases;
        }
    }

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>
    /// Whether the mouse pointer is over a pointer-target graphic of a shown screen-space canvas
    /// that no input group lets the pointer through. False without an event system.
    /// </summary>
    public bool IsPointerOverInterface() => HasEventSystem && Raycast(_engine.Input.PointerPosition) is not null;

    /// <summary>
    /// Whether this frame's touch with <paramref name="fingerId"/> is over a pointer target; false
    /// when there is no such touch or no event system.
    /// </summary>
    public bool IsPointerOverInterface(int fingerId)
    {
        if (!HasEventSystem)
        {
            return false;
        }
        InputState input = _engine.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch touch = input.GetTouch(i);
            if (touch.FingerId == fingerId)
            {
                return Raycast(touch.Position) is not null;
            }
        }
        return false;
    }

    /// <summary>Whether a screen point is over a pointer target (the event system is not required).</summary>
    public bool IsScreenPointOverInterface(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>The top-most pointer target under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        EnsureOrder();
        for (int i = _ordered.Count - 1; i >= 0; i--)
        {
            Graphic g = _ordered[i];
            if (IsHit(g, screenPoint))
            {
                return g;
            }
        }
        return null;
    }

    /// <summary>
    /// Every pointer target under a screen point, top-most first, into <paramref name="results"/>
    /// (cleared first). Returns the count. Graphics under an input group that does not block input,
    /// on hidden canvases, or not marked <see cref="Graphic.PointerTarget"/> are not hit; world
    /// canvases are seen through their pointer camera. Top-most follows the drawing order
    /// reversed: screen canvases over camera canvases over world canvases.
    /// </summary>
    public int RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        EnsureOrder();
        for (int i = _ordered.Count - 1; i >= 0; i--)
        {
            Graphic g = _ordered[i];
            if (IsHit(g, screenPoint))
            {
                results.Add(g);
            }
        }
        return results.Count;
    }

    /// <summary>Whether a graphic would be hit at a screen point by the rules of <see cref="RaycastAll"/>.</summary>
    public static bool IsHit(Graphic graphic, Vector2 screenPoint)
    {
        if (!graphic.PointerTarget || !graphic.IsActiveAndEnabled)
        {
            return false;
        }
        Canvas? root = Canvas.FindRoot(graphic.Transform);
        if (root is null || !IsUnderShownCanvas(graphic.Transform))
        {
            return false;
        }
        if (!InputGroup.BlocksInputAt(graphic.Transform))
        {
            return false;
        }
        return graphic.RectTransform.ContainsScreenPoint(screenPoint);
    }

    /// <summary>Whether an object sits under at least one canvas and every canvas on it and above it is enabled and live.</summary>
    public static bool IsUnderShownCanvas(Transform from)
    {
        bool any = false;
        for (Transform? t = from; t is not null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            if (!o.ActiveSelf)
            {
                return false;
            }
            IReadOnlyList<Component> components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas c && !c.IsDestroyed)
                {
                    if (!c.Enabled)
                    {
                        return false;
                    }
                    any = true;
                }
            }
        }
        return any;
    }

    // ---- the frame -----------------------------------------------------------------------------

    /// <summary>
    /// Once per frame, before the per-frame hooks: brings every live rectangle's layout up to date,
    /// refreshes button looks, then turns this frame's pointer into presses and clicks. A press
    /// that starts on a button and is released over the same button clicks it; released
    /// elsewhere it does not. The primary mouse button is the pointer; when it is idle, touches
    /// written explicitly by a touch screen are followed by finger id.
    /// </summary>
    public void ProcessPointer()
    {
        for (int i = 0; i < _rects.Count; i++)
        {
            _rects[i].EnsureLayout();
        }
        for (int i = 0; i < _buttons.Count; i++)
        {
            _buttons[i].ApplyTint();
        }
        InputState input = _engine.Input;
        if (!HasEventSystem)
        {
            ReleaseAllPresses();
            if (!_warnedNoEventSystem && input.GetMouseButtonDown(MouseButton.Primary) && ButtonOf(Raycast(input.PointerPosition)) is Button ignored)
            {
                // A silent dead button is a puzzle; say once why it does not react.
                _warnedNoEventSystem = true;
                _engine.Log.Warning($"Button '{ignored.Name}' was pressed but the scene has no EventSystem: the interface takes no pointer input.");
            }
            return;
        }

        bool mouseDown = input.GetMouseButtonDown(MouseButton.Primary);
        bool mouseHeld = input.GetMouseButton(MouseButton.Primary);
        bool mouseUp = input.GetMouseButtonUp(MouseButton.Primary);
        if (mouseDown || mouseHeld || mouseUp)
        {
            FollowPointer(MousePointer, input.PointerPosition, mouseDown, mouseUp, canceled: false);
            return;
        }
        ReleasePress(MousePointer, click: false, default);
        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch touch = input.GetTouch(i);
            bool began = touch.Phase == TouchPhase.Began;
            bool ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            FollowPointer(touch.FingerId, touch.Position, began, ended, touch.Phase == TouchPhase.Canceled);
        }
    }

    private void FollowPointer(int pointerId, Vector2 position, bool down, bool up, bool canceled)
    {
        if (down)
        {
            ReleasePress(pointerId, click: false, position);
            Button? button = ButtonOf(Raycast(position));
            if (button is not null && button.IsInteractable)
            {
                int slot = FreeSlot();
                if (slot >= 0)
                {
                    _presses[slot] = new PointerPress { PointerId = pointerId, Button = button };
                    button.Pressed = true;
                }
            }
        }
        if (up)
        {
            ReleasePress(pointerId, click: !canceled, position);
            return;
        }
        int held = SlotOf(pointerId);
        if (held >= 0)
        {
            Button? pressed = _presses[held].Button;
            if (pressed is null || !pressed.IsActiveAndEnabled)
            {
                _presses[held] = new PointerPress { PointerId = int.MinValue };
                return;
            }
            pressed.Pressed = ReferenceEquals(ButtonOf(Raycast(position)), pressed);
        }
    }

    private void ReleasePress(int pointerId, bool click, Vector2 position)
    {
        int slot = SlotOf(pointerId);
        if (slot < 0)
        {
            return;
        }
        Button? button = _presses[slot].Button;
        _presses[slot] = new PointerPress { PointerId = int.MinValue };
        if (button is null || button.IsDestroyed)
        {
            return;
        }
        button.Pressed = false;
        if (click && button.IsInteractable && ReferenceEquals(ButtonOf(Raycast(position)), button))
        {
            // Listeners may tear the whole interface down; nothing after this reads the lists.
            button.Click();
        }
    }

    private void ReleaseAllPresses()
    {
        for (int i = 0; i < PointerSlots; i++)
        {
            if (_presses[i].PointerId != int.MinValue)
            {
                Button? b = _presses[i].Button;
                _presses[i] = new PointerPress { PointerId = int.MinValue };
                if (b is not null && !b.IsDestroyed)
                {
                    b.Pressed = false;
                }
            }
        }
    }

    private int SlotOf(int pointerId)
    {
        for (int i = 0; i < PointerSlots; i++)
        {
            if (_presses[i].PointerId == pointerId)
            {
                return i;
            }
        }
        return -1;
    }

    private int FreeSlot() => SlotOf(int.MinValue);

    /// <summary>The live button that handles a hit graphic: the first on its object or above it, or null.</summary>
    public static Button? ButtonOf(Graphic? graphic)
    {
        for (Transform? t = graphic?.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Button b && b.IsActiveAndEnabled)
                {
                    return b;
                }
            }
        }
        return null;
    }

    // ---- drawing -------------------------------------------------------------------------------

    /// <summary>
    /// Lays out and lists what the shown canvases draw now (see <see cref="UiDrawList"/>). The
    /// list is reused: it stays valid until the next call.
    /// </summary>
    public UiDrawList BuildDrawList()
    {
        EnsureOrder();
        _drawList.Clear();
        for (int c = 0; c < _rootCanvases.Count; c++)
        {
            Canvas canvas = _rootCanvases[c];
            int start = _canvasStarts[c];
            int end = c + 1 < _canvasStarts.Count ? _canvasStarts[c + 1] : _ordered.Count;
            if (!canvas.IsShown)
            {
                continue;
            }
            int first = _drawList.ItemList.Count;
            for (int i = start; i < end; i++)
            {
                Graphic g = _ordered[i];
                if (!g.IsActiveAndEnabled || !IsUnderShownCanvas(g.Transform))
                {
                    continue;
                }
                RectTransform rect = g.RectTransform;
                rect.EnsureLayout();
                Matrix4x4 toWorld = g.Transform.LocalToWorldMatrix;
                UiRect local = rect.CachedLocalRect;
                _drawList.ItemList.Add(new UiDrawItem(g, canvas, local, toWorld, UiQuad.FromRect(local, toWorld), g.DrawColor));
            }
            _drawList.CanvasList.Add(new UiCanvasBatch(canvas, first, _drawList.ItemList.Count - first));
        }
        return _drawList;
    }

    // ---- registration --------------------------------------------------------------------------

    internal void Register(RectTransform rect) => _rects.Add(rect);

    internal void Unregister(RectTransform rect) => _rects.Remove(rect);

    internal void Register(Graphic graphic)
    {
        _graphics.Add(graphic);
        _registryVersion++;
    }

    internal void Unregister(Graphic graphic)
    {
        _graphics.Remove(graphic);
        _registryVersion++;
    }

    internal void Register(Canvas canvas)
    {
        _canvases.Add(canvas);
        _registryVersion++;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _registryVersion++;
    }

    internal void Register(Button button) => _buttons.Add(button);

    internal void Unregister(Button button) => _buttons.Remove(button);

    internal void Register(EventSystem eventSystem) => _eventSystems.Add(eventSystem);

    internal void Unregister(EventSystem eventSystem) => _eventSystems.Remove(eventSystem);

    /// <summary>
    /// Forgets the cached drawing order, for a change of sibling order or parents within a frame
    /// (the order is otherwise rebuilt once per frame and whenever something registers).
    /// </summary>
    public void InvalidateOrder() => _orderedVersion = -1;

    private void EnsureOrder()
    {
        long frame = _engine.Clock.FrameCount;
        if (_orderedVersion == _registryVersion && _orderedFrame == frame)
        {
            return;
        }
        _orderedVersion = _registryVersion;
        _orderedFrame = frame;

        _rootCanvases.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c.IsRoot)
            {
                InsertSorted(c);
            }
        }
        _ordered.Clear();
        _canvasStarts.Clear();
        for (int i = 0; i < _rootCanvases.Count; i++)
        {
            _canvasStarts.Add(_ordered.Count);
            Collect(_rootCanvases[i].Transform);
        }
    }

    private void InsertSorted(Canvas canvas)
    {
        // Stable: equal keys keep registration order.
        int at = _rootCanvases.Count;
        while (at > 0 && Compare(_rootCanvases[at - 1], canvas) > 0)
        {
            at--;
        }
        _rootCanvases.Insert(at, canvas);
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int byMode = Rank(a.Mode).CompareTo(Rank(b.Mode));
        if (byMode != 0)
        {
            return byMode;
        }
        if (a.Mode == CanvasMode.ScreenCamera)
        {
            // Camera canvases are drawn in their camera's turn.
            int byCamera = (a.Camera?.Depth ?? 0f).CompareTo(b.Camera?.Depth ?? 0f);
            if (byCamera != 0)
            {
                return byCamera;
            }
        }
        return a.SortOrder.CompareTo(b.SortOrder);
    }

    private static int Rank(CanvasMode mode) => mode switch
    {
        CanvasMode.World => 0,
        CanvasMode.ScreenCamera => 1,
        _ => 2,
    };

    private void Collect(Transform t)
    {
        SceneObject o = t.SceneObject;
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return;
        }
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
            {
                _ordered.Add(g);
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i));
        }
    }

    private struct PointerPress
    {
        public int PointerId;
        public Button? Button;
    }
}
