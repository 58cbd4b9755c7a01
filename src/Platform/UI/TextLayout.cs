using Snowdrift.Platform.Rendering;

namespace Snowdrift.Platform.UI;

/// <summary>
/// A text broken into lines and placed in its rectangle: the pieces in reading order, each with
/// its box in local units. Made by <see cref="Text.Layout"/> and kept until the text, its font
/// size, alignment, wrapping, rectangle or the measurer change; read-only for everyone else.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextPiece> _pieces = new();

    internal TextLayout()
    {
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

    internal static TextLayout Build(IReadOnlyList<TextRun> runs, UiRect rect, float fontSize, TextAlignment alignment, bool wrap, ITextMeasurer measurer, UiSystem? ui)
    {
        var layout = new TextLayout { FontSize = fontSize, LineHeight = measurer.LineHeight(fontSize) };
        var atoms = new List<Atom>();
        Split(runs, atoms, fontSize, measurer, ui);

        // Greedy line breaking at spaces; a word wider than the rectangle gets a line of its own.
        var lines = new List<List<Atom>>();
        var line = new List<Atom>();
        float x = 0f;
        foreach (Atom a in atoms)
        {
            if (a.Kind == AtomKind.Break)
            {
                lines.Add(line);
                line = new List<Atom>();
                x = 0f;
                continue;
            }
            if (wrap && a.Kind != AtomKind.Space && HasContent(line) && x + a.Width > rect.Width + 1e-3f)
            {
                // The spaces at a soft break belong to neither line.
                TrimTrailingSpaces(line);
                lines.Add(line);
                line = new List<Atom>();
                x = 0f;
            }
            line.Add(a);
            x += a.Width;
        }
        if (line.Count > 0 || lines.Count > 0)
        {
            lines.Add(line);
        }
        if (atoms.Count == 0)
        {
            lines.Clear();
        }

        layout.LineCount = lines.Count;
        float total = lines.Count * layout.LineHeight;
        float top = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => rect.Y + rect.Height,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => rect.Y + total,
            _ => rect.Y + ((rect.Height + total) * 0.5f),
        };
        float minX = float.MaxValue;
        float maxX = float.MinValue;
        for (int li = 0; li < lines.Count; li++)
        {
            List<Atom> l = lines[li];
            float width = Merge(l, measurer, fontSize, out List<(AtomKind Kind, string Text, TextRun Run, Sprite? Sprite, float Width)> merged);
            float left = alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => rect.X,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => rect.X + rect.Width - width,
                _ => rect.X + ((rect.Width - width) * 0.5f),
            };
            float lineBottom = top - ((li + 1) * layout.LineHeight);
            float y = lineBottom + ((layout.LineHeight - fontSize) * 0.5f);
            float px = left;
            foreach ((AtomKind kind, string text, TextRun run, Sprite? sprite, float w) in merged)
            {
                layout._pieces.Add(kind == AtomKind.Sprite
                    ? new TextPiece(TextRunKind.Sprite, string.Empty, run, sprite, px, y, w, fontSize, li)
                    : new TextPiece(TextRunKind.Text, text, default, null, px, y, w, fontSize, li));
                px += w;
            }
            minX = MathF.Min(minX, left);
            maxX = MathF.Max(maxX, left + width);
        }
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

    private static bool HasContent(List<Atom> line)
    {
        foreach (Atom a in line)
        {
            if (a.Kind != AtomKind.Space)
            {
                return true;
            }
        }
        return false;
    }

    private static void TrimTrailingSpaces(List<Atom> line)
    {
        while (line.Count > 0 && line[^1].Kind == AtomKind.Space)
        {
            line.RemoveAt(line.Count - 1);
        }
    }

    private static float SpriteAspect(Sprite sprite)
    {
        float w = sprite.Rect.Width > 0f ? sprite.Rect.Width : sprite.Texture.Width;
        float h = sprite.Rect.Height > 0f ? sprite.Rect.Height : sprite.Texture.Height;
        return w > 0f && h > 0f ? w / h : 0f;
    }

    private static float Merge(List<Atom> line, ITextMeasurer measurer, float fontSize, out List<(AtomKind Kind, string Text, TextRun Run, Sprite? Sprite, float Width)> merged)
    {
        var pieces = new List<(AtomKind Kind, string Text, TextRun Run, Sprite? Sprite, float Width)>();
        merged = pieces;
        var letters = new System.Text.StringBuilder();
        float width = 0f;
        void Flush()
        {
            if (letters.Length == 0)
            {
                return;
            }
            string text = letters.ToString();
            // Measured whole, so a real font's kerning across words counts.
            float w = measurer.MeasureWidth(text, fontSize);
            pieces.Add((AtomKind.Word, text, default, null, w));
            width += w;
            letters.Clear();
        }
        foreach (Atom a in line)
        {
            if (a.Kind == AtomKind.Sprite)
            {
                Flush();
                pieces.Add((AtomKind.Sprite, string.Empty, a.Run, a.Sprite, a.Width));
                width += a.Width;
            }
            else
            {
                letters.Append(a.Text);
            }
        }
        Flush();
        return width;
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
