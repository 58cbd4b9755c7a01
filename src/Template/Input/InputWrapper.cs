using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The primary pointer for the template: whether it went down, is held or went up this frame,
/// where it is, and whether it is over the interface, treating the primary mouse button and
/// the first touch alike. Evaluated at the moment of each call against the current engine's
/// input. Main thread only.
/// </summary>
public static class InputWrapper
{
    private static bool s_uiInputFound;

    private static Engine Engine => Engine.Current ?? throw new InvalidOperationException("No engine is running.");

    private static InputState Input => Engine.Input;

    /// <summary>The pointer position in screen pixels (origin lower-left).</summary>
    public static Vector2 Position => Input.PointerPosition;

    /// <summary>The primary button went down this frame, or the first touch is beginning.</summary>
    public static bool TouchStart =>
        Input.GetMouseButtonDown(MouseButton.Primary) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began);

    /// <summary>The primary button is held, or the first touch is in any phase but its end.</summary>
    public static bool Touching =>
        Input.GetMouseButton(MouseButton.Primary) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase != TouchPhase.Ended);

    /// <summary>The primary button went up this frame, or the first touch is ending.</summary>
    public static bool TouchEnd =>
        Input.GetMouseButtonUp(MouseButton.Primary) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Ended);

    /// <summary>Whether the pointer (the first touch, when there is one) is over an interface element.</summary>
    public static bool OverUiElements
    {
        get
        {
            Engine engine = Engine;
            EventSystem? events = UiSystem.Find(engine)?.CurrentEventSystem;
            if (!s_uiInputFound)
            {
                if (events is null)
                {
                    return false;
                }
                s_uiInputFound = true;
            }
            if (events is null)
            {
                return false;
            }
            InputState input = engine.Input;
            if (input.TouchCount > 0)
            {
                return events.IsPointerOverInterface(input.GetTouch(0).FingerId);
            }
            return events.IsPointerOverInterface();
        }
    }

    /// <summary><see cref="TouchStart"/> and not over the interface.</summary>
    public static bool NonUiTouchStart => TouchStart && !OverUiElements;

    /// <summary><see cref="Touching"/> and not over the interface.</summary>
    public static bool NonUiTouching => Touching && !OverUiElements;

    /// <summary><see cref="TouchEnd"/> and not over the interface.</summary>
    public static bool NonUiTouchEnd => TouchEnd && !OverUiElements;
}
