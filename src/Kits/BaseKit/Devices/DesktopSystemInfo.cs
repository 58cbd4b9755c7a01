using System.Globalization;
using System.Runtime.InteropServices;

namespace Orvane.Kit.BaseKit.Devices;

/// <summary>What the desktop machine says about itself, in the terms a phone would.</summary>
internal static class DesktopSystemInfo
{
    private static string? s_model;

    /// <summary>
    /// The machine's model as its firmware names it (maker and product), or a description of the
    /// platform when the firmware says nothing. Read once.
    /// </summary>
    public static string DeviceModel => s_model ??= ReadModel();

    /// <summary>The region code of a specific culture in upper case; the empty text for the invariant or a neutral culture.</summary>
    public static string CountryOf(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture) || culture.IsNeutralCulture || culture.Name.Length == 0)
        {
            return string.Empty;
        }
        try
        {
            string region = new RegionInfo(culture.Name).TwoLetterISORegionName;
            // ICU answers some cultures with a numeric UN region ("419"); a phone reports no country then.
            return region.Length == 2 && char.IsAsciiLetter(region[0]) && char.IsAsciiLetter(region[1])
                ? region.ToUpperInvariant()
                : string.Empty;
        }
        catch (ArgumentException)
        {
            return string.Empty;
        }
    }

    private static string ReadModel()
    {
        string? model = null;
        if (OperatingSystem.IsLinux())
        {
            model = Join(ReadFirstLine("/sys/class/dmi/id/sys_vendor"), ReadFirstLine("/sys/class/dmi/id/product_name"));
        }
        else if (OperatingSystem.IsWindows())
        {
            model = Join(
                Microsoft.Win32.Registry.GetValue(@"HKEY_LOCAL_MACHINE\HARDWARE\DESCRIPTION\System\BIOS", "SystemManufacturer", null) as string,
                Microsoft.Win32.Registry.GetValue(@"HKEY_LOCAL_MACHINE\HARDWARE\DESCRIPTION\System\BIOS", "SystemProductName", null) as string);
        }
        if (!string.IsNullOrWhiteSpace(model))
        {
            return model;
        }
        string os = OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Desktop";
        return $"{os} {RuntimeInformation.OSArchitecture} desktop";
    }

    private static string? Join(string? maker, string? product)
    {
        maker = maker?.Trim();
        product = product?.Trim();
        if (string.IsNullOrEmpty(product))
        {
            return string.IsNullOrEmpty(maker) ? null : maker;
        }
        if (string.IsNullOrEmpty(maker) || product.StartsWith(maker, StringComparison.OrdinalIgnoreCase))
        {
            return product;
        }
        return $"{maker} {product}";
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            using var reader = new StreamReader(path);
            return reader.ReadLine();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
