using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The queries of <see cref="InputWrapper"/> against one given engine's input and interface, for
/// code that has a handle on its engine (the controllers ask through their host's engine, so
/// that several engines in one process never read each other's pointer). Each query is
/// evaluated at the moment of the call. Main thread only.
/// </summary>
public readonly struct PointerQueries
{
    private readonly Engine _engine;

    /// <summary>The queries of <paramref name="engine"/>.</summary>
    public PointerQueries(Engine engine)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    private InputState Input => _engine.Input;

    /// <summary>The pointer position in screen pixels (origin lower-left).</summary>
    public Vector2 Position => Input.PointerPosition;

    /// <summary>The primary button went down this frame, or the first touch is beginning.</summary>
    public bool TouchStart =>
        Input.GetMouseButtonDown(MouseButton.Primary) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began);

    /// <summary>The primary button is held, or the first touch is in any phase but its end (moved, stationary and cancelled count).</summary>
    public bool Touching =>
        Input.GetMouseButton(MouseButton.Primary) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase != TouchPhase.Ended);

    /// <summary>The primary button went up this frame, or the first touch is ending.</summary>
    public bool TouchEnd =>
        Input.GetMouseButtonUp(MouseButton.Primary) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Ended);

    /// <summary>
    /// Whether the pointer is over an interface element: the first touch (by its finger id) when
    /// there is a touch, else the mouse pointer. Nothing counts as over the interface until an
    /// event system has been seen once in the process, or while none is current.
    /// </summary>
    public bool OverUiElements
    {
        get
        {
            EventSystem? events = UiSystem.Find(_engine)?.CurrentEventSystem;
            if (!InputWrapper.UiInputFound)
            {
                if (events is null)
                {
                    return false;
                }
                InputWrapper.UiInputFound = true;
            }
            if (events is null)
            {
                return false;
            }
            InputState input = Input;
            if (input.TouchCount > 0)
            {
                return events.IsPointerOverInterface(input.GetTouch(0).FingerId);
            }
            return events.IsPointerOverInterface();
        }
    }

    /// <summary><see cref="TouchStart"/> and not over the interface (which is looked at only when the first is true).</summary>
    public bool NonUiTouchStart => TouchStart && !OverUiElements;

    /// <summary><see cref="Touching"/> and not over the interface.</summary>
    public bool NonUiTouching => Touching && !OverUiElements;

    /// <summary><see cref="TouchEnd"/> and not over the interface.</summary>
    public bool NonUiTouchEnd => TouchEnd && !OverUiElements;
}
