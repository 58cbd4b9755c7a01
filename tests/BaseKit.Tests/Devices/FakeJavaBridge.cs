/*
 * Stands in for Java in the device tests, answering the API level and default locale lookups from
 * properties set at creation. Class and locale are both served by the nested Handle, which reports
 * each Dispose to its bridge, so a test can compare Opened with Released.
 */
using Orvane.Kit.BaseKit.Devices;

namespace Snowdrift.Tests.BaseKit.Devices;

/// <summary>A Java bridge with set answers that counts the handles it gives out and gets back.</summary>
internal sealed class FakeJavaBridge : IJavaBridge
{
    public int SdkInt { get; init; } = 30;

    public bool HasDefaultLocale { get; init; } = true;

    public string? Country { get; init; } = "fr";

    public Exception? Failure { get; init; }

    public int Opened { get; private set; }

    public int Released { get; private set; }

    public IJavaClass GetClass(string className)
    {
        // Thrown before the count goes up, so a failed call leaves no handle to release.
        if (Failure is not null)
        {
            throw Failure;
        }
        Opened++;
        return new Handle(this, className);
    }

    private sealed class Handle(FakeJavaBridge bridge, string className) : IJavaClass, IJavaObject
    {
        public int GetStaticInt(string fieldName) =>
            className == DesktopJavaBridge.BuildVersionClass && fieldName == "SDK_INT" ? bridge.SdkInt : throw new InvalidOperationException(fieldName);

        public IJavaObject? CallStaticObject(string methodName)
        {
            if (className != DesktopJavaBridge.LocaleClass || methodName != "getDefault" || !bridge.HasDefaultLocale)
            {
                return null;
            }
            // The same handle is returned as the locale but counted again, so a caller must
            // dispose both: class plus locale makes two opened and two released.
            bridge.Opened++;
            return this;
        }

        public string? CallString(string methodName) => methodName == "getCountry" ? bridge.Country : throw new InvalidOperationException(methodName);

        public void Dispose() => bridge.Released++;
    }
}
