/*
 * Draws a pass's 3D texts as textured quads from the font atlas, late in the pass, when DrawPass
 * has already turned depth writes off. Each text is laid out line by line in font pixels with y
 * downwards, then scaled and flipped into its own space with y upwards, and moved to the world on
 * the CPU. The quads gather in the library's batch, which is flushed before culling returns.
 */
using System.Numerics;
using Raylib_cs;
using Snowdrift.Platform.Rendering;

namespace Snowdrift.Platform.Raylib.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    private void DrawTexts(CameraPass pass)
    {
        List<TextMesh> texts = pass.Texts;
        if (texts.Count == 0)
        {
            return;
        }
        // Signs are seen from either side; depth-tested against the scene but not writing depth,
        // so letters never cut each other.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < texts.Count; i++)
        {
            DrawText3D(texts[i]);
        }
        Rlgl.SetTexture(0);
        // The batch is drawn with the state in force at the flush, so this must come before
        // culling is enabled again.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawText3D(TextMesh text)
    {
        ReadOnlySpan<char> s = text.Text;
        // World size per font pixel: a LineHeight of 0.5 with a BaseSize of 32 gives 1/64.
        float scale = text.LineHeight / Font.BaseSize;
        float lineAdvance = Font.LineHeight;
        int lines = (int)Font.Measure(s).Y;
        // The last line adds only its glyph height: 3 lines, an advance of 40 and a BaseSize of 32
        // make 112, so a middle anchor puts the top at 56.
        float blockHeight = ((lines - 1) * lineAdvance) + Font.BaseSize;
        float blockTop = text.Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => blockHeight * 0.5f,
            _ => blockHeight,
        };
        Matrix4x4 world = text.Transform.LocalToWorldMatrix;
        Raylib_cs.Color color = ToRl(text.Color);
        float texW = Font.Texture.Width;
        float texH = Font.Texture.Height;

        int lineStart = 0;
        float lineTop = 0f;
        // Equality lets a trailing newline, or an empty text, yield one last empty line; its
        // search finds no newline and ends the loop.
        while (lineStart <= s.Length)
        {
            int end = s[lineStart..].IndexOf('\n');
            ReadOnlySpan<char> line = end < 0 ? s[lineStart..] : s.Slice(lineStart, end);
            float width = Font.MeasureLine(line);
            float x0 = text.Anchor switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => -width * 0.5f,
                _ => -width,
            };
            // Four vertices a char is the upper bound, since spaces draw nothing. Room is made
            // before Begin so that a full batch is not flushed in mid-line.
            Rlgl.CheckRenderBatchLimit(line.Length * 4);
            Batch.Begin(DrawMode.Quads, Font.Texture.Id);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            float pen = 0f;
            for (int i = 0; i < line.Length; i++)
            {
                // Takes i by reference, so a codepoint of two chars can move it past both.
                int cp = Text.FontAtlas.NextCodepoint(line, ref i);
                int glyph = Font.GlyphIndex(cp);
                if (cp != ' ')
                {
                    Font.GlyphQuad(glyph, out Vector2 offset, out Vector2 size, out Rectangle src);
                    float x1 = (x0 + pen + offset.X) * scale;
                    float x2 = x1 + (size.X * scale);
                    float y1 = (blockTop - (lineTop + offset.Y)) * scale;
                    float y2 = y1 - (size.Y * scale);
                    float u1 = src.X / texW;
                    float u2 = (src.X + src.Width) / texW;
                    float v1 = src.Y / texH;
                    float v2 = (src.Y + src.Height) / texH;
                    Vertex(world, x1, y1, u1, v1);
                    Vertex(world, x1, y2, u1, v2);
                    Vertex(world, x2, y2, u2, v2);
                    Vertex(world, x2, y1, u2, v1);
                }
                pen += Font.Advance(glyph);
            }
            Rlgl.End();
            if (end < 0)
            {
                break;
            }
            lineStart += end + 1;
            lineTop += lineAdvance;
        }
    }

    private static void Vertex(in Matrix4x4 world, float x, float y, float u, float v)
    {
        Vector3 p = Vector3.Transform(new Vector3(x, y, 0f), world);
        // The texture coordinate must be set first: Vertex3f stores the current one with the
        // vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
