using System.Globalization;

namespace Orvane.Kit.BaseKit.Utils;

/// <summary>
/// Two-letter codes of system languages, with the legacy codes the backends expect ("by" for
/// Belarusian, "iw" for Hebrew, "in" for Indonesian, "sh" for Serbo-Croatian, "zh" for every
/// Chinese). Thread-safe.
/// </summary>
public static class LocalizationUtils
{
    private static readonly string[] s_codes =
    [
        "af", "ar", "eu", "by", "bg", "ca", "zh", "cs", "da", "nl",
        "en", "et", "fo", "fi", "fr", "de", "el", "iw", "hu", "is",
        "in", "it", "ja", "ko", "lv", "lt", "no", "pl", "pt", "ro",
        "ru", "sh", "sk", "sl", "es", "sv", "th", "tr", "uk", "vi",
        "zh", "zh",
    ];

    /// <summary>The code of <paramref name="language"/>; "en" for any number outside 0 to 41.</summary>
    public static string GetISOCodeForLanguage(SystemLanguage language)
    {
        int index = (int)language;
        return index >= 0 && index < s_codes.Length ? s_codes[index] : "en";
    }

    /// <summary>The code of the device's current system language.</summary>
    public static string GetISOCodeFromSystemLanguage() => GetISOCodeForLanguage(GetSystemLanguage());

    /// <summary>
    /// The device's system language: on the desktop, the language of the current user-interface
    /// culture (<see cref="SystemLanguage.Unknown"/> for one the table lacks, and for the
    /// invariant culture of a machine without a locale).
    /// </summary>
    public static SystemLanguage GetSystemLanguage() => LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>The system language a culture stands for.</summary>
    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        string iso = culture.TwoLetterISOLanguageName;
        if (iso == "zh")
        {
            return IsTraditionalChinese(culture) ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        return iso switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" or "iw" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" or "in" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" or "sh" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }

    // Traditional script: zh-Hant, and the regions that write it by default.
    private static bool IsTraditionalChinese(CultureInfo culture)
    {
        for (CultureInfo c = culture; !c.Equals(CultureInfo.InvariantCulture); c = c.Parent)
        {
            string name = c.Name;
            if (name.Contains("Hant", StringComparison.Ordinal)
                || name is "zh-TW" or "zh-HK" or "zh-MO" or "zh-CHT")
            {
                return true;
            }
            if (name.Contains("Hans", StringComparison.Ordinal) || name is "zh-CN" or "zh-SG" or "zh-CHS")
            {
                return false;
            }
        }
        return false;
    }
}
