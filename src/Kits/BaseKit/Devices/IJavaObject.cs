namespace Orvane.Kit.BaseKit.Devices;

/// <summary>A handle on a Java object, released by <see cref="IDisposable.Dispose"/>.</summary>
public interface IJavaObject : IDisposable
{
    /// <summary>The text a method without arguments returns (null for a Java null).</summary>
    /// <exception cref="InvalidOperationException">The method cannot be called.</exception>
    string? CallString(string methodName);
}
