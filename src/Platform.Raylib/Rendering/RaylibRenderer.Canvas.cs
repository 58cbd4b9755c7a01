/*
 * Draws the UI canvases from one draw list that is built once a frame and kept in _canvasList.
 * PrepareCanvases has to run first, then DrawCameraCanvases in each camera's turn, and
 * DrawScreenCanvases last, which also lets go of the list. They all go through DrawCanvas, which
 * sets viewport, matrices and depth test and then sends each item to the image or the text path.
 * Both paths end in immediate-mode vertices that are transformed on the CPU by the item's matrix,
 * so the model-view matrix holds only the camera's view or identity.
 */
using System.Numerics;
using Raylib_cs;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.UI;
using EngineColor = Snowdrift.Platform.Mathematics.Color;
using RlColor = Raylib_cs.Color;
using UiImage = Snowdrift.Platform.UI.Image;
using UiText = Snowdrift.Platform.UI.Text;

namespace Snowdrift.Platform.Raylib.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    // Segments of a full circle for radial fills.
    private const int RadialSegments = 48;

    /// <summary>
    /// Null when no UI system is found, and again once the screen canvases are drawn; both drawing
    /// methods then do nothing.
    /// </summary>
    private UiDrawList? _canvasList;

    // Laid out once a frame, before the cameras: world canvases and camera canvases are drawn in
    // their cameras' turns, screen canvases over everything at the end.
    private void PrepareCanvases() => _canvasList = UiSystem.Find(_engine) is { } ui ? ui.BuildDrawList() : null;

    /// <summary>The canvases a camera draws in its turn: world canvases on its layers, and the screen canvases given to it.</summary>
    private void DrawCameraCanvases(CameraPass pass)
    {
        // Leaving here touches no render state, so the camera's matrices need no restoring on this
        // path.
        if (_canvasList is not { } list || list.Canvases.Length == 0)
        {
            return;
        }
        Camera camera = pass.Camera;
        ReadOnlySpan<UiCanvasBatch> canvases = list.Canvases;
        for (int c = 0; c < canvases.Length; c++)
        {
            Canvas canvas = canvases[c].Canvas;
            // Plain screen canvases fall to false here, as they wait for DrawScreenCanvases after
            // the cameras.
            bool mine = canvas.Mode switch
            {
                CanvasMode.World => camera.Draws(canvas.SceneObject.Layer),
                CanvasMode.ScreenCamera => ReferenceEquals(canvas.Camera, camera),
                _ => false,
            };
            if (mine)
            {
                // Only a world canvas hands over the pass. A camera canvas gets null and is drawn
                // in pixels without a depth test, so it covers what its camera has drawn so far.
                DrawCanvas(list, canvases[c], canvas.Mode == CanvasMode.World ? pass : null);
            }
        }
        // Back to the camera's own matrices and depth test for what it draws after its canvases.
        Rlgl.SetMatrixProjection(RaylibMatrix.From(pass.Projection));
        Rlgl.SetMatrixModelView(RaylibMatrix.From(pass.View));
        Rlgl.EnableDepthTest();
    }

    /// <summary>The screen canvases (and camera canvases whose camera draws nothing this frame) over every camera.</summary>
    private void DrawScreenCanvases()
    {
        if (_canvasList is not { } list)
        {
            return;
        }
        ReadOnlySpan<UiCanvasBatch> canvases = list.Canvases;
        for (int c = 0; c < canvases.Length; c++)
        {
            Canvas canvas = canvases[c].Canvas;
            // A camera canvas whose camera has a pass was drawn in that camera's turn already;
            // without the check it would be drawn twice, and see-through items would come out too
            // strong.
            if (canvas.Mode == CanvasMode.Screen || (canvas.Mode == CanvasMode.ScreenCamera && !IsDrawnThisFrame(canvas.Camera)))
            {
                DrawCanvas(list, canvases[c], null);
            }
        }
        // The list holds for one frame only, so PrepareCanvases must build a new one before the
        // next cameras draw.
        _canvasList = null;
    }

    /// <summary>
    /// Looks for a pass with this very camera. A canvas without a camera counts as not drawn, which
    /// sends it to the final screen pass instead of losing it.
    /// </summary>
    private bool IsDrawnThisFrame(Camera? camera)
    {
        if (camera is null)
        {
            return false;
        }
        IReadOnlyList<CameraPass> passes = _planner.Passes;
        for (int i = 0; i < passes.Count; i++)
        {
            if (ReferenceEquals(passes[i].Camera, camera))
            {
                return true;
            }
        }
        return false;
    }

    // A screen canvas is in the game area's pixels, origin lower-left, y up: an orthographic
    // projection of exactly that, over what is drawn. A world canvas (given its camera's pass)
    // lies in the world, depth-tested against the scene.
    private void DrawCanvas(UiDrawList list, in UiCanvasBatch batch, CameraPass? world)
    {
        GameArea area = Area;
        // The viewport and scissor count y from the bottom of the framebuffer, the area from the
        // top: with a framebuffer 1080 high and an area at y 100 with height 800, glY is 180.
        int glY = _framebufferHeight - (area.Y + area.Height);
        // Vertices still waiting in the batch belong to the state before this canvas; they must go
        // out before the viewport, matrices and depth test change under them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(area.X, glY, area.Width, area.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(area.X, glY, area.Width, area.Height);
        // With culling off, a world canvas shows from behind too, and an item mirrored by a
        // negative scale still appears.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (world is not null)
        {
            Rlgl.SetMatrixProjection(RaylibMatrix.From(world.Projection));
            Rlgl.SetMatrixModelView(RaylibMatrix.From(world.View));
            Rlgl.EnableDepthTest();
        }
        else
        {
            // One unit is one pixel of the area: at a width of 800, x = 0 lands on -1, x = 200 on
            // -0.5 and x = 800 on 1.
            Rlgl.SetMatrixProjection(RaylibMatrix.From(RaylibMatrix.Orthographic(0f, area.Width, 0f, area.Height, -1f, 1f)));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.DisableDepthTest();
        }
        // Items are drawn in list order. On a screen canvas nothing else decides what covers what,
        // so a later item lies over an earlier one.
        ReadOnlySpan<UiDrawItem> items = list.ItemsOf(batch);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly UiDrawItem item = ref items[i];
            if (item.Image is { } image)
            {
                DrawImage(item, image);
            }
            else if (item.Text is { } text)
            {
                DrawUiText(item, text);
            }
        }
        // Flushed while this canvas's matrices and culling still hold. The matrices and depth test
        // are left as they are, so a caller that draws more in the scene has to set its own again.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Chooses one of three shapes: a radial pie, a nine-slice or a plain quad. Radial fill is
    /// tested first and leaves the method, so it ignores the sprite's border.
    /// </summary>
    private void DrawImage(in UiDrawItem item, UiImage image)
    {
        EngineColor color = item.Color;
        if (color.A <= 0f)
        {
            return;
        }
        Sprite? sprite = image.Sprite;
        // Without a sprite the white texture is sampled, so the tint shows as a flat colour.
        Texture2D texture = sprite is null ? TextureCache.White : _textures.Get(sprite.Texture);
        SpriteUv(sprite, texture, out Vector2 uvMin, out Vector2 uvMax);
        RlColor tint = ToRl(color);
        Matrix4x4 m = item.LocalToWorld;
        if (image.GetRadialFill(out float start, out float sweep))
        {
            DrawRadial(image.GetDrawRect(), m, start, sweep, uvMin, uvMax, tint, texture.Id);
            return;
        }
        // The returned flag is not needed: the drawn rectangle decides, and an empty one means
        // there is nothing to show.
        image.TryGetLinearFill(out UiRect drawn, out UiRect uv);
        if (drawn.Width <= 0f || drawn.Height <= 0f)
        {
            return;
        }
        // Only an unfilled image is sliced. A partly filled one goes to the plain quad, where its
        // borders stretch with the rest.
        if (sprite is not null && sprite.Border != Vector4.Zero && image.FillMethod == ImageFillMethod.None)
        {
            DrawNineSlice(drawn, m, sprite, texture, uvMin, uvMax, tint, item.UnitScale);
            return;
        }
        // The fill's uv is a fraction of the sprite, mapped into the sprite's part of the texture.
        // With corners (0, 1) and (1, 0), a fill up to (0.5, 1) ends at u 0.5, v 0.
        Quad(m, drawn, Lerp(uvMin, uvMax, uv.Min), Lerp(uvMin, uvMax, uv.Max), tint, texture.Id);
    }

    /// <summary>
    /// Cuts the rectangle into a 3 by 3 grid: corners keep their size, edges stretch one way and
    /// the middle both ways. The caller has ruled out an empty rectangle.
    /// </summary>
    private static void DrawNineSlice(UiRect rect, in Matrix4x4 m, Sprite sprite, Texture2D texture, Vector2 uvMin, Vector2 uvMax, RlColor tint, float unitScale)
    {
        // Borders are in sprite pixels; on the canvas they keep that size in screen pixels,
        // shrunk when the rectangle is too small for both sides.
        Vector4 b = sprite.Border;
        float perPixel = unitScale > 0f ? 1f / unitScale : 1f;
        float left = b.X * perPixel;
        float bottom = b.Y * perPixel;
        float right = b.Z * perPixel;
        float top = b.W * perPixel;
        // Both sides shrink by the same factor: borders of 5 and 5 in a width of 8 become 4 and 4,
        // leaving no middle. The division is reached only when the sum exceeds a positive width,
        // so it cannot be by zero.
        float sx = left + right > rect.Width ? rect.Width / (left + right) : 1f;
        float sy = bottom + top > rect.Height ? rect.Height / (bottom + top) : 1f;
        left *= sx;
        right *= sx;
        bottom *= sy;
        top *= sy;
        float sw = sprite.Rect.Width > 0f ? sprite.Rect.Width : texture.Width;
        float sh = sprite.Rect.Height > 0f ? sprite.Rect.Height : texture.Height;
        Span<float> xs = [rect.X, rect.X + left, rect.X + rect.Width - right, rect.X + rect.Width];
        Span<float> ys = [rect.Y, rect.Y + bottom, rect.Y + rect.Height - top, rect.Y + rect.Height];
        // Texture cuts use the unshrunk border, so a squeezed corner still shows all of its
        // picture. A border of 16 on a sprite 64 wide cuts at 0.25 and 0.75.
        Span<float> us = [0f, b.X / sw, 1f - (b.Z / sw), 1f];
        Span<float> vs = [0f, b.Y / sh, 1f - (b.W / sh), 1f];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                var cell = new UiRect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                // Cells without area come from a zero border or from a middle used up by
                // shrinking.
                if (cell.Width <= 0f || cell.Height <= 0f)
                {
                    continue;
                }
                Quad(m, cell, Lerp(uvMin, uvMax, new Vector2(us[i], vs[j])), Lerp(uvMin, uvMax, new Vector2(us[i + 1], vs[j + 1])), tint, texture.Id);
            }
        }
    }

    /// <summary>
    /// Builds a fan of triangles around the centre. The sign of the sweep gives its direction; its
    /// size only sets how many triangles are used.
    /// </summary>
    private static void DrawRadial(UiRect rect, in Matrix4x4 m, float startDegrees, float sweepDegrees, Vector2 uvMin, Vector2 uvMax, RlColor tint, uint texture)
    {
        // An empty rectangle must stop here, because UiVertex divides by its width and height.
        if (MathF.Abs(sweepDegrees) < 0.01f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        // A step covers at most 7.5 degrees: a sweep of 90 takes 12 triangles, 91 takes 13. A full
        // turn from 0 has a step at 45 degrees, so the rectangle's corners are reached.
        int segments = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweepDegrees) / 360f * RadialSegments));
        Vector2 center = rect.Center;
        Vector2 half = rect.Size * 0.5f;
        Rlgl.CheckRenderBatchLimit(segments * 4);
        Batch.Begin(DrawMode.Triangles, texture);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int s = 0; s < segments; s++)
        {
            float a0 = (startDegrees + (sweepDegrees * s / segments)) * MathF.PI / 180f;
            float a1 = (startDegrees + (sweepDegrees * (s + 1) / segments)) * MathF.PI / 180f;
            // Points on the rectangle's edge in the direction of each angle: the pie is clipped
            // to the rectangle, not to an ellipse.
            Vector2 p0 = center + (EdgePoint(a0) * half);
            Vector2 p1 = center + (EdgePoint(a1) * half);
            UiVertex(m, center, rect, uvMin, uvMax);
            UiVertex(m, p0, rect, uvMin, uvMax);
            UiVertex(m, p1, rect, uvMin, uvMax);
        }
        Rlgl.End();
    }

    // The point of the square -1..1 hit by the ray from its centre at the angle.
    private static Vector2 EdgePoint(float radians)
    {
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        // The larger component is scaled to 1: 45 degrees gives (1, 1), 30 degrees about (1,
        // 0.58). It is at least about 0.71 for a unit direction, so the division is sound.
        float k = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / k;
    }

    /// <summary>
    /// Texture coordinates follow from where the point lies in the rectangle, so a pie shows the
    /// same picture as the full quad, just cut. They are set before the position, because Vertex3f
    /// takes the current ones.
    /// </summary>
    private static void UiVertex(in Matrix4x4 m, Vector2 local, UiRect rect, Vector2 uvMin, Vector2 uvMax)
    {
        var t = new Vector2((local.X - rect.X) / rect.Width, (local.Y - rect.Y) / rect.Height);
        Vector2 uv = Lerp(uvMin, uvMax, t);
        Vector3 p = Vector3.Transform(new Vector3(local, 0f), m);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawUiText(in UiDrawItem item, UiText text)
    {
        EngineColor color = item.Color;
        if (color.A <= 0f)
        {
            return;
        }
        TextLayout layout = text.Layout;
        ReadOnlySpan<TextPiece> pieces = layout.Pieces;
        if (pieces.Length == 0)
        {
            return;
        }
        Matrix4x4 m = item.LocalToWorld;
        float fontSize = layout.FontSize;
        // The effect is drawn first, so that the letters themselves end up on top of it.
        if (text.Effect != TextEffect.None)
        {
            EngineColor effect = text.EffectColor;
            // The effect fades with its text: an effect alpha of 0.5 on text at 0.5 gives 0.25.
            RlColor effectTint = ToRl(effect with { A = effect.A * color.A });
            // The distance is 6% of the font size but never under one unit: 1.92 at size 32, and 1
            // at size 16.
            float d = MathF.Max(1f, fontSize * 0.06f);
            if (text.Effect == TextEffect.Shadow)
            {
                DrawPieces(pieces, m, new Vector2(d, -d), effectTint, lettersOnly: true);
            }
            else
            {
                // The outline is eight copies of the letters, shifted by the same distance at
                // 45-degree steps.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    DrawPieces(pieces, m, new Vector2(MathF.Cos(a), MathF.Sin(a)) * d, effectTint, lettersOnly: true);
                }
            }
        }
        DrawPieces(pieces, m, Vector2.Zero, ToRl(color), lettersOnly: false);
    }

    /// <summary>
    /// Serves both the effect copies and the text itself; lettersOnly keeps inline sprites from
    /// being repeated in the effect.
    /// </summary>
    private void DrawPieces(ReadOnlySpan<TextPiece> pieces, in Matrix4x4 m, Vector2 offset, RlColor tint, bool lettersOnly)
    {
        for (int p = 0; p < pieces.Length; p++)
        {
            ref readonly TextPiece piece = ref pieces[p];
            if (piece.Kind == TextRunKind.Sprite)
            {
                if (lettersOnly || piece.Sprite is not { } sprite)
                {
                    continue;
                }
                Texture2D texture = _textures.Get(sprite.Texture);
                SpriteUv(sprite, texture, out Vector2 uvMin, out Vector2 uvMax);
                // Inline sprites keep their own colours; only the text's opacity reaches them.
                Quad(m, new UiRect(piece.X + offset.X, piece.Y + offset.Y, piece.Width, piece.Height), uvMin, uvMax, new RlColor((byte)255, (byte)255, (byte)255, tint.A), texture.Id);
                continue;
            }
            DrawLetters(piece, m, offset, tint);
        }
    }

    private void DrawLetters(in TextPiece piece, in Matrix4x4 m, Vector2 offset, RlColor tint)
    {
        ReadOnlySpan<char> letters = piece.Text;
        if (letters.Length == 0)
        {
            return;
        }
        float scale = piece.Height / Font.BaseSize;
        float texW = Font.Texture.Width;
        float texH = Font.Texture.Height;
        // Glyph offsets run down from the top of the line while canvas y runs up, so heights are
        // subtracted from this value.
        float top = piece.Y + piece.Height + offset.Y;
        float pen = piece.X + offset.X;
        // Four vertices per char is an upper bound, since spaces add none.
        Rlgl.CheckRenderBatchLimit(letters.Length * 4);
        Batch.Begin(DrawMode.Quads, Font.Texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < letters.Length; i++)
        {
            // The index goes in by reference, so one code point can use up more than one char.
            int cp = Text.FontAtlas.NextCodepoint(letters, ref i);
            int glyph = Font.GlyphIndex(cp);
            // A space adds no quad but still moves the pen below.
            if (cp != ' ')
            {
                Font.GlyphQuad(glyph, out Vector2 o, out Vector2 size, out Rectangle src);
                float x1 = pen + (o.X * scale);
                float x2 = x1 + (size.X * scale);
                float y1 = top - (o.Y * scale);
                float y2 = y1 - (size.Y * scale);
                float u1 = src.X / texW;
                float u2 = (src.X + src.Width) / texW;
                float v1 = src.Y / texH;
                float v2 = (src.Y + src.Height) / texH;
                Vertex(m, x1, y1, u1, v1);
                Vertex(m, x1, y2, u1, v2);
                Vertex(m, x2, y2, u2, v2);
                Vertex(m, x2, y1, u2, v1);
            }
            pen += Font.Advance(glyph) * scale;
        }
        Rlgl.End();
    }

    // One textured quad of a local rectangle; uv in 0..1 of the texture with v down (as uploaded).
    private static void Quad(in Matrix4x4 m, UiRect r, Vector2 uvAtMin, Vector2 uvAtMax, RlColor tint, uint texture)
    {
        // The corners go upper left, lower left, lower right, upper right. The texture coordinates
        // must follow that order, or the picture is twisted.
        Rlgl.CheckRenderBatchLimit(4);
        Batch.Begin(DrawMode.Quads, texture);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vertex(m, r.X, r.Y + r.Height, uvAtMin.X, uvAtMax.Y);
        Vertex(m, r.X, r.Y, uvAtMin.X, uvAtMin.Y);
        Vertex(m, r.X + r.Width, r.Y, uvAtMax.X, uvAtMin.Y);
        Vertex(m, r.X + r.Width, r.Y + r.Height, uvAtMax.X, uvAtMax.Y);
        Rlgl.End();
    }

    // The sprite's rectangle in texture coordinates, as (u, v) at its lower-left and upper-right
    // corners; the texture's rows run from the top, so v falls as the picture goes up.
    private static void SpriteUv(Sprite? sprite, Texture2D texture, out Vector2 atMin, out Vector2 atMax)
    {
        if (sprite is null || texture.Width <= 0 || texture.Height <= 0 || sprite.Rect.Width <= 0f || sprite.Rect.Height <= 0f)
        {
            atMin = new Vector2(0f, 1f);
            atMax = new Vector2(1f, 0f);
            return;
        }
        System.Drawing.RectangleF r = sprite.Rect;
        // For a 32 by 32 sprite at the top left of a 64 by 64 texture, the lower-left corner is
        // (0, 0.5) and the upper-right (0.5, 0).
        atMin = new Vector2(r.X / texture.Width, (r.Y + r.Height) / texture.Height);
        atMax = new Vector2((r.X + r.Width) / texture.Width, r.Y / texture.Height);
    }

    /// <summary>
    /// Blends each axis by its own factor, without clamping.
    /// </summary>
    private static Vector2 Lerp(Vector2 a, Vector2 b, Vector2 t) => a + ((b - a) * t);

    private void DisposeCanvasResources()
    {
    }
}
