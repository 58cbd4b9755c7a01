using System.Globalization;

namespace Orvane.PrototypeTemplate;

/// <summary>Reads the whole numbers the template's counters keep in a data manager.</summary>
internal static class StoredNumbers
{
    /// <summary>
    /// The number under <paramref name="key"/> as a 32-bit integer; 0 without a data manager or
    /// without a value. A stored number outside the 32-bit range fails with an
    /// <see cref="OverflowException"/>.
    /// </summary>
    public static int ReadInt(IDataManager? dataManager, string key)
    {
        if (dataManager is null || !dataManager.HasData(key))
        {
            return 0;
        }
        return Convert.ToInt32(dataManager.GetData(key), CultureInfo.InvariantCulture);
    }
}
