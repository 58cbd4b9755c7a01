using System.Buffers;
using System.Globalization;
using System.Text;

namespace Snowdrift.Platform.Json;

/// <summary>
/// The number and string texts shared by the save files and the event batches. Library JSON
/// writers format floats and escape strings differently, so every JSON text of the product
/// goes through these rules. All members are pure and thread-safe.
/// </summary>
/// <remarks>
/// Floats: the shortest of the general forms with 7 (32-bit) or 15 (64-bit) significant digits
/// that reads back to the same value, else 9 or 17 digits; trailing zeros dropped; "." as the
/// decimal mark; the exponent form (1E-06, 1.5E+10) when the decimal exponent is -5 or lower or
/// at least the number of digits in use; ".0" appended when the text holds neither "." nor "E".
/// Strings: quotation mark and backslash escaped with a backslash; \t \n \r \f \b; the other
/// characters below U+0020 and U+0085, U+2028, U+2029 as \u with four lower-case hexadecimal
/// digits; every other character, lone surrogates included, is copied as it is.
/// </remarks>
public static class JsonText
{
    // Long enough for "-1.7976931348623157E+308" plus the ".0" suffix.
    private const int MaxNumberLength = 32;

    private static readonly SearchValues<char> s_charsToEscape = SearchValues.Create(
        "\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F" +
        "\"\\\u0085\u2028\u2029");

    /// <summary>The JSON text of a 32-bit float.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is NaN or infinite: JSON has no text for it.</exception>
    public static string FormatSingle(float value)
    {
        Span<char> text = stackalloc char[MaxNumberLength];
        return new string(text[..WriteSingle(value, text)]);
    }

    /// <summary>The JSON text of a 64-bit float.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is NaN or infinite: JSON has no text for it.</exception>
    public static string FormatDouble(double value)
    {
        Span<char> text = stackalloc char[MaxNumberLength];
        return new string(text[..WriteDouble(value, text)]);
    }

    /// <summary>Appends the JSON text of a 32-bit float without allocating.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is NaN or infinite; nothing is appended.</exception>
    public static void AppendSingle(StringBuilder builder, float value)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Span<char> text = stackalloc char[MaxNumberLength];
        builder.Append(text[..WriteSingle(value, text)]);
    }

    /// <summary>Appends the JSON text of a 64-bit float without allocating.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is NaN or infinite; nothing is appended.</exception>
    public static void AppendDouble(StringBuilder builder, double value)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Span<char> text = stackalloc char[MaxNumberLength];
        builder.Append(text[..WriteDouble(value, text)]);
    }

    /// <summary>
    /// The JSON string literal of <paramref name="value"/>, surrounding quotation marks included.
    /// </summary>
    public static string EscapeString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var builder = new StringBuilder(value.Length + 2);
        AppendEscapedString(builder, value);
        return builder.ToString();
    }

    /// <summary>
    /// Appends the JSON string literal of <paramref name="value"/>, surrounding quotation marks
    /// included. Runs of characters that need no escape are copied in one piece.
    /// </summary>
    public static void AppendEscapedString(StringBuilder builder, string value)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(value);
        builder.Append('"');
        ReadOnlySpan<char> rest = value;
        while (true)
        {
            int next = rest.IndexOfAny(s_charsToEscape);
            if (next < 0)
            {
                builder.Append(rest);
                break;
            }
            builder.Append(rest[..next]);
            AppendEscape(builder, rest[next]);
            rest = rest[(next + 1)..];
        }
        builder.Append('"');
    }

    internal static int WriteSingle(float value, Span<char> destination)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "JSON has no text for a float that is not finite.");
        }
        CultureInfo invariant = CultureInfo.InvariantCulture;
        value.TryFormat(destination, out int length, "G7", invariant);
        if (float.Parse(destination[..length], NumberStyles.Float, invariant) != value)
        {
            value.TryFormat(destination, out length, "G9", invariant);
        }
        return AppendPointZero(destination, length);
    }

    internal static int WriteDouble(double value, Span<char> destination)
    {
        if (!double.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "JSON has no text for a float that is not finite.");
        }
        CultureInfo invariant = CultureInfo.InvariantCulture;
        value.TryFormat(destination, out int length, "G15", invariant);
        if (double.Parse(destination[..length], NumberStyles.Float, invariant) != value)
        {
            value.TryFormat(destination, out length, "G17", invariant);
        }
        return AppendPointZero(destination, length);
    }

    // The invariant "G" forms already drop trailing zeros and switch to the exponent form
    // (sign and at least two exponent digits) exactly at -5 and at the precision; only the
    // ".0" that marks the text as a float is ours.
    private static int AppendPointZero(Span<char> text, int length)
    {
        if (text[..length].IndexOfAny('.', 'E') >= 0)
        {
            return length;
        }
        text[length] = '.';
        text[length + 1] = '0';
        return length + 2;
    }

    private static void AppendEscape(StringBuilder builder, char c)
    {
        switch (c)
        {
            case '"':
                builder.Append("\\\"");
                break;
            case '\\':
                builder.Append("\\\\");
                break;
            case '\t':
                builder.Append("\\t");
                break;
            case '\n':
                builder.Append("\\n");
                break;
            case '\r':
                builder.Append("\\r");
                break;
            case '\f':
                builder.Append("\\f");
                break;
            case '\b':
                builder.Append("\\b");
                break;
            default:
                const string Hex = "0123456789abcdef";
                builder.Append("\\u")
                    .Append(Hex[c >> 12])
                    .Append(Hex[(c >> 8) & 0xF])
                    .Append(Hex[(c >> 4) & 0xF])
                    .Append(Hex[c & 0xF]);
                break;
        }
    }
}
