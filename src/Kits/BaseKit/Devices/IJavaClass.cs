namespace Orvane.Kit.BaseKit.Devices;

/// <summary>A handle on a Java class, released by <see cref="IDisposable.Dispose"/>.</summary>
public interface IJavaClass : IDisposable
{
    /// <summary>The value of a static 32-bit integer field.</summary>
    /// <exception cref="InvalidOperationException">The field cannot be read.</exception>
    int GetStaticInt(string fieldName);

    /// <summary>The object a static method without arguments returns (null for a Java null); dispose it to release it.</summary>
    /// <exception cref="InvalidOperationException">The method cannot be called.</exception>
    IJavaObject? CallStaticObject(string methodName);
}
