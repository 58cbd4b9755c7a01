/*
 * Checks single widgets and their arithmetic, without the gallery scene. Tests that need an engine
 * build a UiWorld, create the widget there, call it directly and step frames of 1/60 s to let its
 * animation run. The percentage format and the hand's curve are static functions and are tested
 * without a world. No state is shared, so the tests can run in any order.
 */
using System.Numerics;
using Orvane.Kit.BaseKit.Utils;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Template.UI;

public sealed class WidgetTests
{
    [Fact]
    public void The_bar_shows_the_percentage_at_once_while_the_fills_follow_for_01_s()
    {
        using var world = new UiWorld();
        ProgressBarUI bar = WindowKit.Bar(world, world.Root);
        // Sets the fill without an animation, which gives the next call a known start of 0.2.
        bar.SetProgessionRaw(0.2f);

        bar.SetProgression(0.456f);
        Assert.Equal("46%", bar.ProgressionText!.Value);
        // No frame has run yet, so the fill still stands at its start although the text has
        // already changed.
        Assert.Equal(0.2f, bar.ProgressionImage!.FillAmount);
        // Two frames are 0.033 s, about a third of the 0.1 s fill, so the value read next must lie
        // strictly between 0.2 and 0.456.
        world.Frame();
        world.Frame();
        float midway = bar.ProgressionImage.FillAmount;
        world.Seconds(0.1);

        Assert.InRange(midway, 0.21f, 0.45f);
        Assert.Equal(0.456f, bar.ProgressionImage.FillAmount, 5);
        Assert.Equal(0.456f, bar.TransparentImageFill!.FillAmount, 5);
        // The empty part is the complement of the filled part: 1 - 0.456 = 0.544.
        Assert.Equal(0.544f, bar.TransparentImageEmpty!.FillAmount, 5);
    }

    [Fact]
    public void A_progression_of_0_jumps_to_empty_and_cancels_the_fills_under_way()
    {
        using var world = new UiWorld();
        ProgressBarUI bar = WindowKit.Bar(world, world.Root);
        bar.SetProgression(0.8f);
        // Leaves the fill towards 0.8 unfinished, so that there is something to cancel.
        world.Frame();
        world.Frame();

        bar.SetProgression(0f);
        Assert.Equal("0%", bar.ProgressionText!.Value);
        Assert.Equal(0f, bar.ProgressionImage!.FillAmount);
        Assert.Equal(1f, bar.TransparentImageEmpty!.FillAmount);
        // Twice the length of a fill. One that had not been cancelled would by now have carried
        // the values to 0.8.
        world.Seconds(0.2);

        Assert.Equal(0f, bar.ProgressionImage.FillAmount);
        Assert.Equal(0f, bar.TransparentImageFill!.FillAmount);
        Assert.Equal(1f, bar.TransparentImageEmpty.FillAmount);
    }

    [Fact]
    public void A_new_progression_first_finishes_the_fill_under_way()
    {
        using var world = new UiWorld();
        ProgressBarUI bar = WindowKit.Bar(world, world.Root);
        bar.SetProgression(0.5f);
        world.Frame();
        world.Frame();

        bar.SetProgression(0.9f);
        // Only two frames of the first fill have run, so reaching 0.5 here means that the new call
        // completed it before starting its own.
        Assert.Equal(0.5f, bar.ProgressionImage!.FillAmount, 5);
        world.Seconds(0.15);

        Assert.Equal(0.9f, bar.ProgressionImage.FillAmount, 5);
    }

    /// <summary>
    /// The nearest percent is shown: 45.6 becomes 46 and 99.4 becomes 99. The row for 0.005 fixes
    /// the halfway case, where half a percent goes up to 1 and not to the even 0.
    /// </summary>
    [Theory]
    [InlineData(0.456f, "46%")]
    [InlineData(0f, "0%")]
    [InlineData(1f, "100%")]
    [InlineData(0.005f, "1%")]
    [InlineData(0.994f, "99%")]
    public void Percent_texts_are_the_nearest_whole_percent(float progression, string text) =>
        Assert.Equal(text, ProgressBarUI.FormatPercent(progression));

    [Fact]
    public void The_level_progress_widget_follows_the_level_and_its_progression()
    {
        using var world = new UiWorld();
        LevelWindow window = WindowKit.Level(world);
        var level = new LevelImpl("test");
        // Levels count from 0 inside and from 1 on the screen, so level 4 is shown as 5 with 6 as
        // the next.
        level.SetLevel(4);
        level.SetProgression(0.25f);
        LevelProgressUI widget = window.LevelProgressUI!;

        widget.Init(level);
        Assert.Equal(("5", "6", "25%"), (widget.CurrentLevelText!.DisplayText.Value, widget.NextLevelText!.DisplayText.Value, widget.ProgressBar!.ProgressionText!.Value));
        // No frame has run since Init, so Init sets the fill at once; only later changes are
        // animated.
        Assert.Equal(0.25f, widget.ProgressBar.ProgressionImage!.FillAmount);

        level.SetProgression(0.5f);
        world.Seconds(0.2);
        Assert.Equal(0.5f, widget.ProgressBar.ProgressionImage.FillAmount, 5);
        // Going up a level also puts the progression back to 0, which the bar shows without an
        // animation.
        level.LevelUp();
        Assert.Equal(("6", "7", "0%"), (widget.CurrentLevelText.DisplayText.Value, widget.NextLevelText.DisplayText.Value, widget.ProgressBar.ProgressionText.Value));
    }

    /// <summary>
    /// The negative rows matter for code that writes digits by hand: int.MinValue has no positive
    /// counterpart in an int, so changing its sign would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(123456, "123456")]
    [InlineData(-5, "-5")]
    [InlineData(int.MinValue, "-2147483648")]
    public void The_counter_shows_the_coin_two_spaces_and_the_amount(int amount, string digits)
    {
        using var world = new UiWorld();
        CurrencyUI counter = WindowKit.Currency(world).CurrencyUI!;

        counter.SetCurrencyText(amount);
        // Keeps the reference itself, because the last assertion compares the string object and
        // not just its characters.
        string shown = counter.Text.Value;
        counter.SetCurrencyText(amount);

        Assert.Equal(CurrencyUI.CoinSprite + "  " + digits, shown);
        // The same amount again keeps the text shown: nothing new for the markup to read.
        Assert.Same(shown, counter.Text.Value);
    }

    [Fact]
    public void Null_arguments_are_refused_with_the_precondition_message()
    {
        using var world = new UiWorld();
        LevelWindow level = WindowKit.Level(world);
        CurrencyWindow currency = WindowKit.Currency(world);
        WinWindow win = WindowKit.Win(world);
        // Each call is stored as a delegate with a name, so that a failure tells which method
        // accepted null or used another message.
        var refusals = new (string What, Action Call)[]
        {
            ("LevelWindow.Init", () => level.Init(null)),
            ("CurrencyWindow.Init", () => currency.Init(null)),
            ("ButtonUI.Init", () => win.NextButton!.Init(null)),
            ("DisplayUI.SetDisplay", () => level.LevelProgressUI!.CurrentLevelText!.SetDisplay(null)),
            ("LevelUI.Init", () => level.LevelUI!.Init(null)),
            ("LevelProgressUI.Init", () => level.LevelProgressUI!.Init(null)),
            ("CurrencyUI.Init", () => currency.CurrencyUI!.Init(null)),
        };

        foreach ((string what, Action call) in refusals)
        {
            // ThrowsAny accepts any exception type; the message compared on the next line is what
            // identifies the refusal.
            Exception e = Assert.ThrowsAny<Exception>(call);
            Assert.True(e.Message == Precondition.NullMessage, $"{what}: {e.Message}");
        }
        // A refused Init leaves the window as it was: never initialised.
        Assert.Equal(WindowVisibilityStatus.Opening, level.VisibilityStatus);
    }

    [Fact]
    public void Each_button_init_adds_one_more_listener()
    {
        using var world = new UiWorld();
        WinWindow win = WindowKit.Win(world);
        int calls = 0;

        // Init adds its action and does not replace an earlier one, so code that calls it twice on
        // a button gets both actions from one click.
        win.NextButton!.Init(() => calls++);
        win.NextButton.Init(() => calls++);
        win.NextButton.Button.Click();

        Assert.Equal(2, calls);
    }

    [Fact]
    public void The_joystick_hand_traces_a_figure_of_eight_every_133_s_through_the_centre_twice()
    {
        const float radius = 200f;
        const float speed = 1.5f;
        // The angle is t x pi x speed and the curve repeats after 2 pi, so a loop takes 2 / 1.5 =
        // 1.33 s.
        float period = 2f / speed;
        int throughCentre = 0;
        float widest = 0f;
        // i = 400 is left out because it is the same point as i = 0. As 400 is a multiple of four,
        // the quarter turns at 0, 100, 200 and 300 are sampled, and neighbouring samples near the
        // centre lie far more than 0.001 apart, so each crossing counts once.
        for (int i = 0; i < 400; i++)
        {
            float t = period * i / 400f;
            Vector2 p = TutoJoystickUI.Lemniscate(radius, t * MathF.PI * speed);
            Vector2 q = TutoJoystickUI.Lemniscate(radius, (t + period) * MathF.PI * speed);
            Assert.True(Vector2.Distance(p, q) < 1e-2f, $"at {t} s the next loop is elsewhere: {p} then {q}");
            if (p.Length() < 1e-3f)
            {
                throughCentre++;
            }
            widest = MathF.Max(widest, MathF.Abs(p.X));
        }

        Assert.Equal(2, throughCentre);
        Assert.Equal(radius, widest, 3);
    }

    [Fact]
    public void The_joystick_hand_moves_with_game_time_until_hidden()
    {
        using var world = new UiWorld();
        WindowKit.Tuto(world, out TutoJoystickUI hand, out _);

        hand.Show();
        world.Seconds(0.5);
        // The position follows the engine's clock and not the time since Show, so the test can
        // work out the expected point from the clock alone.
        float a = world.Engine.Clock.Time * MathF.PI * hand.Speed;
        Assert.True(Vector2.Distance(TutoJoystickUI.Lemniscate(hand.Radius, a), hand.Rect.AnchoredPosition) < 1e-3f);
        hand.Hide();
        Vector2 stopped = hand.Rect.AnchoredPosition;
        world.Seconds(0.3);

        Assert.Equal(stopped, hand.Rect.AnchoredPosition);
        Assert.False(hand.Trail!.Trail!.Enabled);
    }

    [Fact]
    public void Trails_keep_their_look_on_a_smaller_screen_and_start_fresh_each_showing()
    {
        using var world = new UiWorld(540, 960);
        WindowKit.Tuto(world, out TutoJoystickUI hand, out _);
        TrailRenderer trail = hand.Trail!.Trail!;
        // Set before Show, because Show scales these values to the screen. At half the reference
        // width 30 becomes 15 and 4 becomes 2.
        trail.StartWidth = 30f;
        trail.MinVertexDistance = 4f;

        hand.Show();
        world.Seconds(0.3);
        Assert.True(trail.PointCount > 0);
        hand.Hide();
        // Hide drops the points, so the next showing does not begin with a line from the old
        // place.
        Assert.Equal(0, trail.PointCount);
        hand.Show();

        Assert.Equal(0, trail.PointCount);
        // This is the second showing, and the width is 15 and not 7.5: the scale is applied to the
        // first value, not to the result of the last showing.
        Assert.Equal(15f, trail.StartWidth);
        Assert.Equal(2f, trail.MinVertexDistance);
    }

    [Fact]
    public void Trails_shown_and_hidden_again_allocate_nothing()
    {
        // The hand shows in the menu and hides at the first touch of every level.
        using var world = new UiWorld(540, 960);
        WindowKit.Tuto(world, out TutoJoystickUI hand, out _);
        TutoTrailUI trails = hand.Trail!;
        // One round before measuring, so that work done only the first time is not counted.
        trails.Show();
        trails.Hide();

        // The smallest of three rounds is kept. A stray allocation in one round does no harm,
        // while one made by each Show or Hide appears in all three.
        long fewest = long.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            trails.Show();
            trails.Hide();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
    }

    [Fact]
    public void The_swerve_hand_swings_and_restarts_from_the_left_after_hide()
    {
        using var world = new UiWorld();
        RectTransform rect = world.Rect("Hand", new Vector2(120f, 160f));
        TutoSwerveUI hand = rect.SceneObject.AddComponent<TutoSwerveUI>();

        hand.Show();
        // Show itself puts the hand at the left end, before any frame has run.
        Assert.Equal(new Vector2(-300f, 0f), rect.AnchoredPosition);
        // 45 frames of 1/60 s: the end of the first way across.
        world.Seconds(0.75);
        Assert.InRange(rect.AnchoredPosition.X, 299f, 300f);
        // At 0.75 s for each way, 0.4 s is a little over half of the way back, so the hand must be
        // near the middle.
        world.Seconds(0.4);
        Assert.InRange(rect.AnchoredPosition.X, -200f, 200f);

        hand.Hide();
        float stopped = rect.AnchoredPosition.X;
        world.Seconds(0.2);
        Assert.Equal(stopped, rect.AnchoredPosition.X);
        hand.Show();
        Assert.Equal(-300f, rect.AnchoredPosition.X);
        world.Frame();
        world.Frame();
        // Two frames after the restart the hand has left the end by at most 40 units. Had it gone
        // on from where it stopped, it would be elsewhere.
        Assert.InRange(rect.AnchoredPosition.X, -300f, -260f);
    }
}
