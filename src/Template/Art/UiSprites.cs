/*
 * Draws the interface's pictures with SpritePainter and hands them to a content loader and a UI
 * toolkit. Each private Paint method fills one canvas with layered shapes and returns a texture;
 * Create wraps every texture in a sprite of the same name, either whole or with a border for
 * slicing. Shared runs Create at its first read and keeps the result, and AddTo and AddInlineTo
 * both work from that one list, so the loader and the texts get the same coin. Inside a Paint
 * method the order of the Fill calls is the depth order: a later shape covers an earlier one.
 */
using System.Drawing;
using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.UI;
using Color = Snowdrift.Platform.Mathematics.Color;
using static Orvane.PrototypeTemplate.Art.SpritePainter;

namespace Orvane.PrototypeTemplate.Art;

/// <summary>
/// The sprites of the template's interface, painted in code at start-up (nothing is downloaded
/// or read from image files): the coin (also the inline sprite of texts), the tutorial hand, the
/// joystick's rim and knob, button faces, panels, pills, bars, level badges, rays and a backdrop.
/// They are painted once per process, before the interface is loaded.
/// </summary>
public static class UiSprites
{
    /// <summary>The coin; the same name as the inline sprite of texts.</summary>
    public const string Coin = "coin";

    /// <summary>
    /// Each of these names serves the texture and the sprite alike, because Whole and Sliced copy
    /// the sprite's name from its texture. Changing a value therefore changes the name under which
    /// AddTo registers both.
    /// </summary>
    public const string Hand = "ui-hand";
    public const string JoystickRim = "ui-joystick-rim";
    public const string JoystickKnob = "ui-joystick-knob";
    public const string ButtonGreen = "ui-button-green";
    public const string ButtonOrange = "ui-button-orange";
    public const string Panel = "ui-panel";
    public const string Pill = "ui-pill";
    public const string Bar = "ui-bar";
    public const string Badge = "ui-badge";
    public const string Rays = "ui-rays";
    public const string Backdrop = "ui-backdrop";
    public const string Ribbon = "ui-ribbon";
    public const string Melted = "ui-melted";

    /// <summary>A red glow along the screen's edges, clear in the middle: the melting danger halo.</summary>
    public const string Vignette = "ui-vignette";

    /// <summary>Where the hand's fingertip is, as a pivot of the hand sprite (0..1 from the lower-left).</summary>
    public static readonly Vector2 HandFingertip = new(0.5f, 0.95f);

    /// <summary>
    /// Create runs at the first read, under the lock Lazy takes by default, so threads racing for
    /// Shared end up with one list. An exception thrown while painting is kept and thrown again at
    /// later reads.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Sprite>> s_painted = new(Create);

    /// <summary>The sprites painted once for the whole process (the backend uploads each texture per window).</summary>
    public static IReadOnlyList<Sprite> Shared => s_painted.Value;

    /// <summary>Paints every sprite anew (each with its own texture of the same name).</summary>
    public static IReadOnlyList<Sprite> Create() => new[]
    {
        Whole(PaintCoin(Coin, 128)),
        Whole(PaintHand(Hand)),
        Whole(PaintRim(JoystickRim, 256)),
        Whole(PaintKnob(JoystickKnob, 128)),
        Sliced(PaintButton(ButtonGreen, new Color(0.55f, 0.92f, 0.38f), new Color(0.24f, 0.72f, 0.22f), new Color(0.12f, 0.45f, 0.13f)), new Vector4(56f, 60f, 56f, 48f)),
        Sliced(PaintButton(ButtonOrange, new Color(1f, 0.75f, 0.3f), new Color(0.97f, 0.48f, 0.12f), new Color(0.7f, 0.26f, 0.05f)), new Vector4(56f, 60f, 56f, 48f)),
        Sliced(PaintPanel(Panel, 256), new Vector4(80f)),
        Sliced(PaintPill(Pill), new Vector4(36f, 36f, 36f, 36f)),
        Sliced(PaintBar(Bar), new Vector4(22f, 22f, 22f, 22f)),
        Whole(PaintBadge(Badge, 128)),
        Whole(PaintRays(Rays, 256)),
        Whole(PaintBackdrop(Backdrop, 270, 480)),
        Whole(PaintRibbon(Ribbon)),
        Whole(PaintMelted(Melted)),
        Whole(PaintVignette(Vignette, 90, 160)),
    };

    /// <summary>
    /// Gives <paramref name="engine"/> and <paramref name="loader"/> the interface's sprites: the
    /// loader knows them all by name (the coin replacing its plain one), and the engine's toolkit
    /// shows the coin for the inline <c>&lt;sprite="coin" name="coin"&gt;</c> of texts.
    /// </summary>
    public static void Install(Engine engine, ContentLoader loader)
    {
        // Checked before the loader is touched, so a null engine throws without any sprite having
        // been added.
        ArgumentNullException.ThrowIfNull(engine);
        AddTo(loader);
        AddInlineTo(UiSystem.Of(engine));
    }

    /// <summary>Makes the coin the inline sprite "coin" of the toolkit's texts.</summary>
    public static void AddInlineTo(UiSystem ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        // First throws when no sprite has the name, so Create must go on painting one called Coin.
        // If nothing has read Shared yet, this call paints the whole set.
        ui.SetInlineSprite(Shared.First(s => s.Name == Coin));
    }

    /// <summary>Paints every sprite and adds it and its texture to <paramref name="loader"/> by name (replacing the plain coin).</summary>
    public static void AddTo(ContentLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        // The list comes from Shared, so painting happens only if this is its first read; filling
        // a second loader hands over the same sprite and texture objects.
        foreach (Sprite sprite in Shared)
        {
            loader.AddTexture(sprite.Texture);
            loader.AddSprite(sprite);
        }
    }

    private static Sprite Whole(Texture texture) => Sprite.Whole(texture.Name, texture);

    /// <summary>
    /// The rectangle spans the full texture and the border is given in the units of the Paint
    /// method's layout, so a change to a shape's corners or canvas calls for a look at the border
    /// passed in Create.
    /// </summary>
    private static Sprite Sliced(Texture texture, Vector4 border) =>
        new(texture.Name, texture, new RectangleF(0f, 0f, texture.Width, texture.Height)) { Border = border };

    /// <summary>
    /// A colour function for Fill that depends on y alone: top at y0 and above, bottom at y1 and
    /// below, a blend between. With y0 = 6 and y1 = 122, the pixel height 64 gives (64 - 6) / 116 =
    /// 0.5, the even mix. The two heights must differ, as their difference is the divisor.
    /// </summary>
    private static Func<Vector2, Color> Vertical(Color top, Color bottom, float y0, float y1) =>
        p => Color.Lerp(top, bottom, Math.Clamp((p.Y - y0) / (y1 - y0), 0f, 1f));

    private static Texture PaintVignette(string name, int width, int height)
    {
        var painter = new SpritePainter(width, height);
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        var half = new Vector2(width * 0.5f, height * 0.5f);
        // A constant distance of -1 gives a coverage of 0.5 + 1, clamped to 1, so every pixel is
        // painted and the colour function's alpha alone shapes the picture.
        painter.Fill(_ => -1f, p =>
        {
            // Distance from the middle, measured so that the edges of a portrait screen sit at 1.
            Vector2 d = (p - centre) / half;
            float edge = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            // The round term overtakes the edge term towards the corners: at a corner the length
            // is about 1.41, giving 1.18 against 1, while at the middle of an edge it gives only
            // 0.83. Taking the larger of the two rounds off the clear area.
            float round = d.Length() / 1.2f;
            // Clear up to 0.55 and full from 1. At 0.775 along one axis t is 0.5, and squaring it
            // below gives an alpha of 0.25 * 0.95, about 0.24, so the glow starts gently.
            float t = Math.Clamp((MathF.Max(edge, round) - 0.55f) / 0.45f, 0f, 1f);
            return new Color(1f, 0.12f, 0.08f, t * t * 0.95f);
        });
        return painter.ToTexture(name);
    }

    private static Texture PaintCoin(string name, int size)
    {
        var painter = new SpritePainter(size, size);
        // Lengths are laid out for a 128-pixel coin and multiplied by s, so the drawing scales
        // with size.
        float s = size / 128f;
        var c = new Vector2(size * 0.5f);
        var rim = new Color(0.78f, 0.47f, 0.04f);
        // The rim disc sits 2 lower than the face and is 3 larger: at size 128 it spans y = 5 to
        // 127 and the face 6 to 122. One pixel shows above and five below, which gives the coin
        // its thickness.
        painter.Fill(p => Circle(p, c + new Vector2(0f, 2f * s), 61f * s), rim);
        painter.Fill(p => Circle(p, c, 58f * s), Vertical(new Color(1f, 0.9f, 0.35f), new Color(0.98f, 0.66f, 0.1f), 6f * s, 122f * s));
        // The absolute value of a distance, less a half-width, turns an outline into a band: here
        // a ring from radius 41.5 to 46.5.
        painter.Fill(p => MathF.Abs(Circle(p, c, 44f * s)) - (2.5f * s), new Color(0.86f, 0.56f, 0.06f, 0.85f));
        // Limits both stars to the pixels around them. It must hold the larger reach of the two:
        // the star's top tip is 26 above the centre and the shadow's lower tips about 26 below,
        // within the 32 given.
        var starBox = (c, new Vector2(32f * s));
        Vector2[] shadow = StarCorners(c + new Vector2(0f, 4f * s), 27f * s, 12f * s, 5);
        painter.Fill(p => Polygon(p, shadow), new Color(0.8f, 0.5f, 0.05f, 0.9f), within: starBox);
        Vector2[] star = StarCorners(c + new Vector2(0f, 1f * s), 27f * s, 12f * s, 5);
        painter.Fill(p => Polygon(p, star), new Color(1f, 0.97f, 0.7f), within: starBox);
        // A soft crescent of light at the upper left, so the coin reads as round metal.
        painter.Fill(p => Subtract(Circle(p, c, 52f * s), Circle(p, c + new Vector2(9f, 11f) * s, 52f * s)), new Color(1f, 1f, 1f, 0.55f), 2f * s);
        return painter.ToTexture(name);
    }

    private static Texture PaintHand(string name)
    {
        var painter = new SpritePainter(192, 256);
        // The hand's silhouette, used three times: shifted and grown for the shadow, grown by 6
        // for the outline, and as it is for the fill. Subtracting a number from the distance
        // pushes the edge outwards by about that many pixels.
        float Shape(Vector2 p)
        {
            // The pointing finger, whose top is at y = 30 - 21 = 9. HandFingertip falls at x = 0.5
            // * 192 = 96 and y = 0.05 * 256 = 12.8 on this canvas, so moving the finger or
            // resizing the canvas means changing that pivot too.
            float d = Capsule(p, new Vector2(92f, 30f), new Vector2(92f, 150f), 21f);
            d = Union(d, RoundedBox(p, new Vector2(108f, 184f), new Vector2(52f, 46f), 28f));
            d = Union(d, Circle(p, new Vector2(124f, 136f), 20f));
            d = Union(d, Circle(p, new Vector2(146f, 146f), 19f));
            d = Union(d, Circle(p, new Vector2(160f, 164f), 17f));
            d = Union(d, Capsule(p, new Vector2(64f, 192f), new Vector2(36f, 150f), 18f));
            return d;
        }
        var outline = new Color(0.13f, 0.16f, 0.3f);
        // Subtracting (4, 6) from the point moves the shape right and down by that much; the
        // softness of 4 spreads its edge over four pixels.
        painter.Fill(p => Shape(p - new Vector2(4f, 6f)) - 7f, new Color(0f, 0f, 0.1f, 0.25f), 4f);
        painter.Fill(p => RoundedBox(p, new Vector2(112f, 230f), new Vector2(44f, 17f), 10f) - 6f, outline, within: (new Vector2(112f, 230f), new Vector2(52f, 25f)));
        painter.Fill(p => Shape(p) - 6f, outline);
        // The cuff goes in between the hand's outline and the hand's fill. It covers the dark band
        // the outline leaves below the palm, at y = 230 to 236, and the fill then covers the
        // cuff's upper part, so no line separates the two.
        painter.Fill(p => RoundedBox(p, new Vector2(112f, 230f), new Vector2(44f, 17f), 10f), new Color(0.33f, 0.62f, 0.98f), within: (new Vector2(112f, 230f), new Vector2(46f, 19f)));
        painter.Fill(Shape, Vertical(Color.White, new Color(0.88f, 0.9f, 0.97f), 20f, 230f));
        // Knuckle creases and a nail, drawn as thin lines of the outline's colour.
        painter.Fill(p => Capsule(p, new Vector2(112f, 150f), new Vector2(118f, 162f), 1.8f), outline.WithAlpha(0.6f), within: (new Vector2(115f, 156f), new Vector2(6f, 8f)));
        painter.Fill(p => Capsule(p, new Vector2(136f, 160f), new Vector2(140f, 168f), 1.8f), outline.WithAlpha(0.6f), within: (new Vector2(138f, 164f), new Vector2(5f, 6f)));
        painter.Fill(p => MathF.Abs(RoundedBox(p, new Vector2(92f, 28f), new Vector2(10f, 9f), 6f)) - 1.5f, outline.WithAlpha(0.35f), within: (new Vector2(92f, 28f), new Vector2(12f, 11f)));
        return painter.ToTexture(name);
    }

    private static Texture PaintRim(string name, int size)
    {
        var painter = new SpritePainter(size, size);
        var c = new Vector2(size * 0.5f);
        float s = size / 256f;
        painter.Fill(p => Circle(p, c, 124f * s), new Color(0.1f, 0.15f, 0.35f, 0.28f));
        painter.Fill(p => MathF.Abs(Circle(p, c, 118f * s)) - (5f * s), new Color(1f, 1f, 1f, 0.8f));
        painter.Fill(p => MathF.Abs(Circle(p, c, 78f * s)) - (1.5f * s), new Color(1f, 1f, 1f, 0.25f));
        // Four arrowheads, a quarter turn apart: i = 0 points up, as y grows downwards, then
        // right, down and left. For the first at size 256 the tip is (128, 22) and the base
        // corners are (141, 36) and (115, 36).
        for (int i = 0; i < 4; i++)
        {
            float angle = MathF.PI * 0.5f * i;
            var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            var side = new Vector2(-dir.Y, dir.X);
            Vector2 tip = c + (dir * 106f * s);
            Vector2[] arrow = { tip, tip - (dir * 14f * s) + (side * 13f * s), tip - (dir * 14f * s) - (side * 13f * s) };
            // Taking 1.5 off the distance grows the triangle and rounds its corners. The box is
            // centred halfway along the arrow, and its half-size of 16 covers the farthest reach
            // sideways, 13 + 1.5.
            painter.Fill(p => Polygon(p, arrow) - (1.5f * s), new Color(1f, 1f, 1f, 0.7f), within: (tip - (dir * 7f * s), new Vector2(16f * s)));
        }
        return painter.ToTexture(name);
    }

    private static Texture PaintKnob(string name, int size)
    {
        var painter = new SpritePainter(size, size);
        var c = new Vector2(size * 0.5f);
        float s = size / 128f;
        // A soft edge extends half its softness beyond the shape: at size 128 the shadow ends at
        // 64 + 5 + 56 + 3 = 128, exactly the canvas's lower edge. A larger offset or softness
        // would be cut off there.
        painter.Fill(p => Circle(p, c + new Vector2(0f, 5f * s), 56f * s), new Color(0f, 0.02f, 0.15f, 0.3f), 6f * s);
        painter.Fill(p => Circle(p, c, 54f * s), new Color(0.62f, 0.72f, 0.88f));
        painter.Fill(p => Circle(p, c - new Vector2(0f, 3f * s), 50f * s), Vertical(Color.White, new Color(0.84f, 0.89f, 0.97f), 10f * s, 110f * s));
        // The first disc minus a second one shifted right and down leaves a crescent of light at
        // the upper left.
        painter.Fill(p => Subtract(Circle(p, c - new Vector2(0f, 3f * s), 44f * s), Circle(p, c + new Vector2(6f, 10f) * s, 44f * s)), new Color(1f, 1f, 1f, 0.8f), 2f * s);
        return painter.ToTexture(name);
    }

    private static Texture PaintButton(string name, Color top, Color bottom, Color lip)
    {
        var painter = new SpritePainter(256, 128);
        var half = new Vector2(122f, 52f);
        // Shadow, lip and face share one size and differ only in height, ending at y = 124, 118
        // and 110, so eight pixels of lip show below the face. The left edge is at x = 6 and the
        // corner's curve ends at 6 + 44 = 50, short of the 56 in the border Create passes.
        painter.Fill(p => RoundedBox(p, new Vector2(128f, 72f), half, 44f), new Color(0f, 0f, 0.1f, 0.3f), 3f);
        painter.Fill(p => RoundedBox(p, new Vector2(128f, 66f), half, 44f), lip);
        painter.Fill(p => RoundedBox(p, new Vector2(128f, 58f), half, 44f), Vertical(top, bottom, 8f, 110f));
        painter.Fill(p => RoundedBox(p, new Vector2(128f, 30f), new Vector2(96f, 12f), 12f), new Color(1f, 1f, 1f, 0.35f));
        return painter.ToTexture(name);
    }

    private static Texture PaintPanel(string name, int size)
    {
        var painter = new SpritePainter(size, size);
        var c = new Vector2(size * 0.5f);
        // These sizes are plain pixels for the 256 that Create passes; size sets only the canvas
        // and the centre, so another value would not scale the shapes. The rounded corners end
        // within 66 pixels of the sides, inside the border of 80.
        painter.Fill(p => RoundedBox(p, c + new Vector2(0f, 8f), new Vector2(118f, 114f), 56f), new Color(0f, 0.02f, 0.15f, 0.35f), 10f);
        painter.Fill(p => RoundedBox(p, c, new Vector2(120f, 118f), 56f), new Color(0.52f, 0.74f, 0.97f));
        painter.Fill(p => RoundedBox(p, c, new Vector2(110f, 108f), 48f), Vertical(Color.White, new Color(0.86f, 0.93f, 1f), 20f, 236f));
        return painter.ToTexture(name);
    }

    private static Texture PaintPill(string name)
    {
        var painter = new SpritePainter(160, 80);
        painter.Fill(p => Capsule(p, new Vector2(40f, 40f), new Vector2(120f, 40f), 37f), new Color(0.03f, 0.05f, 0.16f, 0.78f));
        // The band runs from 34.5 - 2.5 = 32 to 37 around the axis, so its outer edge coincides
        // with that of the body painted before it.
        painter.Fill(p => MathF.Abs(Capsule(p, new Vector2(40f, 40f), new Vector2(120f, 40f), 34.5f)) - 2.5f, new Color(1f, 1f, 1f, 0.55f));
        return painter.ToTexture(name);
    }

    private static Texture PaintBar(string name)
    {
        var painter = new SpritePainter(128, 48);
        // The capsule spans x = 2 to 126 and y = 2 to 46, leaving a clear margin of two pixels for
        // the anti-aliased edge.
        painter.Fill(p => Capsule(p, new Vector2(24f, 24f), new Vector2(104f, 24f), 22f), Color.White);
        return painter.ToTexture(name);
    }

    private static Texture PaintBadge(string name, int size)
    {
        var painter = new SpritePainter(size, size);
        var c = new Vector2(size * 0.5f);
        float s = size / 128f;
        painter.Fill(p => Circle(p, c + new Vector2(0f, 4f * s), 58f * s), new Color(0f, 0f, 0.1f, 0.3f), 4f * s);
        painter.Fill(p => Circle(p, c, 58f * s), Color.White);
        // Covers the white disc up to radius 48 of 58, leaving a white ring ten pixels wide at
        // size 128.
        painter.Fill(p => Circle(p, c, 48f * s), new Color(0.85f, 0.85f, 0.85f));
        return painter.ToTexture(name);
    }

    private static Texture PaintRays(string name, int size)
    {
        var painter = new SpritePainter(size, size);
        var c = new Vector2(size * 0.5f);
        painter.Fill(_ => -1f, p =>
        {
            Vector2 d = p - c;
            float r = d.Length() / (size * 0.5f);
            float angle = MathF.Atan2(d.Y, d.X);
            // The absolute cosine of six times the angle peaks every 30 degrees, giving twelve
            // rays; the cube narrows them, as 0.5 becomes 0.125.
            float ray = MathF.Pow(MathF.Abs(MathF.Cos(angle * 6f)), 3f);
            float fade = Math.Clamp(1f - r, 0f, 1f);
            float glow = MathF.Max(0f, 1f - (r * 1.6f));
            // Rays fade to nothing at r = 1, so the corners stay clear, and the glow ends at r = 1
            // / 1.6 = 0.625. On a ray at r = 0.5 the alpha is 0.2 + 0.024; at the centre the sum
            // nears 1.4, hence the clamp.
            return new Color(1f, 0.95f, 0.6f, Math.Clamp((ray * fade * fade * 0.8f) + (glow * glow * 0.6f), 0f, 1f));
        });
        return painter.ToTexture(name);
    }

    private static Texture PaintRibbon(string name)
    {
        var painter = new SpritePainter(512, 160);
        // Painted in light greys, so that an image's colour tints it (blue for a win, red for a loss).
        var dark = new Color(0.62f, 0.66f, 0.74f);
        // Both ends come from the same numbers, mirrored by side about x = 256. Mirroring reverses
        // the winding of the corners, which Polygon accepts. The tails are painted first because
        // the front, spanning x = 60 to 452, has to cover their inner ends.
        foreach (float side in new[] { -1f, 1f })
        {
            // The tails: a notched band behind each end, and the fold that joins it to the front.
            float x = 256f + (side * 176f);
            Vector2[] tail =
            {
                new(x - (side * 20f), 62f), new(x + (side * 64f), 62f), new(x + (side * 38f), 100f), new(x + (side * 64f), 138f), new(x - (side * 20f), 138f),
            };
            painter.Fill(p => Polygon(p, tail), dark, within: (new Vector2(x + (side * 22f), 100f), new Vector2(44f, 40f)));
            Vector2[] fold = { new(x - (side * 20f), 110f), new(x - (side * 20f), 138f), new(x + (side * 6f), 110f) };
            painter.Fill(p => Polygon(p, fold), new Color(0.38f, 0.42f, 0.52f), within: (new Vector2(x - (side * 7f), 124f), new Vector2(14f, 14f)));
        }
        painter.Fill(p => RoundedBox(p, new Vector2(256f, 76f), new Vector2(196f, 40f), 14f), new Color(0f, 0f, 0.1f, 0.25f), 3f);
        painter.Fill(p => RoundedBox(p, new Vector2(256f, 70f), new Vector2(196f, 40f), 14f), Vertical(Color.White, new Color(0.8f, 0.83f, 0.9f), 30f, 110f));
        painter.Fill(p => RoundedBox(p, new Vector2(256f, 44f), new Vector2(176f, 8f), 8f), new Color(1f, 1f, 1f, 0.5f));
        return painter.ToTexture(name);
    }

    private static Texture PaintMelted(string name)
    {
        // What is left of a snowman that stood in the light: a puddle, a sagging lump with sad
        // coal eyes, the carrot and the hat fallen beside it.
        var painter = new SpritePainter(320, 220);
        var coal = new Color(0.1f, 0.1f, 0.14f);
        painter.Fill(p => Ellipse(p, new Vector2(160f, 178f), new Vector2(146f, 36f)), new Color(0.55f, 0.7f, 0.92f));
        painter.Fill(p => Ellipse(p, new Vector2(160f, 174f), new Vector2(138f, 30f)), Vertical(new Color(0.88f, 0.95f, 1f), new Color(0.72f, 0.84f, 0.98f), 146f, 204f));
        painter.Fill(p => Ellipse(p, new Vector2(120f, 166f), new Vector2(40f, 7f)), new Color(1f, 1f, 1f, 0.7f));
        // The lump joins two ellipses, and the added term flattens its foot: below y = 176 each
        // pixel down adds one more to the distance. On the centre line the upper ellipse would end
        // at 198; with the term the edge is where (y - 198) + (y - 176) = 0, at y = 187.
        painter.Fill(p => Union(Ellipse(p, new Vector2(160f, 140f), new Vector2(74f, 58f)), Ellipse(p, new Vector2(160f, 170f), new Vector2(100f, 20f))) + (p.Y > 176f ? (p.Y - 176f) : 0f),
            Vertical(Color.White, new Color(0.84f, 0.9f, 0.98f), 84f, 180f));
        foreach (float x in new[] { 136f, 184f })
        {
            painter.Fill(p => Circle(p, new Vector2(x, 130f), 8f), coal, within: (new Vector2(x, 130f), new Vector2(9f)));
            // Brows that droop outwards.
            float side = x < 160f ? -1f : 1f;
            painter.Fill(p => Capsule(p, new Vector2(x - (side * 10f), 108f), new Vector2(x + (side * 8f), 114f), 2.6f), coal, within: (new Vector2(x, 111f), new Vector2(14f, 8f)));
        }
        // With y growing downwards, the outer dots at 158 lie below the middle one at 151, so the
        // mouth turns down.
        Vector2[] mouth = { new(146f, 158f), new(153f, 153f), new(160f, 151f), new(167f, 153f), new(174f, 158f) };
        foreach (Vector2 dot in mouth)
        {
            painter.Fill(p => Circle(p, dot, 3.6f), coal, within: (dot, new Vector2(4f)));
        }
        Vector2[] carrot = { new(228f, 168f), new(290f, 186f), new(232f, 190f) };
        painter.Fill(p => Polygon(p, carrot) - 1f, new Color(1f, 0.5f, 0.1f), within: (new Vector2(258f, 180f), new Vector2(34f, 14f)));
        painter.Fill(p => Capsule(p, new Vector2(244f, 176f), new Vector2(248f, 186f), 1.2f), new Color(0.8f, 0.35f, 0.05f), within: (new Vector2(246f, 181f), new Vector2(4f, 7f)));
        Vector2[] crown = { new(26f, 152f), new(62f, 110f), new(104f, 136f), new(72f, 180f) };
        painter.Fill(p => Polygon(p, crown) - 3f, coal, within: (new Vector2(64f, 145f), new Vector2(44f, 40f)));
        painter.Fill(p => Capsule(p, new Vector2(28f, 182f), new Vector2(104f, 196f), 7f), coal, within: (new Vector2(66f, 189f), new Vector2(46f, 14f)));
        // The hat's band, painted after the crown and the brim so that its red lies over the dark
        // crown.
        painter.Fill(p => Polygon(p, new[] { new Vector2(40f, 158f), new Vector2(50f, 145f), new Vector2(92f, 170f), new Vector2(83f, 182f) }), new Color(0.85f, 0.12f, 0.16f), within: (new Vector2(66f, 163f), new Vector2(30f, 22f)));
        return painter.ToTexture(name);
    }

    private static Texture PaintBackdrop(string name, int width, int height)
    {
        var painter = new SpritePainter(width, height);
        painter.Fill(_ => -1f, Vertical(new Color(0.05f, 0.08f, 0.24f), new Color(0.3f, 0.44f, 0.74f), 0f, height * 0.7f));
        // The fixed seed gives the same stars at each painting. Every star takes four numbers in
        // turn, for x, y, radius and alpha, so an added or reordered draw changes the stars after
        // it.
        var random = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            var star = new Vector2(random.NextSingle() * width, random.NextSingle() * height * 0.6f);
            float r = 0.6f + (random.NextSingle() * 1.2f);
            // The alpha is drawn once per star, when the argument is evaluated, and not per pixel.
            // The stars' centres stay in the upper 60 percent of the picture, above the hills.
            painter.Fill(p => Circle(p, star, r), new Color(1f, 1f, 1f, 0.4f + (random.NextSingle() * 0.5f)), within: (star, new Vector2(r)));
        }
        // The ridge's height minus the pixel's y is negative below the ridge, so all beneath the
        // curve is filled. At height 480 this far ridge lies around 346, give or take 14, and the
        // nearer one, painted over it, around 384, give or take 18.
        painter.Fill(p => (height * 0.72f) + (MathF.Sin(p.X * 0.018f) * 14f) - p.Y, new Color(0.62f, 0.74f, 0.92f), 2f);
        painter.Fill(p => (height * 0.8f) + (MathF.Sin((p.X * 0.011f) + 2f) * 18f) - p.Y, Vertical(new Color(0.93f, 0.96f, 1f), new Color(0.78f, 0.86f, 0.97f), height * 0.75f, height));
        return painter.ToTexture(name);
    }
}
