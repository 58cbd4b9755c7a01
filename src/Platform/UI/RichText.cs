using System.Globalization;

namespace Snowdrift.Platform.UI;

/// <summary>
/// Reads the inline sprite markup of texts: <c>&lt;sprite="coin" name="coin"&gt;</c>,
/// <c>&lt;sprite name="coin"&gt;</c>, <c>&lt;sprite=2&gt;</c>, <c>&lt;sprite index=2&gt;</c>
/// (attribute values quoted with " or ' or bare; other attributes are ignored). Every other
/// <c>&lt;</c>, an unclosed tag and a tag that names no sprite stay as letters, so a text
/// never loses characters silently. Thread-safe (no state).
/// </summary>
public static class RichText
{
    private const string SpriteTag = "sprite";

    /// <summary>Splits a text into runs of letters and sprites, in order. Empty letter runs are left out.</summary>
    public static List<TextRun> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Text without markup is one run: no spare room for a label that changes every few frames.
        var runs = new List<TextRun>(text.Contains('<', StringComparison.Ordinal) ? 4 : 1);
        int letterStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryReadSprite(text, i, out TextRun sprite, out int end))
            {
                if (i > letterStart)
                {
                    runs.Add(TextRun.Letters(text[letterStart..i]));
                }
                runs.Add(sprite);
                i = end;
                letterStart = end;
                continue;
            }
            i++;
        }
        if (letterStart < text.Length)
        {
            runs.Add(TextRun.Letters(text[letterStart..]));
        }
        return runs;
    }

    /// <summary>The text without its sprite markup (each sprite left out).</summary>
    public static string StripSprites(string text)
    {
        List<TextRun> runs = Parse(text);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (TextRun r in runs)
        {
            if (r.Kind == TextRunKind.Text)
            {
                sb.Append(r.Text);
            }
        }
        return sb.ToString();
    }

    private static bool TryReadSprite(string text, int start, out TextRun run, out int end)
    {
        run = default;
        end = start;
        int close = text.IndexOf('>', start + 1);
        if (close < 0)
        {
            return false;
        }
        ReadOnlySpan<char> body = text.AsSpan(start + 1, close - start - 1).Trim();
        if (!body.StartsWith(SpriteTag, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        ReadOnlySpan<char> rest = body[SpriteTag.Length..];
        if (rest.Length > 0 && rest[0] != '=' && !char.IsWhiteSpace(rest[0]))
        {
            // "<spritesheet>" and the like are not sprite tags.
            return false;
        }

        string? asset = null;
        string? name = null;
        int index = -1;
        int p = 0;
        if (rest.Length > 0 && rest[0] == '=')
        {
            p = 1;
            if (!TryReadValue(rest, ref p, out string value))
            {
                return false;
            }
            if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && !IsQuoted(rest, 1))
            {
                index = n;
            }
            else
            {
                asset = value;
            }
        }
        while (true)
        {
            while (p < rest.Length && char.IsWhiteSpace(rest[p]))
            {
                p++;
            }
            if (p >= rest.Length)
            {
                break;
            }
            int keyStart = p;
            while (p < rest.Length && rest[p] != '=' && !char.IsWhiteSpace(rest[p]))
            {
                p++;
            }
            ReadOnlySpan<char> key = rest[keyStart..p];
            string? value = null;
            if (p < rest.Length && rest[p] == '=')
            {
                p++;
                if (!TryReadValue(rest, ref p, out string v))
                {
                    return false;
                }
                value = v;
            }
            if (value is null)
            {
                continue;
            }
            if (key.Equals("name", StringComparison.OrdinalIgnoreCase))
            {
                name = value;
            }
            else if (key.Equals("index", StringComparison.OrdinalIgnoreCase)
                     && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                index = n;
            }
        }
        if (asset is null && name is null && index < 0)
        {
            return false;
        }
        run = new TextRun(TextRunKind.Sprite, string.Empty, asset, name, index);
        end = close + 1;
        return true;
    }

    private static bool IsQuoted(ReadOnlySpan<char> s, int at) => at < s.Length && (s[at] == '"' || s[at] == '\'');

    private static bool TryReadValue(ReadOnlySpan<char> s, ref int p, out string value)
    {
        value = string.Empty;
        if (p >= s.Length)
        {
            return false;
        }
        char quote = s[p];
        if (quote is '"' or '\'')
        {
            int close = s[(p + 1)..].IndexOf(quote);
            if (close < 0)
            {
                return false;
            }
            value = s.Slice(p + 1, close).ToString();
            p += close + 2;
            return true;
        }
        int start = p;
        while (p < s.Length && !char.IsWhiteSpace(s[p]))
        {
            p++;
        }
        if (p == start)
        {
            return false;
        }
        value = s[start..p].ToString();
        return true;
    }
}
