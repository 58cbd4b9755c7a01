/*
 * Lets a test fix the current culture for code that reads it. The field initialisers save both
 * cultures before the constructor body replaces them, and Dispose restores them.
 */
using System.Globalization;

namespace Snowdrift.Tests.BaseKit.Devices;

/// <summary>Sets the thread's culture and user-interface culture until disposed.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    public CultureScope(string name)
    {
        // An empty name selects the invariant culture.
        CultureInfo culture = name.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
    }
}
