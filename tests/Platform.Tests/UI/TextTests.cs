/*
 * Checks how a UI text turns its string into runs of letters and sprites, and how its layout
 * places them as pieces on lines. The parser tests call RichText directly; the others build a
 * label in a headless UiScene through Label and read its layout, runs or value back. Labels have
 * font size 40 and a centred pivot, so expected positions are measured from the middle of the
 * rectangle. Widths come from the headless measurer until a test swaps in FixedMeasurer.
 */
using System.Numerics;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Platform.UI;

public sealed class TextTests
{
    /// <summary>
    /// Expected runs are written in the notation of Describe, where - stands for null and -1 for no
    /// index given. A bare number after the equals sign is read as the index, so &lt;sprite=3&gt;
    /// gives S:-/-/3, while a quoted value is read as the asset. The tint attribute is dropped, and
    /// spaces beside a tag stay in the text run.
    /// </summary>
    public static TheoryData<string, string[]> Markup => new()
    {
        { "Get 300<sprite=\"coin\" name=\"coin\">", ["T:Get 300", "S:coin/coin/-1"] },
        { "<sprite=\"coin\" name=\"coin\">  1250", ["S:coin/coin/-1", "T:  1250"] },
        { "<sprite name='gem'>", ["S:-/gem/-1"] },
        { "a<sprite=3>b", ["T:a", "S:-/-/3", "T:b"] },
        { "<sprite index=2 tint=1>", ["S:-/-/2"] },
        { "<SPRITE=\"coin\">", ["S:coin/-/-1"] },
        { "1 < 2 and <b>bold</b>", ["T:1 < 2 and <b>bold</b>"] },     // other tags stay letters
        { "<sprite=\"coin\" name=\"coin\"", ["T:<sprite=\"coin\" name=\"coin\""] },   // unclosed
        { "<sprite>", ["T:<sprite>"] },                                   // names no sprite
        { "<spritesheet=\"x\">", ["T:<spritesheet=\"x\">"] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Sprite_markup_is_read_into_runs(string text, string[] expected)
    {
        string[] runs = RichText.Parse(text).Select(Describe).ToArray();

        Assert.Equal(expected, runs);
    }

    [Fact]
    public void Stripping_sprites_leaves_the_letters()
    {
        Assert.Equal("Get 300", RichText.StripSprites("Get 300<sprite=\"coin\" name=\"coin\">"));
    }

    [Fact]
    public void The_layout_places_letters_and_the_sprite_in_one_line()
    {
        using var ui = new UiScene();
        Text text = Label(ui, new Vector2(1000f, 100f), "Get 300<sprite=\"coin\" name=\"coin\">", TextAlignment.Center);

        TextLayout layout = text.Layout;

        Assert.Equal(1, layout.LineCount);
        Assert.Equal(2, layout.Pieces.Length);
        TextPiece letters = layout.Pieces[0];
        TextPiece coin = layout.Pieces[1];
        // Headless: 6 letters of 0.55 and a space of 0.3 font sizes; a square sprite.
        Assert.Equal("Get 300", letters.Text);
        // 3.6 is 6 x 0.55 + 0.3, which makes the letters 144 wide. With the 40-wide coin the line
        // is 184, so it runs from -92 to 92 and the coin starts at 52.
        Assert.Equal(40f * 3.6f, letters.Width, 3);
        Assert.Equal(TextRunKind.Sprite, coin.Kind);
        Assert.Equal("coin", coin.Run.SpriteKey);
        // No sprite is registered for the key here, yet the piece still takes its width in the
        // line.
        Assert.Null(coin.Sprite);
        Assert.Equal(40f, coin.Width, 3);
        Assert.Equal(letters.X + letters.Width, coin.X, 3);
        // Centred: the line's middle is the rectangle's middle (the pivot).
        Assert.Equal(0f, letters.X + ((letters.Width + coin.Width) * 0.5f), 3);
        Assert.Equal(-20f, letters.Y, 3);
    }

    /// <summary>
    /// The heights agree with a 48-unit line whose piece sits 4 above the line's bottom: 50 - 48 +
    /// 4 = 6 at the top, -50 + 4 = -46 at the bottom, and -24 + 4 = -20 for a centred line. "Abcd"
    /// is 4 x 0.55 x 40 = 88 wide, so at the right edge it starts at 412.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, -500f, 6f)]
    [InlineData(TextAlignment.BottomRight, 500f - (40f * 2.2f), -50f + 4f)]
    public void Alignment_puts_the_line_at_the_rectangle_edges(TextAlignment alignment, float x, float y)
    {
        using var ui = new UiScene();
        Text text = Label(ui, new Vector2(1000f, 100f), "Abcd", alignment);

        TextPiece piece = Assert.Single(text.Layout.Pieces.ToArray());

        Assert.Equal(x, piece.X, 3);
        Assert.Equal(y, piece.Y, 3);
    }

    [Fact]
    public void Long_texts_wrap_at_spaces_and_line_breaks_are_kept()
    {
        using var ui = new UiScene();
        // 40-unit font: "aaaa" is 88 wide, a space 12; 200 units hold two words per line.
        Text text = Label(ui, new Vector2(200f, 400f), "aaaa aaaa aaaa\nb", TextAlignment.TopLeft);

        string[] lines = text.Layout.Pieces.ToArray().Select(p => $"{p.Line}:{p.Text}").ToArray();

        // Two words take 88 + 12 + 88 = 188 units and a third would need 288. The space at the
        // wrap belongs to neither line.
        Assert.Equal(new[] { "0:aaaa aaaa", "1:aaaa", "2:b" }, lines);
        text.WordWrap = false;
        Assert.Equal(2, text.Layout.LineCount);
    }

    [Fact]
    public void The_layout_is_kept_until_something_it_depends_on_changes()
    {
        using var ui = new UiScene();
        Text text = Label(ui, new Vector2(400f, 100f), "Level 1", TextAlignment.Center);
        TextLayout first = text.Layout;

        Assert.Same(first, text.Layout);
        text.RectTransform.AnchoredPosition = new Vector2(30f, 0f);
        // Piece positions are relative to the rectangle, so moving it leaves the same layout
        // object valid; a new text, size or measurer does not.
        Assert.Same(first, text.Layout);

        text.Value = "Level 2";
        TextLayout second = text.Layout;
        Assert.NotSame(first, second);
        text.RectTransform.SizeDelta = new Vector2(500f, 100f);
        Assert.NotSame(second, text.Layout);

        var measurer = new FixedMeasurer();
        ui.Ui.TextMeasurer = measurer;
        Assert.Equal(7 * 10f, text.Layout.Pieces[0].Width, 3);
    }

    [Fact]
    public void A_registered_inline_sprite_is_placed_with_its_shape()
    {
        using var ui = new UiScene();
        // 4 x 2 pixels at four bytes each take 32 bytes. The 2:1 shape is what later turns the
        // 40-unit square into a piece 80 wide.
        var texture = Snowdrift.Platform.Rendering.Texture.FromPixels("coins", 4, 2, new byte[32]);
        var coin = new Snowdrift.Platform.Rendering.Sprite("coin", texture, new System.Drawing.RectangleF(0f, 0f, 4f, 2f));
        Text text = Label(ui, new Vector2(1000f, 100f), "<sprite=\"coin\" name=\"coin\">  1250", TextAlignment.Left);
        // This read also builds the layout before the sprite is known, so the checks below show
        // that registering one refreshes a layout already in use.
        Assert.Equal(40f, text.Layout.Pieces[0].Width, 3);

        ui.Ui.SetInlineSprite(coin);

        TextPiece piece = text.Layout.Pieces[0];
        Assert.Same(coin, piece.Sprite);
        Assert.Equal(80f, piece.Width, 3);
        Assert.Equal(80f, text.Layout.Pieces[1].X - piece.X, 3);
    }

    [Fact]
    public void Characters_set_in_place_read_back_lay_out_and_clone_as_the_string_would()
    {
        using var ui = new UiScene();
        Text text = Label(ui, new Vector2(1000f, 100f), "x1", TextAlignment.Center);
        text.SetValue("<sprite=\"coin\" name=\"coin\">  1250");

        Assert.Equal(["S:coin/coin/-1", "T:  1250"], text.Runs.Select(Describe));
        Assert.Equal("<sprite=\"coin\" name=\"coin\">  1250", text.Value);
        string shown = text.Value;
        text.SetValue("<sprite=\"coin\" name=\"coin\">  1250");
        // Setting equal characters keeps the string built by the earlier read instead of making a
        // new one.
        Assert.Same(shown, text.Value);

        // A longer text, then one set before anything read the last: the clone shows the latest.
        text.SetValue(new string('9', 40));
        text.SetValue("12");
        Text copy = ui.Engine.Clone(text.SceneObject).GetComponent<Text>()!;
        Assert.Equal("12", copy.Value);
        Assert.Equal("12", text.Value);
        Assert.Equal(["T:12"], text.Runs.Select(Describe));

        // A string set afterwards wins over the characters set before it.
        text.SetValue("77");
        text.Value = "done";
        Assert.Equal("done", text.Value);
    }

    private static Text Label(UiScene ui, Vector2 size, string value, TextAlignment alignment)
    {
        Text text = ui.Rect("label", size).SceneObject.AddComponent<Text>();
        text.FontSize = 40f;
        text.Alignment = alignment;
        text.Value = value;
        return text;
    }

    private static string Describe(TextRun r) => r.Kind == TextRunKind.Text
        ? $"T:{r.Text}"
        : $"S:{r.SpriteAsset ?? "-"}/{r.SpriteName ?? "-"}/{r.SpriteIndex}";

    private sealed class FixedMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Counts a space like a letter and ignores the font size, so a width from here can't be
        /// mistaken for one of the headless measurer.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> letters, float fontSize) => letters.Length * 10f;

        public float LineHeight(float fontSize) => fontSize;

        public float SpriteWidth(in TextRun sprite, float fontSize) => fontSize * 2f;
    }
}
