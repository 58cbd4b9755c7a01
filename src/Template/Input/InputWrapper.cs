using Snowdrift.Platform;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The primary pointer for the template: whether it went down, is held or went up this frame,
/// where it is, and whether it is over the interface, treating the primary mouse button and
/// the first touch alike, asked of one engine through <see cref="Of"/> (a component asks its own
/// engine's). Main thread only.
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

    /// <summary>The pointer queries against <paramref name="engine"/>.</summary>
    public static PointerQueries Of(Engine engine) => new(engine);
}
