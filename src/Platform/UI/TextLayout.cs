using Snowdrift.Platform.Rendering;

namespace Snowdrift.Platform.UI;

/// <summary>
/// A text broken into lines and placed in its rectangle: the pieces in reading order, each with
/// its box in local units. Made by <see cref="Text.Layout"/> and kept until the text, its font
/// size, alignment, wrapping, rectangle or the measurer change; read-only for everyone else.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextPiece> _pieces;

    // Letters without sprites make one piece a line: sized for that, the list of a short text
    // that changes often holds no spare room.
    private TextLayout(int lines)
    {
        _pieces = new List<TextPiece>(lines);
    }

    /// <summary>The placed pieces, top line first, left to right (a span over the layout's own, unchanging list).</summary>
    public ReadOnlySpan<TextPiece> Pieces => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pieces);

    /// <summary>Number of lines (an empty text has none).</summary>
    public int LineCount { get; private set; }

    /// <summary>Distance between line tops, local units.</summary>
    public float LineHeight { get; private set; }

    /// <summary>The font size the pieces were measured at, local units.</summary>
    public float FontSize { get; private set; }

    /// <summary>The bounds of everything placed, local units.</summary>
    public UiRect Bounds { get; private set; }

    // Scratch of the layout being built, kept per thread: a text that changes every few frames (a
    // score, a percentage) would otherwise leave its lists and builder behind each time.
    [ThreadStatic]
    private static List<Atom>? t_atoms;
    [ThreadStatic]
    private static List<(int Start, int End)>? t_lines;
    [ThreadStatic]
    private static List<(AtomKind Kind, string Text, TextRun Run, Sprite? Sprite, float Width)>? t_merged;
    [ThreadStatic]
    private static System.Text.StringBuilder? t_letters;

    internal static TextLayout Build(IReadOnlyList<TextRun> runs, UiRect rect, float fontSize, TextAlignment alignment, bool wrap, ITextMeasurer measurer, UiSystem? ui)
    {
        float lineHeight = measurer.LineHeight(fontSize);
        List<Atom> atoms = t_atoms ??= new List<Atom>();
        List<(int Start, int End)> lines = t_lines ??= new List<(int Start, int End)>();
        atoms.Clear();
        lines.Clear();
        Split(runs, atoms, fontSize, measurer, ui);

        // Greedy line breaking at spaces; a word wider than the rectangle gets a line of its own.
        // Each line is a run of atoms; the breaks between them belong to none.
        int lineStart = 0;
        bool hasContent = false;
        float x = 0f;
        for (int i = 0; i < atoms.Count; i++)
        {
            Atom a = atoms[i];
            if (a.Kind == AtomKind.Break)
            {
                lines.Add((lineStart, i));
                lineStart = i + 1;
                hasContent = false;
                x = 0f;
                continue;
            }
            if (wrap && a.Kind != AtomKind.Space && hasContent && x + a.Width > rect.Width + 1e-3f)
            {
                // The spaces at a soft break belong to neither line.
                lines.Add((lineStart, TrimTrailingSpaces(atoms, lineStart, i)));
                lineStart = i;
                hasContent = false;
                x = 0f;
            }
            hasContent |= a.Kind != AtomKind.Space;
            x += a.Width;
        }
        if (atoms.Count > lineStart || lines.Count > 0)
        {
            lines.Add((lineStart, atoms.Count));
        }
        if (atoms.Count == 0)
        {
            lines.Clear();
        }

        var layout = new TextLayout(lines.Count) { FontSize = fontSize, LineHeight = lineHeight, LineCount = lines.Count };
        float total = lines.Count * layout.LineHeight;
        float top = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => rect.Y + rect.Height,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => rect.Y + total,
            _ => rect.Y + ((rect.Height + total) * 0.5f),
        };
        float minX = float.MaxValue;
        float maxX = float.MinValue;
        List<(AtomKind Kind, string Text, TextRun Run, Sprite? Sprite, float Width)> merged = t_merged ??= new();
        for (int li = 0; li < lines.Count; li++)
        {
            (int first, int last) = lines[li];
            float width = Merge(atoms, first, last, measurer, fontSize, merged);
            float left = alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => rect.X,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => rect.X + rect.Width - width,
                _ => rect.X + ((rect.Width - width) * 0.5f),
            };
            float lineBottom = top - ((li + 1) * layout.LineHeight);
            float y = lineBottom + ((layout.LineHeight - fontSize) * 0.5f);
            float px = left;
            for (int m = 0; m < merged.Count; m++)
            {
                (AtomKind kind, string text, TextRun run, Sprite? sprite, float w) = merged[m];
                layout._pieces.Add(kind == AtomKind.Sprite
                    ? new TextPiece(TextRunKind.Sprite, string.Empty, run, sprite, px, y, w, fontSize, li)
                    : new TextPiece(TextRunKind.Text, text, default, null, px, y, w, fontSize, li));
                px += w;
            }
            minX = MathF.Min(minX, left);
            maxX = MathF.Max(maxX, left + width);
        }
        // The scratch must not keep the texts and sprites of the last layout alive.
        atoms.Clear();
        merged.Clear();
        layout.Bounds = lines.Count == 0
            ? new UiRect(rect.Center.X, rect.Center.Y, 0f, 0f)
            : new UiRect(minX, top - total, maxX - minX, total);
        return layout;
    }

    private static void Split(IReadOnlyList<TextRun> runs, List<Atom> atoms, float fontSize, ITextMeasurer measurer, UiSystem? ui)
    {
        foreach (TextRun run in runs)
        {
            if (run.Kind == TextRunKind.Sprite)
            {
                Sprite? sprite = ui?.FindInlineSprite(run);
                float aspect = sprite is null ? 0f : SpriteAspect(sprite);
                // A registered sprite of known size keeps its shape at the font's height.
                float width = aspect > 0f ? fontSize * aspect : measurer.SpriteWidth(run, fontSize);
                atoms.Add(new Atom(AtomKind.Sprite, string.Empty, run, sprite, width));
                continue;
            }
            string s = run.Text;
            int i = 0;
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '\r')
                {
                    i++;
                    continue;
                }
                if (c == '\n')
                {
                    atoms.Add(new Atom(AtomKind.Break, string.Empty, default, null, 0f));
                    i++;
                    continue;
                }
                bool space = c == ' ' || c == '\t';
                int start = i;
                while (i < s.Length && s[i] != '\n' && s[i] != '\r' && ((s[i] == ' ' || s[i] == '\t') == space))
                {
                    i++;
                }
                string piece = s[start..i];
                atoms.Add(new Atom(space ? AtomKind.Space : AtomKind.Word, piece, default, null, measurer.MeasureWidth(piece, fontSize)));
            }
        }
    }

    // The end of the line that starts at first and would end at end, without its trailing spaces.
    private static int TrimTrailingSpaces(List<Atom> atoms, int first, int end)
    {
        while (end > first && atoms[end - 1].Kind == AtomKind.Space)
        {
            end--;
        }
        return end;
    }

    private static float SpriteAspect(Sprite sprite)
    {
        float w = sprite.Rect.Width > 0f ? sprite.Rect.Width : sprite.Texture.Width;
        float h = sprite.Rect.Height > 0f ? sprite.Rect.Height : sprite.Texture.Height;
        return w > 0f && h > 0f ? w / h : 0f;
    }

    // The line's atoms first..last as pieces: letters run together between sprites. A run of one
    // atom keeps its own string.
    private static float Merge(List<Atom> atoms, int first, int last, ITextMeasurer measurer, float fontSize, List<(AtomKind Kind, string Text, TextRun Run, Sprite? Sprite, float Width)> pieces)
    {
        pieces.Clear();
        float width = 0f;
        int letters = -1;
        for (int i = first; i <= last; i++)
        {
            if (i < last && atoms[i].Kind != AtomKind.Sprite)
            {
                if (letters < 0)
                {
                    letters = i;
                }
                continue;
            }
            if (letters >= 0)
            {
                string text = Letters(atoms, letters, i);
                // Measured whole, so a real font's kerning across words counts.
                float w = measurer.MeasureWidth(text, fontSize);
                pieces.Add((AtomKind.Word, text, default, null, w));
                width += w;
                letters = -1;
            }
            if (i < last)
            {
                Atom a = atoms[i];
                pieces.Add((AtomKind.Sprite, string.Empty, a.Run, a.Sprite, a.Width));
                width += a.Width;
            }
        }
        return width;
    }

    private static string Letters(List<Atom> atoms, int first, int end)
    {
        if (end - first == 1)
        {
            return atoms[first].Text;
        }
        System.Text.StringBuilder letters = t_letters ??= new System.Text.StringBuilder();
        letters.Clear();
        for (int i = first; i < end; i++)
        {
            letters.Append(atoms[i].Text);
        }
        return letters.ToString();
    }

    private enum AtomKind
    {
        Word,
        Space,
        Sprite,
        Break,
    }

    private readonly record struct Atom(AtomKind Kind, string Text, TextRun Run, Sprite? Sprite, float Width);
}
