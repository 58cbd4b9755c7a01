using System.Numerics;
using Snowdrift.Platform;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The primary pointer for the template: whether it went down, is held or went up this frame,
/// where it is, and whether it is over the interface, treating the primary mouse button and
/// the first touch alike. The static queries read <see cref="Engine.Current"/>, for code without
/// a handle on its engine; code that has one asks <see cref="Of"/>. Main thread only.
/// </summary>
public static class InputWrapper
{
    private static bool s_uiInputFound;

    /// <summary>Set the first time an interface event system is found in the process; never cleared.</summary>
    internal static bool UiInputFound
    {
        get => Volatile.Read(ref s_uiInputFound);
        set => Volatile.Write(ref s_uiInputFound, value);
    }

    /// <summary>The same queries against <paramref name="engine"/>.</summary>
    public static PointerQueries Of(Engine engine) => new(engine);

    /// <summary>The pointer position in screen pixels (origin lower-left).</summary>
    public static Vector2 Position => Current.Position;

    /// <summary>The primary button went down this frame, or the first touch is beginning.</summary>
    public static bool TouchStart => Current.TouchStart;

    /// <summary>The primary button is held, or the first touch is in any phase but its end.</summary>
    public static bool Touching => Current.Touching;

    /// <summary>The primary button went up this frame, or the first touch is ending.</summary>
    public static bool TouchEnd => Current.TouchEnd;

    /// <summary>Whether the pointer (the first touch, when there is one) is over an interface element.</summary>
    public static bool OverUiElements => Current.OverUiElements;

    /// <summary><see cref="TouchStart"/> and not over the interface.</summary>
    public static bool NonUiTouchStart => Current.NonUiTouchStart;

    /// <summary><see cref="Touching"/> and not over the interface.</summary>
    public static bool NonUiTouching => Current.NonUiTouching;

    /// <summary><see cref="TouchEnd"/> and not over the interface.</summary>
    public static bool NonUiTouchEnd => Current.NonUiTouchEnd;

    private static PointerQueries Current => new(Engine.Current ?? throw new InvalidOperationException("No engine is running."));
}
