/*
 * Checks how rectangles are laid out: anchors, pivots and offsets in canvas units become screen
 * pixels through a scale that fits 1080 units to the screen's width. The tests place elements in a
 * scene of a given screen size, then change sizes, scales or positions and read back rectangles,
 * points and corners. Reading after a direct change needs no frame, but the resize test steps one
 * before it looks. Comparisons go through the Near helpers, which allow for rounding.
 */
using System.Numerics;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Platform.UI;

public sealed class RectLayoutTests
{
    private const float Tolerance = 1e-3f;

    private static void Near(Vector2 expected, Vector2 actual)
    {
        // The allowance grows with the length of the expected vector, because float error does
        // too: near zero it is 0.001, for (1080, 1920) about 2.2. An error of a pixel can
        // therefore pass on large values.
        Assert.True(Vector2.Distance(expected, actual) < Tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
    }

    private static void Near(UiRect expected, UiRect actual)
    {
        // Corner and size are compared apart, so a small size keeps its tight allowance even when
        // the rectangle lies far from the origin.
        Near(expected.Min, actual.Min);
        Near(expected.Size, actual.Size);
    }

    /// <summary>
    /// Width alone sets the scale, and the canvas height is the screen height divided by it. The
    /// odd third size gives a scale that isn't a round number: 2341 x 1080 / 1081 is about 2338.83
    /// units.
    /// </summary>
    public static TheoryData<int, int, float, float> Screens => new()
    {
        // width, height, scale (match width), canvas height in canvas units
        { 1080, 1920, 1f, 1920f },
        { 540, 960, 0.5f, 1920f },
        { 1081, 2341, 1081f / 1080f, 2341f * 1080f / 1081f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_canvas_covers_the_screen_at_the_reference_width(int width, int height, float scale, float canvasHeight)
    {
        using var ui = new UiScene(width, height);
        RectTransform canvasRect = ui.Canvas.RectTransform;

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 5);
        Near(new Vector2(1080f, canvasHeight), canvasRect.Size);
        Near(new UiRect(0f, 0f, width, height), canvasRect.ScreenRect);
        // The canvas's own transform is in pixels and sits at the middle of the screen, since its
        // pivot is there.
        Near(new Vector2(width * 0.5f, height * 0.5f), new Vector2(ui.CanvasObject.Transform.Position.X, ui.CanvasObject.Transform.Position.Y));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchored_elements_keep_their_canvas_offsets_and_scale_to_pixels(int width, int height, float scale, float canvasHeight)
    {
        using var ui = new UiScene(width, height);
        // A 300 x 100 bar hanging 50 units below the top centre, its pivot at its top edge.
        RectTransform top = ui.Rect("top", new Vector2(300f, 100f), new Vector2(0f, -50f),
            anchorMin: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
        // A square 40 units in from the lower-left corner.
        RectTransform corner = ui.Rect("corner", new Vector2(80f, 80f), new Vector2(40f, 40f),
            anchorMin: Vector2.Zero, pivot: Vector2.Zero);
        // A strip stretched across the width with 20 units of margin, 120 tall, at the bottom.
        RectTransform strip = ui.Rect("strip", new Vector2(-40f, 120f), Vector2.Zero,
            anchorMin: Vector2.Zero, anchorMax: new Vector2(1f, 0f), pivot: new Vector2(0.5f, 0f));

        // The bar's top is 50 units below the screen's top and it is 100 tall, so its bottom is
        // 150 units down. At 540 x 960 that gives (195, 885) with a size of 150 x 50.
        Near(new UiRect(width * 0.5f - 150f * scale, height - 150f * scale, 300f * scale, 100f * scale), top.ScreenRect);
        Near(new UiRect(40f * scale, 40f * scale, 80f * scale, 80f * scale), corner.ScreenRect);
        Near(new UiRect(20f * scale, 0f, width - 40f * scale, 120f * scale), strip.ScreenRect);
        // On a stretched axis the size delta is added to the span between the anchors: 1080 - 40 =
        // 1040. It is in canvas units, so it is the same for all three screens.
        Near(new Vector2(1040f, 120f), strip.Size);
        Assert.Equal(canvasHeight, ui.Canvas.RectTransform.Size.Y, 2);

        // The pivot's world position is the pixel the element is placed at.
        Near(new Vector2(width * 0.5f, height - 50f * scale), new Vector2(top.Transform.Position.X, top.Transform.Position.Y));
    }

    [Fact]
    public void A_screen_resize_moves_and_rescales_the_layout_and_keeps_anchored_positions()
    {
        using var ui = new UiScene(1080, 1920);
        RectTransform top = ui.Rect("top", new Vector2(300f, 100f), new Vector2(0f, -50f),
            anchorMin: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
        Near(new UiRect(390f, 1770f, 300f, 100f), top.ScreenRect);

        ui.Engine.Screen.SetSize(540, 960);
        // The frame lets the canvas pick up the new screen size. Pixels halve, while the anchored
        // position, being in canvas units, must stay as it was.
        ui.Host.Step();

        Near(new UiRect(195f, 885f, 150f, 50f), top.ScreenRect);
        Near(new Vector2(0f, -50f), top.AnchoredPosition);
    }

    [Fact]
    public void Nested_rectangles_follow_their_parent_and_local_scale()
    {
        using var ui = new UiScene(540, 960);
        RectTransform panel = ui.Rect("panel", new Vector2(600f, 400f), new Vector2(100f, 0f));
        // Stretched over the panel with a 10-unit margin.
        RectTransform inner = ui.Rect("inner", new Vector2(-20f, -20f), Vector2.Zero, parent: panel.Transform,
            anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        Near(new Vector2(580f, 380f), inner.Size);
        // The panel's centre is at 270 + 100 x 0.5 = 320 pixels. The child is 580 x 380 units, or
        // 290 x 190 pixels, so it starts at 320 - 145 = 175 and 480 - 95 = 385.
        Near(new UiRect((540f + 100f) * 0.5f + ((-300f + 10f) * 0.5f), 480f - 95f, 290f, 190f), inner.ScreenRect);

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // The panel's scale shrinks the child about the panel's pivot: the centre stays at (320,
        // 480) and the pixel size halves. Its size in units doesn't change.
        Near(new UiRect(320f - 72.5f, 480f - 47.5f, 145f, 95f), inner.ScreenRect);

        // Growing the parent regrows the stretched child.
        panel.SizeDelta = new Vector2(800f, 400f);
        Near(new Vector2(780f, 380f), inner.Size);
    }

    [Fact]
    public void Moving_the_transform_directly_is_taken_into_the_anchored_position()
    {
        using var ui = new UiScene(1080, 1920);
        RectTransform knob = ui.Rect("knob", new Vector2(100f, 100f), new Vector2(0f, 0f));

        knob.Transform.Position = new Vector3(700f, 1000f, 0f);

        // The canvas centre is (540, 960) at scale 1, so the new place is an offset of 160 and 40.
        // Without taking it over, the next layout would pull the knob back to the centre.
        Near(new Vector2(160f, 40f), knob.AnchoredPosition);
        // A later layout change keeps the moved place.
        knob.SizeDelta = new Vector2(50f, 50f);
        Near(new Vector2(700f, 1000f), new Vector2(knob.Transform.Position.X, knob.Transform.Position.Y));
    }

    [Fact]
    public void Size_sets_the_size_delta_for_the_current_anchors()
    {
        using var ui = new UiScene();
        RectTransform fixedSize = ui.Rect("a", new Vector2(10f, 10f));
        RectTransform stretched = ui.Rect("b", Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: new Vector2(1f, 0f));

        fixedSize.Size = new Vector2(240f, 240f);
        stretched.Size = new Vector2(1000f, 50f);

        Near(new Vector2(240f, 240f), fixedSize.SizeDelta);
        // The size delta is the wanted size less the anchor span: 1000 - 1080 = -80 across, where
        // the anchors are stretched, and 50 - 0 = 50 upwards, where they coincide.
        Near(new Vector2(-80f, 50f), stretched.SizeDelta);
        Near(new Vector2(1000f, 50f), stretched.Size);
    }

    [Theory]
    [InlineData(540f, 960f, 0f, 0f)]       // the pivot of a centred rectangle
    [InlineData(640f, 1010f, 100f, 50f)]
    [InlineData(0f, 0f, -540f, -960f)]
    public void A_screen_point_converts_into_local_space(float sx, float sy, float lx, float ly)
    {
        using var ui = new UiScene();
        RectTransform r = ui.Rect("r", new Vector2(200f, 200f));

        // Local points are measured from the pivot. The conversion also succeeds outside the
        // rectangle, as the screen corner at (-540, -960) shows.
        Assert.True(r.ScreenPointToLocalPoint(new Vector2(sx, sy), out Vector2 local));
        Near(new Vector2(lx, ly), local);
    }

    [Fact]
    public void Local_points_account_for_scale_rotation_and_screen_size()
    {
        using var ui = new UiScene(540, 960);
        RectTransform r = ui.Rect("r", new Vector2(200f, 200f), new Vector2(100f, 0f));
        r.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        // The pivot sits at (270 + 50, 480) in pixels; one local unit is 0.5 x 2 = 1 pixel, turned a quarter.
        Assert.True(r.ScreenPointToLocalPoint(new Vector2(320f, 480f + 30f), out Vector2 local));
        // Undoing the quarter turn makes 30 pixels up on the screen 30 units along the element's
        // own x axis.
        Near(new Vector2(30f, 0f), local);
        // The rectangle reaches 100 local units from its pivot, here 100 pixels, so 99 is just
        // inside and 101 just outside.
        Assert.True(r.ContainsScreenPoint(new Vector2(320f, 480f + 99f)));
        Assert.False(r.ContainsScreenPoint(new Vector2(320f, 480f + 101f)));
    }

    [Fact]
    public void World_corners_of_a_screen_canvas_are_pixels()
    {
        using var ui = new UiScene(540, 960);
        RectTransform r = ui.Rect("r", new Vector2(200f, 100f), Vector2.Zero, anchorMin: Vector2.Zero, pivot: Vector2.Zero);
        UiQuad q = r.WorldCorners;

        Near(Vector2.Zero, new Vector2(q.BottomLeft.X, q.BottomLeft.Y));
        // Anchor and pivot are both at the lower left, so the corners start at zero, and 200 x 100
        // units become 100 x 50 pixels at scale 0.5.
        Near(new Vector2(0f, 50f), new Vector2(q.TopLeft.X, q.TopLeft.Y));
        Near(new Vector2(100f, 50f), new Vector2(q.TopRight.X, q.TopRight.Y));
        Near(new Vector2(100f, 0f), new Vector2(q.BottomRight.X, q.BottomRight.Y));
    }
}
