using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.UI;

/// <summary>
/// The user-interface toolkit of one engine: keeps the live canvases, rectangles, graphics,
/// buttons and event systems and their drawing order; answers ray casts and pointer-over queries
/// and turns the pointer into presses and clicks once per frame (<see cref="ProcessPointer"/>,
/// UiSystem.Pointer.cs); lays out what the backend draws (<see cref="BuildDrawList"/>,
/// UiSystem.DrawList.cs). Screen points are pixels of the engine's screen, origin lower-left, y up. Main thread only; nothing here allocates per frame once the
/// interface stands still.
/// </summary>
public sealed partial class UiSystem : IUiSystem
{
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
    private long _registryVersion;
    private long _orderedVersion = -1;
    private long _orderedFrame = -1;
    private ITextMeasurer _textMeasurer = HeadlessTextMeasurer.Instance;
    private long _textVersion;
    private readonly Dictionary<string, Sprite> _inlineSprites = new(StringComparer.Ordinal);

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

    /// <summary>Raised when any button of this toolkit is clicked (a tap or <see cref="Button.Click"/>), before its own listeners: one place for a click's sound.</summary>
    public event Action<Button>? ButtonClicked;

    internal void RaiseButtonClicked(Button button) => ButtonClicked?.Invoke(button);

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
}
