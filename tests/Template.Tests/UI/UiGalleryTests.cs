/*
 * Loads the interface content and runs the gallery scene in a headless engine, checking states,
 * layout, pointer handling, text sizes and drawing order. Most tests open a Gallery, step its host
 * so that the windows can animate, then read the windows through the driver or through scene paths
 * under UICanvas. The rectangle helpers at the end bring everything into screen space, where Y
 * grows upwards and a rectangle's X and Y are its lower left corner. Nothing moves between steps,
 * so a test must step the host after an action before it reads the result.
 */
using System.Numerics;
using Orvane.PrototypeTemplate;
using Orvane.PrototypeTemplate.Art;
using Orvane.PrototypeTemplate.Gallery;
using Snowdrift.Platform;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Template.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others in the same collection.
/// </summary>
[Collection(JoystickInstance.Name)]
public sealed class UiGalleryTests
{
    /// <summary>
    /// One row per content file, given as a path under the content root. The last row is a scene,
    /// the others are templates. A new interface file is checked here only once its path is added.
    /// </summary>
    public static TheoryData<string> Templates => new()
    {
        "templates/ui/level-window.json",
        "templates/ui/currency-window.json",
        "templates/ui/win-window.json",
        "templates/ui/lose-window.json",
        "templates/ui/transition-window.json",
        "templates/ui/tuto-window.json",
        "templates/ui/tuto-swerve-window.json",
        "templates/ui/tuto-hand.json",
        "templates/ui/joystick.json",
        "scenes/ui-gallery.json",
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_interface_file_loads(string file)
    {
        // No engine is created: the types and the sprites registered by NewLoader are enough for
        // the check.
        ContentLoader loader = NewLoader();

        // There is no assertion because the test passes when Check returns; a broken file has to
        // show itself as an exception.
        loader.Check(file);
    }

    [Fact]
    public void The_gallery_cycles_every_window_through_its_states_without_an_error()
    {
        using Gallery g = Gallery.Open("");
        // Holds one entry for each change of state, not one per frame, so it can be compared with
        // the expected order.
        var seen = new List<string>();
        double entered = 0;
        // Assertions by state name. The states without an entry (swerve, coins, transition) are
        // tested for their order alone.
        var checks = new Dictionary<string, Action>
        {
            ["menu"] = () =>
            {
                Assert.Equal(WindowVisibilityStatus.Opened, g.Driver.LevelWindow!.VisibilityStatus);
                Assert.Equal(WindowVisibilityStatus.Opened, g.Driver.CurrencyWindow!.VisibilityStatus);
                Assert.Equal(WindowVisibilityStatus.Opened, g.Driver.TutoWindow!.VisibilityStatus);
                Assert.Equal("Level 1", g.Driver.LevelWindow.LevelUI!.LevelText.Value);
                Assert.Equal("46%", g.Driver.LevelWindow.LevelProgressUI!.ProgressBar!.ProgressionText!.Value);
                Assert.Equal("<sprite=\"coin\" name=\"coin\">  1250", g.Driver.CurrencyWindow.CurrencyUI!.Text.Value);
            },
            ["win"] = () =>
            {
                Assert.Equal(WindowVisibilityStatus.Opened, g.Driver.WinWindow!.VisibilityStatus);
                // Winning must also have closed the level window, so the win state is more than a
                // window opened on top.
                Assert.Equal(WindowVisibilityStatus.Closed, g.Driver.LevelWindow!.VisibilityStatus);
                Assert.Equal("Get 300<sprite=\"coin\" name=\"coin\">", g.Driver.WinWindow.CoinValueText!.Value);
            },
            ["lose"] = () => Assert.Equal(WindowVisibilityStatus.Opened, g.Driver.LoseWindow!.VisibilityStatus),
        };

        // 960 frames of 1/60 s make 16 s of game time. The driver has to enter seven states within
        // it, so longer states would need more frames here.
        for (int frame = 0; frame < 60 * 16; frame++)
        {
            g.Host.Step(1.0 / 60.0);
            string state = g.Driver.State;
            // The count is tested first because seen[^1] would throw on the empty list of the
            // first frame.
            if (seen.Count == 0 || seen[^1] != state)
            {
                seen.Add(state);
                // Taken from the engine's clock, so the wait below is measured in game time and
                // not in test running time.
                entered = g.Engine.Clock.TimeAsDouble;
            }
            // Half a state in, every window has finished its animation.
            if (checks.TryGetValue(state, out Action? check) && g.Engine.Clock.TimeAsDouble - entered > 1.2)
            {
                // Runs on every remaining frame of the state, not once, so a window that leaves
                // the expected status early also fails.
                check();
            }
        }

        // The seventh entry is menu again, which shows that the cycle wraps round. Take(7) ignores
        // states entered after that, and a shorter list fails.
        Assert.Equal(new[] { "menu", "swerve", "win", "coins", "lose", "transition", "menu" }, seen.Take(7));
        // After the win and coins states the counter must read the same amount as in the first
        // menu.
        Assert.Equal("<sprite=\"coin\" name=\"coin\">  1250", g.Driver.CurrencyWindow!.CurrencyUI!.Text.Value);
    }

    /// <summary>
    /// The rows use both forms a window can be asked for by: a short name such as win, and the
    /// object's name such as LoseWindow.
    /// </summary>
    [Theory]
    [InlineData("win", "WinWindow")]
    [InlineData("LoseWindow", "LoseWindow")]
    [InlineData("level", "LevelWindow")]
    [InlineData("currency", "CurrencyWindow")]
    [InlineData("tuto", "TutoWindow")]
    [InlineData("tuto-swerve", "TutoSwerveWindow")]
    public void A_named_window_opens_and_stays_open(string name, string window)
    {
        using Gallery g = Gallery.Open(name);

        g.Host.StepSeconds(1.0);

        WindowImpl opened = g.Engine.FindObject(window)!.GetComponent<WindowImpl>()!;
        Assert.Equal(WindowVisibilityStatus.Opened, opened.VisibilityStatus);
        // In the cycling test six states pass within 16 s, under 2.7 s each on average, so five
        // more seconds would show a cycle that was still running.
        g.Host.StepSeconds(5.0);
        Assert.Equal(WindowVisibilityStatus.Opened, opened.VisibilityStatus);
    }

    [Fact]
    public void The_reward_and_the_counter_show_the_painted_coin_inline()
    {
        using Gallery g = Gallery.Open("win");
        g.Host.StepSeconds(0.5);

        // The reward and the counter belong to different windows, so the inline coin is checked in
        // both.
        foreach (Text text in new[] { g.Driver.WinWindow!.CoinValueText!, g.Driver.CurrencyWindow!.CurrencyUI!.Text })
        {
            // Assert.Single fails on no match as well as on two, so the markup must give exactly
            // one sprite piece.
            TextPiece coin = Assert.Single(text.Layout.Pieces.ToArray(), p => p.Kind == TextRunKind.Sprite);
            Assert.Equal(UiSprites.Coin, coin.Sprite?.Name);
            // This is the width of the sprite's texture, not the size at which the coin is shown
            // in the text.
            Assert.Equal(128, coin.Sprite!.Texture.Width);
        }
    }

    [Fact]
    public void An_unknown_window_name_is_reported_with_the_known_names()
    {
        using Gallery g = Gallery.Open("shop");
        // The error is what this test expects, so the host must not turn it into a failure. The
        // flag is cleared before the first step.
        g.Host.FailOnLoggedError = false;

        g.Host.StepSeconds(0.5);

        // Both parts must stand in the same message: the name that was asked for and one of the
        // names that exist.
        Assert.Contains(g.Host.LogLines.Messages, m => m.Contains("no window 'shop'", StringComparison.Ordinal) && m.Contains("tuto-swerve", StringComparison.Ordinal));
        // After the error the driver is in the menu state.
        Assert.Equal("menu", g.Driver.State);
    }

    [Fact]
    public void Closed_panels_stand_off_the_screen_and_open_ones_on_it()
    {
        using Gallery g = Gallery.Open("");
        // A single frame is enough for the windows to be initialised, and too short for the
        // opening animations to bring anything into view.
        g.Host.Step(1.0 / 60.0);
        // Matches the default screen size of Gallery.Open; another size there would make these
        // checks meaningless.
        var screen = new UiRect(0f, 0f, 1080f, 1920f);

        // Right after Init: the lose panel's body, the level text and the counter are out of sight.
        Assert.False(Overlaps(Body(g, "LoseWindow/Panel/Body"), screen), "the lose panel is off the screen while closed");
        Assert.False(Overlaps(Body(g, "LevelWindow/LevelText"), screen), "the level text is above the screen while closed");
        Assert.False(Overlaps(Body(g, "CurrencyWindow/CounterSlot/Counter"), screen), "the counter is right of the screen before it opens");

        g.Host.StepSeconds(1.0);
        Assert.True(Inside(Body(g, "LevelWindow/LevelText"), screen));
        Assert.True(Inside(Body(g, "LevelWindow/LevelText/LevelProgress"), screen));
        Assert.True(Inside(Body(g, "CurrencyWindow/CounterSlot/Counter"), screen));
        Assert.True(Inside(Body(g, "Joystick"), screen));
        // Both windows are opened by hand at the same time, so their panels, their buttons and the
        // counter can be compared in one layout.
        g.Driver.LoseWindow!.Open();
        g.Driver.WinWindow!.Open();
        g.Host.StepSeconds(0.5);
        Assert.True(Inside(Body(g, "LoseWindow/Panel/Body"), screen));
        Assert.True(Inside(Body(g, "WinWindow/Panel/Body"), screen));
        Assert.True(Inside(Body(g, "WinWindow/NextButton"), screen));
        Assert.True(Inside(Body(g, "LoseWindow/RetryButton"), screen));
        // The buttons stay clear of the joystick, and the counter of the lose panel's ropes and body.
        Assert.False(Overlaps(Body(g, "Joystick"), Body(g, "WinWindow/NextButton")));
        Assert.False(Overlaps(Body(g, "Joystick"), Body(g, "LoseWindow/RetryButton")));
        Assert.False(Overlaps(Body(g, "CurrencyWindow/CounterSlot/Counter"), Body(g, "LoseWindow/Panel/RopeRight")));
        Assert.False(Overlaps(Body(g, "CurrencyWindow/CounterSlot/Counter"), Body(g, "LoseWindow/Panel/Body")));
    }

    [Fact]
    public void Only_buttons_stop_the_pointer()
    {
        using Gallery g = Gallery.Open("");
        g.Host.StepSeconds(1.0);
        // In play: a swipe that starts over the level text, the counter or the joystick is not over the interface.
        var queries = InputWrapper.Of(g.Engine);
        foreach (string path in new[] { "LevelWindow/LevelText", "LevelWindow/LevelText/LevelProgress", "CurrencyWindow/CounterSlot/Counter", "Joystick" })
        {
            // A press is seen only when a frame runs, so each pass steps once after the press and
            // once after the release. Without the second step the next press would begin before
            // the release had been handled.
            g.Engine.Input.Press(Body(g, path).Center);
            g.Host.Step(1.0 / 60.0);
            Assert.False(queries.OverUiElements, $"a press on {path} counts as over the interface");
            g.Engine.Input.Release();
            g.Host.Step(1.0 / 60.0);
        }

        g.Driver.WinWindow!.Open();
        g.Driver.LoseWindow!.Open();
        g.Host.StepSeconds(0.5);
        // Inactive graphics are included, so a hidden one that would catch the pointer when shown
        // is counted too.
        Graphic[] targets = g.Engine.FindAll<Graphic>(includeInactive: true).Where(x => x.PointerTarget).ToArray();

        // The two targets are the next button and the retry button. The message lists the names
        // found, which points to a graphic left as a target by mistake.
        Assert.True(targets.Length == 2, "pointer targets: " + string.Join(", ", targets.Select(t => t.Name)));
        Assert.All(targets, t => Assert.NotNull(t.GetComponent<Button>()));
        // The counterpart of the loop above: a press on a real button is reported, so the earlier
        // false results do not come from a query that is false for everything.
        g.Engine.Input.Press(Body(g, "WinWindow/NextButton").Center);
        g.Host.Step(1.0 / 60.0);
        Assert.True(queries.OverUiElements);
    }

    [Fact]
    public void Every_text_reads_at_the_smallest_window()
    {
        // The default window is 540 x 960: half the reference canvas, so sizes in canvas units halve.
        using Gallery g = Gallery.Open("", 540, 960);
        g.Host.StepSeconds(1.0);
        g.Driver.WinWindow!.Open();
        g.Driver.LoseWindow!.Open();
        g.Host.StepSeconds(0.5);

        var texts = new List<string>();
        var small = new List<string>();
        foreach (UiDrawItem item in UiSystem.Of(g.Engine).BuildDrawList().Items)
        {
            // Empty texts are skipped, since they show no letters to read.
            if (item.Text is Text text && text.Value.Length > 0)
            {
                // The size in canvas units times the scale of the drawn item gives screen pixels.
                // On a canvas scaled by 0.5, a font size of 40 gives 20 px and just passes, as the
                // comparison is strict.
                float pixels = text.FontSize * item.UnitScale;
                texts.Add(text.Name);
                if (pixels < MinTextPixels)
                {
                    small.Add($"{text.Name} '{text.Value}' at {pixels:0.#} px");
                }
            }
        }

        // Proves that the loop looked at real texts. With nothing drawn, the list of small texts
        // would be empty and the next line would pass.
        Assert.Contains("Percent", texts);
        Assert.True(small.Count == 0, "texts too small to read: " + string.Join("; ", small));
    }

    [Fact]
    public void The_percentage_fits_inside_its_bar()
    {
        using Gallery g = Gallery.Open("level", 540, 960);
        g.Host.StepSeconds(1.0);

        UiRect bar = Body(g, "LevelWindow/LevelText/LevelProgress/ProgressBar");
        Text percent = g.Driver.LevelWindow!.LevelProgressUI!.ProgressBar!.ProgressionText!;
        // Uses the bounds of the text itself and not the rectangle of its object, which could fit
        // while the letters spill out.
        UiRect glyphs = ToScreen(percent, percent.TextBounds);

        Assert.Equal("46%", percent.Value);
        Assert.True(Inside(glyphs, bar), $"the percentage {glyphs} spills out of its bar {bar}");
    }

    [Fact]
    public void The_tutorial_hand_traces_its_figure_of_eight_clear_of_the_joystick()
    {
        using Gallery g = Gallery.Open("tuto");
        g.Host.StepSeconds(0.5);
        Transform hand = g.Engine.FindObject("TutoWindow")!.Transform.Find("Canvas/Anchor/Hand")!;
        TutoJoystickUI tuto = hand.SceneObject.GetComponent<TutoJoystickUI>()!;
        UiRect joystick = Body(g, "Joystick");
        // The hand's angle is time x pi x Speed and a loop is 2 pi, so one loop takes 2 / Speed
        // seconds. A speed of 1.5 gives 1.33 s.
        float loop = 2f / tuto.Speed;

        var covered = new List<string>();
        float minX = float.MaxValue, maxX = float.MinValue;
        // Steps one frame at a time through one whole loop, so the finger is tested at each place
        // where it would be drawn.
        for (double t = 0; t < loop; t += 1.0 / 60.0)
        {
            g.Host.Step(1.0 / 60.0);
            UiRect finger = hand.Find("Finger")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            minX = MathF.Min(minX, finger.Center.X);
            maxX = MathF.Max(maxX, finger.Center.X);
            if (Overlaps(finger, joystick))
            {
                covered.Add($"{t:0.00} s");
            }
        }

        // The hand did travel its whole loop, and never lay over the joystick on the way.
        Assert.True(maxX - minX > tuto.Radius, $"the hand only moved {maxX - minX:0} px across");
        Assert.True(covered.Count == 0, "the hand covers the joystick at " + string.Join(", ", covered));
        // A trail that fades long before the hand comes round shows an arc, never the eight.
        foreach (TrailRenderer trail in hand.SceneObject.GetComponentsInChildren<TrailRenderer>())
        {
            // With a loop of 1.33 s the lifetime must lie between 1.07 s and 1.33 s. Beyond one
            // loop the trail would run over its own start.
            Assert.InRange(trail.Lifetime, 0.8f * loop, loop);
        }
    }

    [Fact]
    public void The_coins_land_on_the_counters_coin_and_draw_over_the_win_panel()
    {
        using Gallery g = Gallery.Open("win");
        g.Host.StepSeconds(1.0);
        CurrencyWindow window = g.Driver.CurrencyWindow!;
        Text amount = window.CurrencyUI!.Text;
        TextPiece sprite = Assert.Single(amount.Layout.Pieces.ToArray(), p => p.Kind == TextRunKind.Sprite);
        // The piece's rectangle is local to the text, so it is converted before it is compared
        // with the coins.
        UiRect coinGlyph = ToScreen(amount, new UiRect(sprite.X, sprite.Y, sprite.Width, sprite.Height));

        // The counter and the flying coins stay bright over the win panel's dimmed backdrop.
        UiDrawItem[] items = UiSystem.Of(g.Engine).BuildDrawList().Items.ToArray();
        // A later item is drawn over an earlier one, so positions in the list stand for depth.
        // FindIndex gives -1 when nothing matches, which the next assertion but one rules out.
        int dim = Array.FindIndex(items, IsWinDim);
        int counter = Array.FindIndex(items, i => i.Graphic.Name == "Counter");
        Assert.True(dim >= 0 && counter >= 0, "the win window's dim and the counter are drawn");
        Assert.True(counter > dim, $"the counter (item {counter}) is drawn under the win window's dim (item {dim})");

        window.PlayCoinAnim();
        g.Host.Step(1.0 / 60.0);
        Transform coins = window.SuccessCoinsParent!;
        Assert.True(coins.ChildCount >= 2, "the window has coins to fly");
        // The list is built again because the earlier array was taken before the coins began to
        // fly.
        items = UiSystem.Of(g.Engine).BuildDrawList().Items.ToArray();
        int firstCoin = Array.FindIndex(items, i => i.Graphic.Transform.Parent == coins);
        // If no coin is drawn, firstCoin is -1 and the comparison fails, so a missing coin cannot
        // pass.
        Assert.True(firstCoin > Array.FindIndex(items, IsWinDim), "the flying coins are drawn over the win window's dim");
        g.Host.StepSeconds(1.5);

        for (int i = 0; i < coins.ChildCount; i++)
        {
            Vector3 landed = coins.GetChild(i).Position;
            // ToScreen also goes through the world matrix, so the coin's position and the glyph
            // are in the same space and can be compared directly.
            Assert.True(Contains(coinGlyph, new Vector2(landed.X, landed.Y)), $"coin {i} landed at ({landed.X:0}, {landed.Y:0}), off the counter's coin {coinGlyph}");
        }
    }

    [Fact]
    public void The_retry_button_hangs_from_the_lose_panel()
    {
        using Gallery g = Gallery.Open("lose");
        g.Host.StepSeconds(1.0);

        UiRect body = Body(g, "LoseWindow/Panel/Body");
        UiRect retry = Body(g, "LoseWindow/RetryButton");

        // Like the win window's button: over the panel's lower edge, below the tip, centred under it.
        Assert.True(Overlaps(retry, body), $"the retry button {retry} floats apart from its panel {body}");
        // body.Y is the panel's lower edge. Together with the overlap above, this means that the
        // button touches the panel but hangs more than half outside it.
        Assert.True(retry.Center.Y < body.Y, "the retry button's centre is below the panel");
        Assert.False(Overlaps(retry, Body(g, "LoseWindow/Panel/Tip")), "the retry button covers the tip");
        Assert.InRange(retry.Center.X, body.Center.X - 1f, body.Center.X + 1f);
    }

    // Text pixels at the 540 x 960 default window below which a short word no longer reads at a glance.
    private const float MinTextPixels = 20f;

    /// <summary>
    /// Transforms two opposite corners and rebuilds the rectangle from them. Min and Abs keep the
    /// size positive if the graphic is mirrored. The result is the true outline only for a graphic
    /// that is not rotated, and it counts world units as screen pixels.
    /// </summary>
    private static UiRect ToScreen(Graphic graphic, UiRect local)
    {
        Matrix4x4 toWorld = graphic.Transform.LocalToWorldMatrix;
        Vector2 a = Vector2.Transform(new Vector2(local.X, local.Y), toWorld);
        Vector2 b = Vector2.Transform(new Vector2(local.X + local.Width, local.Y + local.Height), toWorld);
        return new UiRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// The parent is compared as well, so a Dim that belongs to another window does not match. A
    /// graphic without a parent gives null and simply fails the test.
    /// </summary>
    private static bool IsWinDim(UiDrawItem item) => item.Graphic.Name == "Dim" && item.Graphic.Transform.Parent?.SceneObject.Name == "WinWindow";

    /// <summary>
    /// The edges count as inside.
    /// </summary>
    private static bool Contains(UiRect r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    /// <summary>
    /// Finds an object by its path below UICanvas and returns its rectangle in screen pixels. A
    /// path that does not exist throws with the path as the message, so a renamed object is easy to
    /// trace.
    /// </summary>
    private static UiRect Body(Gallery g, string path) =>
        (g.Engine.FindObject("UICanvas")!.Transform.Find(path) ?? throw new InvalidOperationException(path)).SceneObject.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// Rectangles that only share an edge do not overlap: spans of 0 to 10 and 10 to 20 fail the
    /// strict comparison 10 &lt; 10.
    /// </summary>
    private static bool Overlaps(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Allows half a pixel on each side for rounding. Against a left edge at 0, an X of -0.4 is
    /// inside and -0.6 is not.
    /// </summary>
    private static bool Inside(UiRect a, UiRect screen) =>
        a.X >= screen.X - 0.5f && a.Y >= screen.Y - 0.5f && a.X + a.Width <= screen.X + screen.Width + 0.5f && a.Y + a.Height <= screen.Y + screen.Height + 0.5f;

    internal static ContentLoader NewLoader()
    {
        ContentTypes types = ContentTypes.WithPlatform();
        // The components named in the content live in the assembly of WindowImpl, so it has to be
        // registered before the loader reads a file.
        types.RegisterAssembly(typeof(WindowImpl).Assembly);
        var loader = new ContentLoader(ContentRoot.FromRepository(AppContext.BaseDirectory), types);
        UiSprites.AddTo(loader);
        return loader;
    }

    /// <summary>
    /// Owns the headless host and hands out its engine and driver. Disposing it disposes the host,
    /// so each test holds it in a using.
    /// </summary>
    private sealed class Gallery : IDisposable
    {
        private Gallery(HeadlessHost host, UiGalleryDriver driver)
        {
            Host = host;
            Driver = driver;
        }

        public HeadlessHost Host { get; }

        public Engine Engine => Host.Engine;

        public UiGalleryDriver Driver { get; }

        /// <summary>
        /// The steps depend on each other: the types come before the loader, the sprites and
        /// settings before the scene, and the scene is registered before the driver opens it. The
        /// fixed seed makes each run repeat the same random values.
        /// </summary>
        public static Gallery Open(string window, int screenWidth = 1080, int screenHeight = 1920)
        {
            var host = new HeadlessHost(screenWidth: screenWidth, screenHeight: screenHeight, seed: 99);
            ContentTypes types = ContentTypes.WithPlatform();
            types.RegisterAssembly(typeof(WindowImpl).Assembly);
            var loader = new ContentLoader(ContentRoot.FromRepository(AppContext.BaseDirectory), types);
            // Takes the engine as well as the loader, unlike AddTo in NewLoader, because here the
            // scene is really run.
            UiSprites.Install(host.Engine, loader);
            host.Engine.Settings = loader.Settings;
            host.Engine.Scenes.Register(loader.LoadScene("scenes/ui-gallery.json"));
            return new Gallery(host, UiGalleryDriver.Open(host.Engine, window));
        }

        public void Dispose() => Host.Dispose();
    }
}
