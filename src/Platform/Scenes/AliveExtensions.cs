using System.Diagnostics.CodeAnalysis;

namespace Snowdrift.Platform.Scenes;

/// <summary>
/// Whether an object or component is still there: false for null and for destroyed ones. A true
/// answer tells the compiler the value is not null, so no <c>!</c> is needed after the test.
/// </summary>
public static class AliveExtensions
{
    /// <summary>False for null and destroyed objects.</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>False for null and destroyed components (and components of destroyed objects).</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;

    /// <summary>False for null and for the transform of a destroyed object.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Transform? transform) => transform is not null && !transform.SceneObject.IsDestroyed;
}
