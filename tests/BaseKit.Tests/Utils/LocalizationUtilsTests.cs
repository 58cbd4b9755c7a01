/*
 * Checks two mappings: GetISOCodeForLanguage from a SystemLanguage to a short code, and LanguageOf
 * from a desktop culture to a SystemLanguage. They do not share one set of codes: culture names
 * use he, id and be, and none of these is among the codes the table gives.
 */
using System.Globalization;
using Orvane.Kit.BaseKit.Utils;

namespace Snowdrift.Tests.BaseKit.Utils;

public sealed class LocalizationUtilsTests
{
    // The whole table, by number, so that a shifted entry shows.
    [Theory]
    [InlineData(0, "af")]
    [InlineData(1, "ar")]
    [InlineData(2, "eu")]
    [InlineData(3, "by")]
    [InlineData(4, "bg")]
    [InlineData(5, "ca")]
    [InlineData(6, "zh")]
    [InlineData(7, "cs")]
    [InlineData(8, "da")]
    [InlineData(9, "nl")]
    [InlineData(10, "en")]
    [InlineData(11, "et")]
    [InlineData(12, "fo")]
    [InlineData(13, "fi")]
    [InlineData(14, "fr")]
    [InlineData(15, "de")]
    [InlineData(16, "el")]
    [InlineData(17, "iw")]
    [InlineData(18, "hu")]
    [InlineData(19, "is")]
    [InlineData(20, "in")]
    [InlineData(21, "it")]
    [InlineData(22, "ja")]
    [InlineData(23, "ko")]
    [InlineData(24, "lv")]
    [InlineData(25, "lt")]
    [InlineData(26, "no")]
    [InlineData(27, "pl")]
    [InlineData(28, "pt")]
    [InlineData(29, "ro")]
    [InlineData(30, "ru")]
    [InlineData(31, "sh")]
    [InlineData(32, "sk")]
    [InlineData(33, "sl")]
    [InlineData(34, "es")]
    [InlineData(35, "sv")]
    [InlineData(36, "th")]
    [InlineData(37, "tr")]
    [InlineData(38, "uk")]
    [InlineData(39, "vi")]
    [InlineData(40, "zh")]
    [InlineData(41, "zh")]
    [InlineData(42, "en")]
    [InlineData(43, "en")]
    [InlineData(-1, "en")]
    public void Each_language_number_has_its_code(int number, string code)
    {
        // C# casts any int to an enum, so -1 reaches the method too and must give "en", as 42 and
        // 43 do, rather than throw. Several numbers may share a code: 6, 40 and 41 all give "zh".
        Assert.Equal(code, LocalizationUtils.GetISOCodeForLanguage((SystemLanguage)number));
    }

    /// <summary>
    /// In these cases the script or region matters only for Chinese, where TW and Hant-HK mean
    /// traditional and CN simplified. Elsewhere the language part decides, so nb gives Norwegian,
    /// and a language without an entry, such as sw, gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("fr", SystemLanguage.French)]
    [InlineData("he-IL", SystemLanguage.Hebrew)]
    [InlineData("id-ID", SystemLanguage.Indonesian)]
    [InlineData("be-BY", SystemLanguage.Belarusian)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("sr-Latn-RS", SystemLanguage.SerboCroatian)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void A_desktop_culture_stands_for_its_system_language(string culture, SystemLanguage language)
    {
        // The invariant culture belongs to no language, so LanguageOf must answer Unknown for it.
        CultureInfo info = culture.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
        Assert.Equal(language, LocalizationUtils.LanguageOf(info));
    }
}
