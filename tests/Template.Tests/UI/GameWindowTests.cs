/*
 * Drives the game's windows through opening, closing and updates in a simulated UI world, and
 * checks their status, their animated pose and what they display. WindowKit builds a window, Init
 * prepares it, and then the test calls Open, Close or taps and steps time to see the result.
 * Status changes are collected from the window's event, so a skipped or repeated status shows up
 * in the list. Times are chosen a little before and after each animation's end, because the state
 * changes on a frame. Make and AssertPose let one theory cover four windows with different moving
 * parts.
 */
using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Template.UI;

public sealed class GameWindowTests
{
    private const WindowVisibilityStatus Opening = WindowVisibilityStatus.Opening;
    private const WindowVisibilityStatus Opened = WindowVisibilityStatus.Opened;
    private const WindowVisibilityStatus Closing = WindowVisibilityStatus.Closing;
    private const WindowVisibilityStatus Closed = WindowVisibilityStatus.Closed;

    /// <summary>A window made, initialised, and what its animation moves: closed after Init, opened, closed again.</summary>
    public static TheoryData<string, float[], float[], float[]> Windows => new()
    {
        // Win: panel scale, button scale.
        { "win", new[] { 0f, 0f }, new[] { 1f, 1f }, new[] { 0f, 0f } },
        // Lose: panel anchored y, button scale.
        { "lose", new[] { 700f, 0f }, new[] { 0f, 1f }, new[] { 700f, 0f } },
        // Level: level text anchored x and y (x taken from the progress widget).
        { "level", new[] { 0f, 350f }, new[] { 0f, -160f }, new[] { 0f, 350f } },
        // Currency: counter anchored x and y.
        { "currency", new[] { 350f, 0f }, new[] { 0f, 0f }, new[] { 300f, 0f } },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_window_opens_in_035_s_and_is_closed_only_after_its_02_s_closing(string kind, float[] afterInit, float[] opened, float[] closed)
    {
        using var world = new UiWorld();
        (WindowImpl window, Func<float[]> probe) = Make(world, kind);
        var heard = new List<WindowVisibilityStatus>();
        window.OnVisibilityStatusChanged += w => heard.Add(w.VisibilityStatus);
        AssertPose(afterInit, probe(), "after Init");

        // Opening takes 0.35 s: at 0.3 s it must still run, and at 0.4 s it must be over.
        window.Open();
        world.Seconds(0.3);
        Assert.Equal(Opening, window.VisibilityStatus);
        world.Seconds(0.1);
        Assert.Equal(Opened, window.VisibilityStatus);
        AssertPose(opened, probe(), "opened");

        window.Close();
        Assert.Equal(Closing, window.VisibilityStatus);
        // Closing takes 0.2 s: 0.15 s falls inside it and 0.25 s past it.
        world.Seconds(0.15);
        Assert.Equal(Closing, window.VisibilityStatus);
        world.Seconds(0.1);
        Assert.Equal(Closed, window.VisibilityStatus);
        // The closed pose is listed apart from the one after Init because they can differ: the
        // currency counter starts at x 350 but closes to 300.
        AssertPose(closed, probe(), "closed");
        Assert.Equal(new[] { Opening, Opened, Closing, Closed }, heard);
        Assert.False(window.Canvas!.Enabled);
    }

    [Fact]
    public void A_close_during_the_opening_takes_over_from_where_the_panel_stands()
    {
        using var world = new UiWorld();
        WinWindow win = WindowKit.Win(world);
        win.Init();
        var heard = new List<WindowVisibilityStatus>();
        win.OnVisibilityStatusChanged += w => heard.Add(w.VisibilityStatus);

        win.Open();
        // Less than a third of the 0.35 s opening, so the panel is caught partly grown.
        world.Seconds(0.1);
        float midway = win.WinRect!.Transform.LocalScale.X;
        win.Close();
        // One frame into the closing the scale must be at or below where the opening left it. A
        // closing that began from full size would read above midway and fail.
        world.Frame();
        float shrinking = win.WinRect.Transform.LocalScale.X;
        world.Seconds(0.3);

        Assert.InRange(midway, 0.2f, 0.9f);
        Assert.InRange(shrinking, 0.01f, midway);
        // Opened is absent: the interrupted opening must not run on and report its end.
        Assert.Equal(new[] { Opening, Closing, Closed }, heard);
        Assert.Equal(0f, win.WinRect.Transform.LocalScale.X);
    }

    [Fact]
    public void An_opening_during_the_closing_takes_over_too()
    {
        using var world = new UiWorld();
        LoseWindow lose = WindowKit.Lose(world);
        lose.Init();
        lose.Open();
        world.Seconds(0.5);

        lose.Close();
        world.Seconds(0.1);
        float midway = lose.LoseRect!.AnchoredPosition.Y;
        Assert.Equal(Closing, lose.VisibilityStatus);
        // Still closing: Open is ignored by the window's status, so the closing runs to its end.
        lose.Open();
        // With the 0.1 s before, 0.3 s have passed since Close, so the 0.2 s closing is over. Had
        // Open been accepted, the status would be Opening here.
        world.Seconds(0.2);

        Assert.InRange(midway, 1f, 699f);
        Assert.Equal(Closed, lose.VisibilityStatus);
        // From Closed the same call is accepted again, and 0.4 s covers the whole opening.
        lose.Open();
        world.Seconds(0.4);
        Assert.Equal(Opened, lose.VisibilityStatus);
        Assert.Equal(0f, lose.LoseRect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Tapping_the_next_button_twice_closes_the_win_window_once()
    {
        using var world = new UiWorld();
        WinWindow win = WindowKit.Win(world);
        win.Init();
        win.Open();
        world.Seconds(0.4);
        var heard = new List<WindowVisibilityStatus>();
        win.OnVisibilityStatusChanged += w => heard.Add(w.VisibilityStatus);
        // Measured once while the button has its full size, so both taps land on the same point.
        Vector2 button = Centre(win.NextButton!.Rect);
        int clicks = 0;
        // Counting clicks separately shows that the second tap reached the button, and that it was
        // the window that ignored it.
        win.NextButton.Button.OnClick.Add(() => clicks++);

        Tap(world, button);
        // The button shrinks but is still under the pointer, and stays tappable while closing.
        Tap(world, button);
        Assert.Equal(2, clicks);
        Assert.Equal(new[] { Closing }, heard);
        // The closing has already run during the frames of the taps, so another 0.2 s is enough to
        // finish it.
        world.Seconds(0.2);

        Assert.Equal(new[] { Closing, Closed }, heard);
    }

    [Fact]
    public void The_win_text_offers_the_reward_with_the_coin_sprite()
    {
        using var world = new UiWorld();
        WinWindow win = WindowKit.Win(world);
        win.Init();

        win.Setup(300);

        Assert.Equal("Get 300<sprite=\"coin\" name=\"coin\">", win.CoinValueText!.Value);
        // The markup must also be parsed into a sprite run, not just be present as text.
        Assert.Contains(win.CoinValueText.Runs, r => r.Kind == TextRunKind.Sprite && r.SpriteKey == "coin");
    }

    [Fact]
    public void The_currency_text_follows_the_currency()
    {
        using var world = new UiWorld();
        CurrencyWindow window = WindowKit.Currency(world);
        var coins = new CurrencyImpl("coins");
        // Set before Init, so the window has to show the present amount at once and not wait for a
        // change.
        coins.SetCurrency(1250);

        window.Init(coins);
        Assert.Equal("<sprite=\"coin\" name=\"coin\">  1250", window.CurrencyUI!.Text.Value);
        coins.GainCurrency(50);
        Assert.Equal("<sprite=\"coin\" name=\"coin\">  1300", window.CurrencyUI.Text.Value);

        // A destroyed counter lets go of the currency.
        world.Engine.Destroy(window.SceneObject);
        // The currency outlives its window. There is nothing to assert: a handler still attached
        // that failed on the destroyed text would throw here and fail the test.
        coins.GainCurrency(1);
    }

    [Fact]
    public void Coins_burst_from_the_centre_and_fly_into_the_counter_with_a_haptic_each()
    {
        using var world = new UiWorld();
        CurrencyWindow window = WindowKit.Currency(world, coins: 3);
        var haptics = new RecordingHaptics();
        window.Init(new CurrencyImpl("coins"), haptics);
        window.Open();
        // Waits out the opening, during which the counter slides in; its position read any sooner
        // would not be where the coins end.
        world.Seconds(0.5);
        Vector3 counter = window.CurrencyUI!.Transform.Position;

        window.PlayCoinAnim();
        Transform[] coins = window.SuccessCoinsParent!.Children.ToArray();
        Assert.All(coins, c => Assert.True(c.SceneObject.ActiveSelf));
        // The middle of a 1080 by 1920 screen is (540, 960).
        Assert.All(coins, c => Assert.Equal(new Vector3(540f, 960f, 0f), c.Position));
        world.Seconds(0.2);
        // After 0.2 s the coins are still bursting, and since the haptics belong to the arrival,
        // none may have played.
        Assert.Empty(haptics.Played);
        Assert.All(coins, c => Assert.True(c.Position.Y >= 960f - 1e-3f, $"a coin bursts upwards, is at {c.Position}"));
        world.Seconds(2.0);

        Assert.Equal(new[] { HapticTypes.LightImpact, HapticTypes.LightImpact, HapticTypes.LightImpact }, haptics.Played);
        // Each coin ends on the counter and shrunk to nothing, with a small allowance for rounding
        // in the position.
        Assert.All(coins, c => Assert.True(Vector3.Distance(counter, c.Position) < 1e-2f, $"a coin ended at {c.Position}, the counter is at {counter}"));
        Assert.All(coins, c => Assert.Equal(Vector3.Zero, c.LocalScale));
    }

    [Fact]
    public void A_currency_window_without_coin_images_plays_nothing()
    {
        using var world = new UiWorld();
        CurrencyWindow window = WindowKit.Currency(world, coins: 0);
        var haptics = new RecordingHaptics();
        window.Init(new CurrencyImpl("coins"), haptics);
        // Counted after Init, so tweens that belong to the window itself are included. Some may
        // end during the wait, so the count may fall but must not rise.
        int tweens = world.Engine.Tweens.Count;

        window.PlayCoinAnim();
        world.Seconds(2.0);

        Assert.Empty(haptics.Played);
        Assert.True(world.Engine.Tweens.Count <= tweens);
    }

    [Fact]
    public void The_level_window_shows_the_level_and_follows_the_counter()
    {
        using var world = new UiWorld();
        LevelWindow window = WindowKit.Level(world);
        var level = new LevelImpl("test");

        window.Init(level);
        Assert.Equal("Level 1", window.LevelUI!.LevelText.Value);
        // The same height that the Windows table expects of the level text once opened, already
        // known before Open.
        Assert.Equal(-160f, window.AnchorPosY);
        level.LevelUp();

        Assert.Equal("Level 2", window.LevelUI.LevelText.Value);
        // The progress widget shows the current level and the one after it, so both texts must
        // move on with the counter.
        Assert.Equal("2", window.LevelProgressUI!.CurrentLevelText!.DisplayText.Value);
        Assert.Equal("3", window.LevelProgressUI.NextLevelText!.DisplayText.Value);
    }

    /// <summary>
    /// Odd sizes are halved and rounded down: 1081 gives 540 and 2341 gives 1170. The orthographic
    /// size is half the visible height, so 960 shows 1920 units on 1920 pixels, one unit for each.
    /// </summary>
    [Theory]
    [InlineData(1081, 2341, 540f, 1170f, 1170f)]
    [InlineData(1080, 1920, 540f, 960f, 960f)]
    [InlineData(541, 961, 270f, 480f, 480f)]
    public void The_tutorial_camera_maps_one_world_unit_to_one_pixel(int width, int height, float x, float y, float halfHeight)
    {
        using var world = new UiWorld(width, height);
        TutoWindow window = WindowKit.Tuto(world, out _, out var camera);
        window.Init();

        window.SetCamera();

        Assert.Equal(new Vector3(x, y, -100f), camera.Transform.Position);
        Assert.Equal(halfHeight, camera.OrthographicSize);
    }

    [Fact]
    public void The_tutorial_window_opens_and_closes_at_once_with_its_camera_and_hand()
    {
        using var world = new UiWorld();
        TutoWindow window = WindowKit.Tuto(world, out TutoJoystickUI hand, out var camera);
        window.Init();
        Assert.Same(hand, window.Tuto);

        // This window has no animation, so the status is checked without stepping a frame.
        window.Open();
        Assert.Equal(Opened, window.VisibilityStatus);
        Assert.True(camera.Enabled);
        Assert.True(hand.Trail!.Trail!.Enabled);
        // Lets the hand move first; its position at Close is then compared after another 0.2 s,
        // which shows that the movement stopped.
        world.Seconds(0.2);
        Vector2 moving = hand.Rect.AnchoredPosition;

        window.Close();
        Assert.Equal(Closed, window.VisibilityStatus);
        Assert.False(camera.Enabled);
        Assert.False(hand.Trail.Trail.Enabled);
        Assert.False(hand.Trail.OutlineTrail!.Enabled);
        world.Seconds(0.2);
        Assert.Equal(moving, hand.Rect.AnchoredPosition);
    }

    [Fact]
    public void The_splash_is_full_after_1_s_and_closed_after_21_s_without_ever_reporting_opened()
    {
        using var world = new UiWorld();
        TransitionScreenWindow window = WindowKit.Transition(world, fullAlpha: 255, endAlpha: 0);
        window.Init();
        // Starts as NaN so that an event that does not fire fails the time checks below, where
        // zero might pass for a time.
        double full = double.NaN;
        double closedAt = double.NaN;
        var heard = new List<WindowVisibilityStatus>();
        window.OnFullSplashScreen += () => full = world.Engine.Clock.TimeAsDouble;
        window.OnClosedSplashScreen += () => closedAt = world.Engine.Clock.TimeAsDouble;
        window.OnVisibilityStatusChanged += w => heard.Add(w.VisibilityStatus);
        Image image = window.SplashImage!.SplashImage!;
        double start = world.Engine.Clock.TimeAsDouble;

        window.Open();
        // Two frames beyond the second, so the full moment has passed however the steps round. The
        // next 1.2 s lead past the closing at 2.1 s.
        world.Seconds(1.0 + (2.0 / 60.0));
        Assert.Equal(1f, image.Opacity);
        world.Seconds(1.2);

        // Events land on frames of about 0.017 s, so the first time may be off by roughly one
        // frame and the later one by two.
        Assert.Equal(1.0, full - start, 0.02);
        Assert.Equal(2.1, closedAt - start, 0.04);
        Assert.Equal(new[] { Opening, Closing, Closed }, heard);
        Assert.Equal(0f, image.Opacity);
        Assert.Equal(0.2f, image.Color.R);
    }

    [Fact]
    public void The_splash_fades_to_its_end_opacity_before_closing()
    {
        using var world = new UiWorld();
        // The opacities are given out of 255: 204 / 255 = 0.8 and 51 / 255 = 0.2.
        TransitionScreenWindow window = WindowKit.Transition(world, fullAlpha: 204, endAlpha: 51);
        window.Init();
        Image image = window.SplashImage!.SplashImage!;
        float beforeClose = float.NaN;
        // The opacity has to be read inside the handler, at the moment Closing is reported,
        // because the closing goes on to bring it to 0.
        window.OnVisibilityStatusChanged += w =>
        {
            if (w.VisibilityStatus == Closing)
            {
                beforeClose = image.Opacity;
            }
        };
        float atFull = float.NaN;
        window.OnFullSplashScreen += () => atFull = image.Opacity;

        window.Open();
        world.Seconds(2.5);

        Assert.Equal(0.8f, atFull, 4);
        Assert.Equal(0.2f, beforeClose, 4);
        Assert.Equal(0f, image.Opacity);
    }

    /// <summary>
    /// Builds and initialises the window and returns a probe that reads the live pose at each call.
    /// The probe's values must keep the order of the matching row in Windows. Level and currency
    /// need a counter for Init, which is why the calls differ.
    /// </summary>
    private static (WindowImpl Window, Func<float[]> Probe) Make(UiWorld world, string kind)
    {
        switch (kind)
        {
            case "win":
            {
                WinWindow w = WindowKit.Win(world);
                w.Init();
                return (w, () => new[] { w.WinRect!.Transform.LocalScale.X, w.NextButton!.Rect.Transform.LocalScale.X });
            }
            case "lose":
            {
                LoseWindow w = WindowKit.Lose(world);
                w.Init();
                return (w, () => new[] { w.LoseRect!.AnchoredPosition.Y, w.RetryButton!.Rect.Transform.LocalScale.X });
            }
            case "level":
            {
                LevelWindow w = WindowKit.Level(world);
                w.Init(new LevelImpl("test"));
                return (w, () => new[] { w.LevelUI!.Rect.AnchoredPosition.X, w.LevelUI.Rect.AnchoredPosition.Y });
            }
            // Takes "currency", and would take a misspelt kind too, so a new window needs its own
            // case.
            default:
            {
                CurrencyWindow w = WindowKit.Currency(world);
                w.Init(new CurrencyImpl("coins"));
                return (w, () => new[] { w.CurrencyUI!.Rect.AnchoredPosition.X, w.CurrencyUI.Rect.AnchoredPosition.Y });
            }
        }
    }

    /// <summary>
    /// The lengths are compared first, so a probe with too few or too many values fails clearly.
    /// Values may differ by less than 0.001, since animated floats need not end exactly on target.
    /// </summary>
    private static void AssertPose(float[] expected, float[] actual, string when)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(MathF.Abs(expected[i] - actual[i]) < 1e-3f, $"{when}: value {i} is {actual[i]}, expected {expected[i]}");
        }
    }

    /// <summary>
    /// The middle in screen coordinates, which is what a pointer press needs: x 100 with width 40
    /// gives 120.
    /// </summary>
    private static Vector2 Centre(RectTransform rect)
    {
        UiRect r = rect.ScreenRect;
        return new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
    }

    /// <summary>
    /// Press and release take separate frames, so a tap also moves the world's time on and running
    /// animations advance with it.
    /// </summary>
    private static void Tap(UiWorld world, Vector2 at)
    {
        world.PressFrame(at);
        world.ReleaseFrame();
    }
}
