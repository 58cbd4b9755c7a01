namespace Orvane.Kit.BaseKit.Devices;

/// <summary>
/// The engine's bridge to the Android Java runtime, reduced to what the kit asks of it. On the
/// desktop it is <see cref="DesktopJavaBridge"/>. Main thread.
/// </summary>
public interface IJavaBridge
{
    /// <summary>A handle on the Java class <paramref name="className"/>; dispose it to release it.</summary>
    /// <exception cref="InvalidOperationException">The class cannot be found.</exception>
    IJavaClass GetClass(string className);
}
