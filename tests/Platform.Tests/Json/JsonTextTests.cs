/*
 * Pins the exact text that JsonText gives for floats and strings. Fixed rows cover the known
 * edges; a random run then compares FormatSingle and FormatDouble with SingleByTheRule and
 * DoubleByTheRule, which build the expected text on their own through Layout. The rule is to use
 * the short digit count (7 or 15) if that text parses back to the same value, and the long one (9
 * or 17) otherwise. The string tests check escaping, both appended to a builder and returned as a
 * string.
 */
using System.Globalization;
using System.Text;
using Snowdrift.Platform.Json;

namespace Snowdrift.Tests.Platform.Json;

public sealed class JsonTextTests
{
    /// <summary>
    /// The digit count in use also decides when the exponent form starts. 1e7f fits in 7 digits and
    /// its exponent 7 reaches that count, giving 1E+07. 16777216f needs 9 digits, so the same
    /// exponent 7 stays below the limit and the plain form is kept.
    /// </summary>
    [Theory]
    [InlineData(0.333333343f, "0.333333343")]
    [InlineData(0.1f, "0.1")]
    [InlineData(3f, "3.0")]
    [InlineData(0f, "0.0")]
    [InlineData(-0f, "-0.0")]
    [InlineData(81.25f, "81.25")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(1e-6f, "1E-06")]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(-1e-7f, "-1E-07")]
    [InlineData(1.5e10f, "1.5E+10")]
    [InlineData(1e15f, "1E+15")]
    [InlineData(1e7f, "1E+07")]
    [InlineData(1234567f, "1234567.0")]
    [InlineData(9999999f, "9999999.0")]
    [InlineData(16777216f, "16777216.0")]
    [InlineData(123456789f, "123456792.0")]
    [InlineData(float.MaxValue, "3.40282347E+38")]
    [InlineData(float.MinValue, "-3.40282347E+38")]
    [InlineData(float.Epsilon, "1.401298E-45")]
    [InlineData(1.17549435E-38f, "1.17549435E-38")]
    [InlineData(0.3f, "0.3")]
    [InlineData(2.71828183f, "2.71828175")]
    public void A_32_bit_float_is_written_by_the_7_or_9_digit_rule(float value, string expected)
    {
        Assert.Equal(expected, JsonText.FormatSingle(value));
    }

    /// <summary>
    /// With 15 digits the switch lies between 1e14, still plain, and 1e15. 0.30000000000000004
    /// rounds to 0.3 at 15 digits, which is another double, so it takes 17.
    /// </summary>
    [Theory]
    [InlineData(0.1, "0.1")]
    [InlineData(1.0 / 3.0, "0.33333333333333331")]
    [InlineData(1e-7, "1E-07")]
    [InlineData(1e17, "1E+17")]
    [InlineData(1e15, "1E+15")]
    [InlineData(1e14, "100000000000000.0")]
    [InlineData(0.00001, "1E-05")]
    [InlineData(0.0001, "0.0001")]
    [InlineData(5.0, "5.0")]
    [InlineData(-0.0, "-0.0")]
    [InlineData(81.25, "81.25")]
    [InlineData(123456789012345678.0, "1.2345678901234568E+17")]
    [InlineData(double.MaxValue, "1.7976931348623157E+308")]
    [InlineData(double.Epsilon, "4.94065645841247E-324")]
    [InlineData(0.30000000000000004, "0.30000000000000004")]
    public void A_64_bit_float_is_written_by_the_15_or_17_digit_rule(double value, string expected)
    {
        Assert.Equal(expected, JsonText.FormatDouble(value));
    }

    [Fact]
    public void Random_floats_follow_the_rule_and_read_back_exactly()
    {
        // The rule's layout is rebuilt here from the exponent form's digits, a path of its own.
        var random = new Random(7);
        // Eight bytes fill the double, and the float takes the first four of them, so in the bit
        // pattern branch the two values are not the same number.
        Span<byte> bits = stackalloc byte[8];
        int checkedCount = 0;
        while (checkedCount < 20000)
        {
            float single;
            double wide;
            if (checkedCount % 2 == 0)
            {
                // Any bit pattern: mostly very large and very small magnitudes.
                random.NextBytes(bits);
                single = BitConverter.Int32BitsToSingle(BitConverter.ToInt32(bits));
                wide = BitConverter.Int64BitsToDouble(BitConverter.ToInt64(bits));
            }
            else
            {
                // Everyday magnitudes, where the plain and exponent forms meet, some with few digits.
                double scale = Math.Pow(10, random.Next(-8, 20));
                wide = (random.NextDouble() - 0.5) * scale;
                if (random.Next(3) == 0)
                {
                    // Keeps about three digits of the scaled value: a ratio of 0.12345 becomes 123
                    // thousandths, so the short digit count gets tested as well.
                    wide = Math.Round(wide / scale * 1000) * scale / 1000;
                }
                single = (float)wide;
            }
            // NaN and infinities have no text and would throw. Skipping them leaves the counter
            // alone, so the same branch draws again and each branch still supplies 10000 values.
            if (!float.IsFinite(single) || !double.IsFinite(wide))
            {
                continue;
            }
            string singleText = JsonText.FormatSingle(single);
            string wideText = JsonText.FormatDouble(wide);
            Assert.Equal(single, float.Parse(singleText, CultureInfo.InvariantCulture));
            Assert.Equal(wide, double.Parse(wideText, CultureInfo.InvariantCulture));
            // Parsing back cannot tell "5" from "5.0", so the layout is compared as text too.
            Assert.Equal(SingleByTheRule(single), singleText);
            Assert.Equal(DoubleByTheRule(wide), wideText);
            checkedCount++;
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_finite_has_no_text(float value)
    {
        // The starting text shows whether a refused value left anything behind in the builder.
        var builder = new StringBuilder("kept");

        Assert.Throws<ArgumentOutOfRangeException>(() => JsonText.FormatSingle(value));
        Assert.Throws<ArgumentOutOfRangeException>(() => JsonText.FormatDouble(value));
        Assert.Throws<ArgumentOutOfRangeException>(() => JsonText.AppendSingle(builder, value));
        Assert.Equal("kept", builder.ToString());
    }

    /// <summary>
    /// Tab, newline, return, form feed and backspace get short escapes, and other characters below
    /// space get four lowercase hex digits. U+0085, U+2028 and U+2029 are escaped as well, while
    /// U+007F, the slash and lone surrogates pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("", "\"\"")]
    [InlineData("say \"hi\"", "\"say \\\"hi\\\"\"")]
    [InlineData("back\\slash", "\"back\\\\slash\"")]
    [InlineData("\t\n\r\f\b", "\"\\t\\n\\r\\f\\b\"")]
    [InlineData("\u0000\u0001\u001f", "\"\\u0000\\u0001\\u001f\"")]
    [InlineData("\u007f/<>&'", "\"\u007f/<>&'\"")]
    [InlineData("é", "\"é\"")]
    [InlineData("😀", "\"😀\"")]
    [InlineData("a\u2028b\u2029c", "\"a\\u2028b\\u2029c\"")]
    [InlineData("next\u0085line", "\"next\\u0085line\"")]
    [InlineData("\u00a0\u200b\ufeff", "\"\u00a0\u200b\ufeff\"")]
    [InlineData("lone \ud800 high", "\"lone \ud800 high\"")]
    [InlineData("lone \udc00 low", "\"lone \udc00 low\"")]
    [InlineData("{\"a\":1}", "\"{\\\"a\\\":1}\"")]
    public void A_text_is_escaped_by_the_event_table(string text, string expected)
    {
        var builder = new StringBuilder("x");

        JsonText.AppendEscapedString(builder, text);

        Assert.Equal("x" + expected, builder.ToString());
        Assert.Equal(expected, JsonText.EscapeString(text));
    }

    [Fact]
    public void Every_character_below_space_is_escaped_and_reads_back()
    {
        string text = new([.. Enumerable.Range(0, 0x20).Select(c => (char)c)]);

        string escaped = JsonText.EscapeString(text);

        Assert.DoesNotContain(escaped, c => c < 0x20);
        // System.Text.Json serves as an independent reader of the escaped text.
        Assert.Equal(text, System.Text.Json.JsonSerializer.Deserialize<string>(escaped));
    }

    private static string SingleByTheRule(float value)
    {
        // E6 means one digit before the point and six after it, so 7 in all. One third gives
        // 3.333333E-001, which parses to another float, so E8 supplies the 9 digits
        // 3.33333343E-001.
        string shortForm = value.ToString("E6", CultureInfo.InvariantCulture);
        bool exact = float.Parse(shortForm, CultureInfo.InvariantCulture) == value;
        return Layout(exact ? shortForm : value.ToString("E8", CultureInfo.InvariantCulture), exact ? 7 : 9);
    }

    private static string DoubleByTheRule(double value)
    {
        // E14 and E16 give 15 and 17 significant digits in the same way.
        string shortForm = value.ToString("E14", CultureInfo.InvariantCulture);
        bool exact = double.Parse(shortForm, CultureInfo.InvariantCulture) == value;
        return Layout(exact ? shortForm : value.ToString("E16", CultureInfo.InvariantCulture), exact ? 15 : 17);
    }

    // Lays out "-d.dddE+xxx" by the rule: trailing zeros dropped, the exponent form below -4
    // and from the number of digits up, ".0" when neither "." nor "E" is left.
    private static string Layout(string scientific, int digits)
    {
        int e = scientific.IndexOf('E');
        string sign = scientific.StartsWith('-') ? "-" : "";
        // Leaves the bare significant digits: "-1.500000E+010" becomes "15". Cutting at the E
        // first keeps the exponent's own sign and zeros out of the trimming.
        string mantissa = scientific[..e].Replace(".", "").TrimStart('-').TrimEnd('0');
        int exponent = int.Parse(scientific[(e + 1)..], CultureInfo.InvariantCulture);
        // Zero loses all its digits to the trimming. Putting one back with exponent 0 leads to
        // "0.0", or "-0.0" as the sign was taken earlier.
        if (mantissa.Length == 0)
        {
            mantissa = "0";
            exponent = 0;
        }
        string text;
        if (exponent <= -5 || exponent >= digits)
        {
            string fraction = mantissa.Length > 1 ? "." + mantissa[1..] : "";
            text = $"{sign}{mantissa[0]}{fraction}E{(exponent < 0 ? '-' : '+')}{Math.Abs(exponent):00}";
        }
        else if (exponent < 0)
        {
            // For 0.0001 the exponent is -4, so three zeros go between the point and the digit.
            text = $"{sign}0.{new string('0', -exponent - 1)}{mantissa}";
        }
        else if (mantissa.Length <= exponent + 1)
        {
            // Pads whole numbers up to their size: digit "1" with exponent 14 gets 14 zeros, and
            // 1234567 with exponent 6 gets none.
            text = sign + mantissa + new string('0', exponent + 1 - mantissa.Length);
        }
        else
        {
            // Digits "8125" with exponent 1 split after two digits into 81.25.
            text = $"{sign}{mantissa[..(exponent + 1)]}.{mantissa[(exponent + 1)..]}";
        }
        return text.Contains('.') || text.Contains('E') ? text : text + ".0";
    }
}
