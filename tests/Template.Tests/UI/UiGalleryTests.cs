using System.Numerics;
using Orvane.PrototypeTemplate;
using Orvane.PrototypeTemplate.Art;
using Orvane.PrototypeTemplate.Gallery;
using Snowdrift.Platform;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Template.UI;

public sealed class UiGalleryTests
{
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
        ContentLoader loader = NewLoader();

        loader.Check(file);
    }

    [Fact]
    public void The_gallery_cycles_every_window_through_its_states_without_an_error()
    {
        using Gallery g = Gallery.Open("");
        var seen = new List<string>();
        double entered = 0;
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
                Assert.Equal(WindowVisibilityStatus.Closed, g.Driver.LevelWindow!.VisibilityStatus);
                Assert.Equal("Get 300<sprite=\"coin\" name=\"coin\">", g.Driver.WinWindow.CoinValueText!.Value);
            },
            ["lose"] = () => Assert.Equal(WindowVisibilityStatus.Opened, g.Driver.LoseWindow!.VisibilityStatus),
        };

        for (int frame = 0; frame < 60 * 16; frame++)
        {
            g.Host.Step(1.0 / 60.0);
            string state = g.Driver.State;
            if (seen.Count == 0 || seen[^1] != state)
            {
                seen.Add(state);
                entered = g.Engine.Clock.TimeAsDouble;
            }
            // Half a state in, every window has finished its animation.
            if (checks.TryGetValue(state, out Action? check) && g.Engine.Clock.TimeAsDouble - entered > 1.2)
            {
                check();
            }
        }

        Assert.Equal(new[] { "menu", "swerve", "win", "coins", "lose", "transition", "menu" }, seen.Take(7));
        Assert.Equal("<sprite=\"coin\" name=\"coin\">  1250", g.Driver.CurrencyWindow!.CurrencyUI!.Text.Value);
    }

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
        g.Host.StepSeconds(5.0);
        Assert.Equal(WindowVisibilityStatus.Opened, opened.VisibilityStatus);
    }

    [Fact]
    public void The_reward_and_the_counter_show_the_painted_coin_inline()
    {
        using Gallery g = Gallery.Open("win");
        g.Host.StepSeconds(0.5);

        foreach (Text text in new[] { g.Driver.WinWindow!.CoinValueText!, g.Driver.CurrencyWindow!.CurrencyUI!.Text })
        {
            TextPiece coin = Assert.Single(text.Layout.Pieces.ToArray(), p => p.Kind == TextRunKind.Sprite);
            Assert.Equal(UiSprites.Coin, coin.Sprite?.Name);
            Assert.Equal(128, coin.Sprite!.Texture.Width);
        }
    }

    [Fact]
    public void An_unknown_window_name_is_reported_with_the_known_names()
    {
        using Gallery g = Gallery.Open("shop");
        g.Host.FailOnLoggedError = false;

        g.Host.StepSeconds(0.5);

        Assert.Contains(g.Host.LogLines.Messages, m => m.Contains("no window 'shop'", StringComparison.Ordinal) && m.Contains("tuto-swerve", StringComparison.Ordinal));
        Assert.Equal("menu", g.Driver.State);
    }

    [Fact]
    public void Closed_panels_stand_off_the_screen_and_open_ones_on_it()
    {
        using Gallery g = Gallery.Open("");
        g.Host.Step(1.0 / 60.0);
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
            g.Engine.Input.Press(Body(g, path).Center);
            g.Host.Step(1.0 / 60.0);
            Assert.False(queries.OverUiElements, $"a press on {path} counts as over the interface");
            g.Engine.Input.Release();
            g.Host.Step(1.0 / 60.0);
        }

        g.Driver.WinWindow!.Open();
        g.Driver.LoseWindow!.Open();
        g.Host.StepSeconds(0.5);
        Graphic[] targets = g.Engine.FindAll<Graphic>(includeInactive: true).Where(x => x.PointerTarget).ToArray();

        Assert.True(targets.Length == 2, "pointer targets: " + string.Join(", ", targets.Select(t => t.Name)));
        Assert.All(targets, t => Assert.NotNull(t.GetComponent<Button>()));
        g.Engine.Input.Press(Body(g, "WinWindow/NextButton").Center);
        g.Host.Step(1.0 / 60.0);
        Assert.True(queries.OverUiElements);
    }

    private static UiRect Body(Gallery g, string path) =>
        (g.Engine.FindObject("UICanvas")!.Transform.Find(path) ?? throw new InvalidOperationException(path)).SceneObject.GetComponent<RectTransform>()!.ScreenRect;

    private static bool Overlaps(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static bool Inside(UiRect a, UiRect screen) =>
        a.X >= screen.X - 0.5f && a.Y >= screen.Y - 0.5f && a.X + a.Width <= screen.X + screen.Width + 0.5f && a.Y + a.Height <= screen.Y + screen.Height + 0.5f;

    internal static ContentLoader NewLoader()
    {
        ContentTypes types = ContentTypes.WithPlatform();
        types.RegisterAssembly(typeof(WindowImpl).Assembly);
        var loader = new ContentLoader(ContentRoot.FromRepository(AppContext.BaseDirectory), types);
        UiSprites.AddTo(loader);
        return loader;
    }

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

        public static Gallery Open(string window)
        {
            var host = new HeadlessHost(seed: 99);
            ContentTypes types = ContentTypes.WithPlatform();
            types.RegisterAssembly(typeof(WindowImpl).Assembly);
            var loader = new ContentLoader(ContentRoot.FromRepository(AppContext.BaseDirectory), types);
            UiSprites.Install(host.Engine, loader);
            host.Engine.Settings = loader.Settings;
            host.Engine.Scenes.Register(loader.LoadScene("scenes/ui-gallery.json"));
            return new Gallery(host, UiGalleryDriver.Open(host.Engine, window));
        }

        public void Dispose() => Host.Dispose();
    }
}
