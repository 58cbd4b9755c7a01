using System.Numerics;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.UI;

// Pointer handling: ray casts, pointer-over queries, and the per-frame turn of presses into clicks.
public sealed partial class UiSystem
{
    private const int PointerSlots = 11;
    private const int MousePointer = -1;
    private readonly PointerPress[] _presses = new PointerPress[PointerSlots];
    private bool _warnedNoEventSystem;
    private long _layoutPass;

    /// <summary>
    /// Whether the primary press of this frame (the mouse button, else the first touch) began over a
    /// pointer target: true from the frame it went down to the frame it went up, whatever the
    /// interface did since (a window that closed or opened under the finger does not change it).
    /// The on-screen controls leave such a press to the interface. False without an event system.
    /// </summary>
    public bool PrimaryPressBeganOverInterface { get; private set; }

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
            List<Component> components = o.ComponentList;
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
        long pass = ++_layoutPass;
        for (int i = 0; i < _rects.Count; i++)
        {
            _rects[i].EnsureLayout(pass);
        }
        for (int i = 0; i < _buttons.Count; i++)
        {
            _buttons[i].ApplyTint();
        }
        InputState input = _engine.Input;
        if (!HasEventSystem)
        {
            PrimaryPressBeganOverInterface = false;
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
        if (mouseDown)
        {
            PrimaryPressBeganOverInterface = Raycast(input.PointerPosition) is not null;
        }
        else if (!mouseHeld && !mouseUp)
        {
            FollowFirstTouch(input);
        }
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

    private void FollowFirstTouch(InputState input)
    {
        if (input.TouchCount == 0)
        {
            PrimaryPressBeganOverInterface = false;
            return;
        }
        Touch first = input.GetTouch(0);
        if (first.Phase == TouchPhase.Began)
        {
            PrimaryPressBeganOverInterface = Raycast(first.Position) is not null;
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

    private struct PointerPress
    {
        public int PointerId;
        public Button? Button;
    }
}
