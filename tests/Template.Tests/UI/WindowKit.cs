/*
 * Builds UI windows for tests as live object trees inside a UiWorld, with no scene or prefab to
 * load. Each window builder starts from Window, which makes the full-stretch root with its canvas
 * and input group, then adds children and assigns them to the window's fields. Small helpers
 * supply the recurring pieces: buttons, texts, displays and progress bars. No state is kept here;
 * whatever is built lives in the world passed in, so a test must use one world throughout.
 */
using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Template.UI;

/// <summary>The game's windows built in code, wired as the content wires them.</summary>
internal static class WindowKit
{
    public static T Window<T>(UiWorld world, string name)
        where T : WindowImpl, new()
    {
        // Anchors at (0,0) and (1,1) with a zero size make the root follow its parent's full area
        // instead of having a size of its own.
        RectTransform rect = world.Rect(name, Vector2.Zero, anchor: Vector2.Zero);
        rect.AnchorMax = Vector2.One;
        SceneObject o = rect.SceneObject;
        // The fields are assigned only after AddComponent returns, so code that runs while the
        // component is being added sees them unset.
        T window = o.AddComponent<T>();
        window.Canvas = o.AddComponent<Canvas>();
        window.CanvasGroup = o.AddComponent<InputGroup>();
        return window;
    }

    public static ButtonUI Button(UiWorld world, string name, Transform parent, Vector2 anchored)
    {
        Button button = world.Button(name, new Vector2(480f, 170f), anchored, parent);
        return button.SceneObject.AddComponent<ButtonUI>();
    }

    public static Text Text(UiWorld world, string name, Transform parent, Vector2 anchored, Vector2? size = null)
    {
        // A default argument must be a compile-time constant, so null stands for the 600 by 120
        // size.
        RectTransform rect = world.Rect(name, size ?? new Vector2(600f, 120f), anchored, parent);
        return rect.SceneObject.AddComponent<Text>();
    }

    public static WinWindow Win(UiWorld world)
    {
        WinWindow win = Window<WinWindow>(world, "WinWindow");
        RectTransform panel = world.Rect("Panel", new Vector2(900f, 1000f), parent: win.Transform);
        panel.SceneObject.AddComponent<Image>();
        win.WinRect = panel;
        win.CoinValueText = Text(world, "Reward", panel.Transform, new Vector2(0f, 100f));
        // The button hangs from the window, not the panel, so moving or scaling WinRect leaves it
        // in place. With centred anchors and pivots, its top edge is at -600 + 85 = -515, just
        // under the panel's bottom at -500.
        win.NextButton = Button(world, "NextButton", win.Transform, new Vector2(0f, -600f));
        return win;
    }

    public static LoseWindow Lose(UiWorld world)
    {
        LoseWindow lose = Window<LoseWindow>(world, "LoseWindow");
        RectTransform panel = world.Rect("Panel", new Vector2(900f, 800f), new Vector2(0f, 0f), lose.Transform);
        panel.SceneObject.AddComponent<Image>();
        lose.LoseRect = panel;
        lose.RetryButton = Button(world, "RetryButton", lose.Transform, new Vector2(0f, -600f));
        return lose;
    }

    public static LevelWindow Level(UiWorld world)
    {
        LevelWindow window = Window<LevelWindow>(world, "LevelWindow");
        // Anchored to the top centre, so negative y offsets run downwards from the window's top
        // edge.
        RectTransform header = world.Rect("LevelText", new Vector2(800f, 140f), new Vector2(0f, -160f), window.Transform, anchor: new Vector2(0.5f, 1f));
        header.SceneObject.AddComponent<Text>();
        window.LevelUI = header.SceneObject.AddComponent<LevelUI>();
        RectTransform progress = world.Rect("LevelProgress", new Vector2(700f, 90f), new Vector2(0f, -300f), window.Transform, anchor: new Vector2(0.5f, 1f));
        LevelProgressUI widget = progress.SceneObject.AddComponent<LevelProgressUI>();
        // The labels flank the bar: with centred pivots the bar ends at 240 and the label at 300
        // starts at 260, leaving a gap of 20.
        widget.CurrentLevelText = Display(world, "Current", progress.Transform, new Vector2(-300f, 0f));
        widget.NextLevelText = Display(world, "Next", progress.Transform, new Vector2(300f, 0f));
        widget.ProgressBar = Bar(world, progress.Transform);
        window.LevelProgressUI = widget;
        return window;
    }

    public static DisplayUI Display(UiWorld world, string name, Transform parent, Vector2 anchored)
    {
        Text text = Text(world, name, parent, anchored, new Vector2(80f, 80f));
        // No Text reference is assigned to the DisplayUI; sharing one object is the only link
        // between them.
        return text.SceneObject.AddComponent<DisplayUI>();
    }

    public static ProgressBarUI Bar(UiWorld world, Transform parent)
    {
        RectTransform rect = world.Rect("ProgressBar", new Vector2(480f, 40f), parent: parent);
        ProgressBarUI bar = rect.SceneObject.AddComponent<ProgressBarUI>();
        // Empty fills from the right and the other two from the left, so amounts that add up to 1
        // meet without overlapping: 0.3 from the left covers 144 of 480 units, and 0.7 from the
        // right covers the remaining 336.
        bar.TransparentImageEmpty = Fill(world, "Empty", rect.Transform, ImageFillOrigin.Right);
        bar.TransparentImageFill = Fill(world, "Fill", rect.Transform, ImageFillOrigin.Left);
        bar.ProgressionImage = Fill(world, "Progression", rect.Transform, ImageFillOrigin.Left);
        bar.ProgressionText = Text(world, "Percent", rect.Transform, Vector2.Zero);
        return bar;
    }

    private static Image Fill(UiWorld world, string name, Transform parent, ImageFillOrigin origin)
    {
        Image image = world.Rect(name, new Vector2(480f, 40f), parent: parent).SceneObject.AddComponent<Image>();
        image.FillMethod = ImageFillMethod.Horizontal;
        image.FillOrigin = origin;
        return image;
    }

    public static CurrencyWindow Currency(UiWorld world, int coins = 0)
    {
        CurrencyWindow window = Window<CurrencyWindow>(world, "CurrencyWindow");
        RectTransform slot = world.Rect("CounterSlot", new Vector2(320f, 110f), new Vector2(-200f, -120f), window.Transform, anchor: Vector2.One);
        // The counter sits inside a slot of equal size, so it can be moved or scaled while the
        // slot keeps the corner position.
        RectTransform counter = world.Rect("Counter", new Vector2(320f, 110f), parent: slot.Transform);
        counter.SceneObject.AddComponent<Text>();
        window.CurrencyUI = counter.SceneObject.AddComponent<CurrencyUI>();
        RectTransform coinsParent = world.Rect("SuccessCoins", Vector2.Zero, parent: window.Transform);
        // A count of zero or less leaves the parent empty, but it is still assigned to the window.
        for (int i = 0; i < coins; i++)
        {
            RectTransform coin = world.Rect("Coin" + i, new Vector2(90f, 90f), parent: coinsParent.Transform);
            coin.SceneObject.AddComponent<Image>();
            // Coins start hidden, so a test sees one only after something activates it.
            coin.SceneObject.SetActive(false);
        }
        window.SuccessCoinsParent = coinsParent.Transform;
        return window;
    }

    public static TutoWindow Tuto(UiWorld world, out TutoJoystickUI hand, out Camera camera)
    {
        TutoWindow window = Window<TutoWindow>(world, "TutoWindow");
        // The camera is created outside the window's hierarchy, so hiding or moving the window
        // does not affect it.
        SceneObject cameraObject = world.Engine.CreateObject("TutoCamera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -100f);
        camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        window.Camera = camera;
        RectTransform handRect = world.Rect("Hand", new Vector2(120f, 160f), parent: window.Transform);
        hand = handRect.SceneObject.AddComponent<TutoJoystickUI>();
        TutoTrailUI trail = handRect.SceneObject.AddComponent<TutoTrailUI>();
        trail.Trail = handRect.SceneObject.AddComponent<TrailRenderer>();
        // The outline needs its own object as a child of the hand: it follows the hand's movement
        // while staying separate from the main trail renderer.
        trail.OutlineTrail = world.Engine.CreateObject("Outline", handRect.Transform).AddComponent<TrailRenderer>();
        hand.Trail = trail;
        return window;
    }

    public static TransitionScreenWindow Transition(UiWorld world, int fullAlpha, int endAlpha)
    {
        TransitionScreenWindow window = Window<TransitionScreenWindow>(world, "TransitionWindow");
        RectTransform rect = world.Rect("Splash", new Vector2(1080f, 1920f), parent: window.Transform);
        Image image = rect.SceneObject.AddComponent<Image>();
        // Alpha starts at 0, so the splash is invisible until something raises it.
        image.Color = new Snowdrift.Platform.Mathematics.Color(0.2f, 0.3f, 0.6f, 0f);
        SplashImageUI splash = rect.SceneObject.AddComponent<SplashImageUI>();
        splash.SplashImage = image;
        // Both alpha values are passed on unchanged and unchecked, so the caller picks the range.
        splash.FullSplashAlpha = fullAlpha;
        splash.EndSplashAlpha = endAlpha;
        window.SplashImage = splash;
        return window;
    }
}
