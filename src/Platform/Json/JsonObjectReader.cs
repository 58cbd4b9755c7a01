using System.Text;
using System.Text.Json;

namespace Snowdrift.Platform.Json;

/// <summary>
/// Reads a text that holds exactly one flat JSON object (the save files' form) into its
/// members, in file order. Thread-safe (no state).
/// </summary>
/// <remarks>
/// Values come back as <see cref="bool"/>, <see cref="long"/> (numbers without fraction or
/// exponent), <see cref="double"/> (all other numbers), <see cref="string"/> or null. Nested
/// objects and arrays, duplicate member names, comments, trailing commas, integers outside the
/// 64-bit range, and anything before or after the object (whitespace aside) are refused with a
/// <see cref="FormatException"/> whose message says what was found and where.
/// </remarks>
public static class JsonObjectReader
{
    private static readonly JsonReaderOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    /// <summary>Reads the members of the one JSON object in <paramref name="json"/>.</summary>
    /// <exception cref="FormatException">The text is not exactly one flat JSON object.</exception>
    public static IReadOnlyList<KeyValuePair<string, object?>> ReadObject(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return ReadObject(Encoding.UTF8.GetBytes(json));
    }

    /// <summary>
    /// Reads the members of the one JSON object in UTF-8 text (a leading byte-order mark is skipped).
    /// </summary>
    /// <exception cref="FormatException">The text is not exactly one flat JSON object.</exception>
    public static IReadOnlyList<KeyValuePair<string, object?>> ReadObject(ReadOnlySpan<byte> utf8Json)
    {
        if (utf8Json.StartsWith("\uFEFF"u8))
        {
            utf8Json = utf8Json[3..];
        }
        if (utf8Json.Trim(" \t\r\n"u8).IsEmpty)
        {
            throw new FormatException("Not a JSON object: the text is empty.");
        }
        var reader = new Utf8JsonReader(utf8Json, s_options);
        try
        {
            return ReadMembers(ref reader);
        }
        catch (JsonException exception)
        {
            throw new FormatException($"Not a JSON object: {exception.Message}", exception);
        }
        catch (InvalidOperationException exception)
        {
            // Utf8JsonReader reports string escapes that are not valid UTF-16 this way.
            throw new FormatException($"Not a JSON object: {exception.Message} (at byte {reader.TokenStartIndex}).", exception);
        }
    }

    private static List<KeyValuePair<string, object?>> ReadMembers(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw Unexpected(ref reader, "the start of an object");
        }
        var members = new List<KeyValuePair<string, object?>>();
        HashSet<string>? seen = null;
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                break;
            }
            string name = reader.GetString()!;
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            if (!seen.Add(name))
            {
                throw new FormatException($"Not a valid save object: the member \"{name}\" appears twice (at byte {reader.TokenStartIndex}).");
            }
            Next(ref reader);
            members.Add(new KeyValuePair<string, object?>(name, ReadValue(ref reader, name)));
        }
        if (reader.Read())
        {
            throw Unexpected(ref reader, "the end of the text after the object");
        }
        return members;
    }

    private static object? ReadValue(ref Utf8JsonReader reader, string name)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.Number:
                return ReadNumber(ref reader, name);
            default:
                throw new FormatException(
                    $"Not a flat object: the member \"{name}\" holds {Describe(reader.TokenType)} (at byte {reader.TokenStartIndex}); only texts, numbers, booleans and null are read.");
        }
    }

    private static object ReadNumber(ref Utf8JsonReader reader, string name)
    {
        // The reader runs over one span, so a token never spans a sequence.
        ReadOnlySpan<byte> text = reader.ValueSpan;
        if (text.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0)
        {
            if (reader.TryGetInt64(out long integer))
            {
                return integer;
            }
            throw new FormatException($"The member \"{name}\" holds an integer outside the 64-bit range (at byte {reader.TokenStartIndex}).");
        }
        if (reader.TryGetDouble(out double number) && double.IsFinite(number))
        {
            return number;
        }
        throw new FormatException($"The member \"{name}\" holds a number outside the 64-bit float range (at byte {reader.TokenStartIndex}).");
    }

    private static void Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
        {
            throw new FormatException($"Not a JSON object: the text ends inside the object (after byte {reader.BytesConsumed}).");
        }
    }

    private static FormatException Unexpected(ref Utf8JsonReader reader, string expected)
    {
        return new FormatException($"Not a JSON object: expected {expected}, found {Describe(reader.TokenType)} (at byte {reader.TokenStartIndex}).");
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.EndObject => "the end of an object",
        JsonTokenType.EndArray => "the end of an array",
        JsonTokenType.String => "a text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        JsonTokenType.PropertyName => "a member name",
        _ => token.ToString(),
    };
}
