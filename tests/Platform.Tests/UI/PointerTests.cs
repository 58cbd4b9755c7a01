/*
 * Checks how pointer input reaches the interface: which graphic a screen point hits, when a press
 * and release become a click, and how groups and canvases hide, block or disable what lies beneath
 * them. Input is queued on the engine and takes effect when a frame runs, either through the
 * scene's tap helper or an explicit step, while ray casts can be asked for at any moment. Clicks
 * are counted by a function that comes back with each test button.
 */
using System.Numerics;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Platform.UI;

public sealed class PointerTests
{
    /// <summary>
    /// The centre of the default 1080 x 1920 screen in pixels, where elements land when no position
    /// is given. At that size one canvas unit is one pixel, so canvas offsets can be added to it
    /// directly.
    /// </summary>
    private static readonly Vector2 Middle = new(540f, 960f);
    /// <summary>
    /// Lies outside the centred buttons and images that the tests pair it with.
    /// </summary>
    private static readonly Vector2 Away = new(100f, 100f);

    [Fact]
    public void A_tap_on_a_button_clicks_it_once()
    {
        using var ui = new UiScene();
        (Button button, Func<int> clicks) = ui.Button("ok");

        ui.Tap(Middle);

        Assert.Equal(1, clicks());
    }

    [Theory]
    [InlineData(540f, 960f, 100f, 100f, 0)]    // pressed on the button, released elsewhere
    [InlineData(100f, 100f, 540f, 960f, 0)]    // pressed elsewhere, released on the button
    [InlineData(540f, 960f, 620f, 1000f, 1)]   // dragged within the button
    public void A_click_needs_the_press_and_the_release_on_the_same_button(float downX, float downY, float upX, float upY, int expected)
    {
        using var ui = new UiScene();
        (_, Func<int> clicks) = ui.Button("ok");

        // Presses at the first point and releases at the second. The last row moves 80 and 40
        // pixels but stays on the button, so movement alone must not cancel a click.
        ui.Tap(new Vector2(downX, downY), new Vector2(upX, upY));

        Assert.Equal(expected, clicks());
    }

    [Fact]
    public void A_press_that_moves_to_another_button_clicks_neither()
    {
        using var ui = new UiScene();
        (_, Func<int> first) = ui.Button("first", new Vector2(0f, 200f));
        (_, Func<int> second) = ui.Button("second", new Vector2(0f, -200f));

        // The press lands on the first button and the release on the second. Neither saw both
        // halves, so neither may click.
        ui.Tap(Middle + new Vector2(0f, 200f), Middle - new Vector2(0f, 200f));

        Assert.Equal(0, first());
        Assert.Equal(0, second());
    }

    [Fact]
    public void A_press_and_release_between_two_frames_still_clicks()
    {
        using var ui = new UiScene();
        (_, Func<int> clicks) = ui.Button("ok");

        // Both events arrive before the single frame runs. Looking only at whether the pointer is
        // down in that frame would miss the tap, so the press itself has to be remembered.
        ui.Engine.Input.Press(Middle);
        ui.Engine.Input.Release();
        ui.Host.Step();

        Assert.Equal(1, clicks());
    }

    [Fact]
    public void The_pressed_look_lasts_while_the_pointer_holds_it_and_stays_over_it()
    {
        using var ui = new UiScene();
        (Button button, _) = ui.Button("ok");
        Graphic target = button.TargetGraphic!;

        ui.Engine.Input.Press(Middle);
        ui.Host.Step();
        Assert.Equal(ButtonVisualState.Pressed, button.VisualState);
        Assert.Equal(button.PressedColor, target.Tint);

        // Leaving the button drops the pressed look but not the hold: coming back below shows it
        // again without a new press. A frame has to run after each change, since the look is
        // updated there.
        ui.Engine.Input.MovePointer(Away);
        ui.Host.Step();
        Assert.Equal(ButtonVisualState.Normal, button.VisualState);

        ui.Engine.Input.MovePointer(Middle);
        ui.Host.Step();
        Assert.Equal(ButtonVisualState.Pressed, button.VisualState);

        ui.Engine.Input.Release();
        ui.Host.Step();
        Assert.Equal(ButtonVisualState.Normal, button.VisualState);
        Assert.Equal(button.NormalColor, target.Tint);
    }

    [Fact]
    public void A_button_behind_a_group_that_lets_input_through_is_not_hit()
    {
        using var ui = new UiScene();
        // A full-screen backdrop that takes the pointer, and a closing window above it whose
        // group no longer blocks input.
        Image backdrop = ui.Image("backdrop", new Vector2(1080f, 1920f), pointerTarget: true);
        RectTransform window = ui.Rect("window", new Vector2(800f, 800f));
        InputGroup group = ui.Group(window.SceneObject, blocksInput: false);
        (Button button, Func<int> clicks) = ui.Button("ok", parent: window.Transform);

        Assert.Same(backdrop, ui.Ui.Raycast(Middle));
        var hits = new List<Graphic>();
        // The return value is the number of hits. Only the backdrop is left, because the group
        // takes the button's graphic out of the ray cast altogether.
        Assert.Equal(1, ui.Ui.RaycastAll(Middle, hits));
        ui.Tap(Middle);
        Assert.Equal(0, clicks());

        // The same tap now clicks, which shows that the group alone kept the button from being hit
        // before.
        group.BlocksInput = true;
        Assert.Equal(new Graphic[] { button.TargetGraphic!, backdrop }, RaycastAll(ui, Middle));
        ui.Tap(Middle);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_group_that_is_not_interactable_still_stops_the_pointer_but_its_buttons_do_not_click()
    {
        using var ui = new UiScene();
        RectTransform window = ui.Rect("window", new Vector2(800f, 800f));
        ui.Group(window.SceneObject, interactable: false);
        (Button button, Func<int> clicks) = ui.Button("ok", parent: window.Transform);

        ui.Tap(Middle);

        Assert.Equal(0, clicks());
        // Not interactable differs from not blocking input: the button still takes the hit and
        // shields what is behind it, but looks disabled and raises no click.
        Assert.True(ui.Ui.IsScreenPointOverInterface(Middle));
        Assert.Equal(ButtonVisualState.Disabled, button.VisualState);
    }

    [Fact]
    public void A_disabled_group_has_no_effect_at_all()
    {
        using var ui = new UiScene();
        RectTransform window = ui.Rect("window", new Vector2(800f, 800f));
        InputGroup group = ui.Group(window.SceneObject, blocksInput: false, interactable: false, opacity: 0.25f);
        (Button button, Func<int> clicks) = ui.Button("ok", parent: window.Transform);
        // With its component disabled, none of the group's three settings may apply: the click
        // arrives, the alpha stays 1 and the button is interactable.
        group.Enabled = false;

        ui.Tap(Middle);

        Assert.Equal(1, clicks());
        Assert.Equal(1f, button.TargetGraphic!.DrawColor.A);
        Assert.True(button.IsInteractable);

        // Takes effect at once, with no frame run before the check.
        group.Enabled = true;
        Assert.False(button.IsInteractable);
    }

    [Fact]
    public void Nested_groups_multiply_their_opacity()
    {
        using var ui = new UiScene();
        RectTransform outer = ui.Rect("outer", new Vector2(800f, 800f));
        ui.Group(outer.SceneObject, opacity: 0.5f);
        RectTransform inner = ui.Rect("inner", new Vector2(400f, 400f), parent: outer.Transform);
        ui.Group(inner.SceneObject, opacity: 0.5f);
        Image image = ui.Image("image", new Vector2(100f, 100f), parent: inner.Transform);
        image.Color = new Snowdrift.Platform.Mathematics.Color(1f, 0f, 0f, 0.8f);

        // The image's own alpha is multiplied by both groups: 0.8 x 0.5 x 0.5 = 0.2.
        Assert.Equal(0.2f, image.DrawColor.A, 5);
    }

    /// <summary>
    /// The first three rows each take away one condition and the last has them all, so a failing
    /// row names the condition that isn't honoured.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, false)]   // not a pointer target
    [InlineData(true, false, true, false)]   // no event system
    [InlineData(true, true, false, false)]   // canvas disabled
    [InlineData(true, true, true, true)]
    public void Pointer_over_the_interface_needs_a_pointer_target_an_event_system_and_a_shown_canvas(
        bool pointerTarget, bool eventSystem, bool canvasEnabled, bool expected)
    {
        using var ui = new UiScene(eventSystem: eventSystem);
        ui.Image("image", new Vector2(400f, 400f), pointerTarget: pointerTarget);
        ui.Canvas.Enabled = canvasEnabled;
        ui.Engine.Input.MovePointer(Middle);
        ui.Host.Step();

        Assert.Equal(expected, ui.Ui.IsPointerOverInterface());
        // Moving the pointer without a press creates no touch, so asking for finger 0 finds
        // nothing even when the pointer is over the image.
        Assert.False(ui.Ui.IsPointerOverInterface(0));   // no touch this frame
    }

    [Fact]
    public void Pointer_over_by_finger_id_follows_that_touch()
    {
        using var ui = new UiScene();
        ui.Image("image", new Vector2(400f, 400f), pointerTarget: true);

        // A plain press counts as finger 0, which is why that id is found without setting any
        // touches.
        ui.Engine.Input.Press(Middle);
        ui.Host.Step();
        Assert.True(ui.Ui.IsPointerOverInterface(0));
        Assert.False(ui.Ui.IsPointerOverInterface(1));

        // Finger 0 moves off the image while finger 3 lands on it, so the answer must follow the
        // id and not the position of the first touch.
        ui.Engine.Input.SetTouches([new Touch(0, Away, Vector2.Zero, TouchPhase.Moved), new Touch(3, Middle, Vector2.Zero, TouchPhase.Began)]);
        ui.Host.Step();
        Assert.False(ui.Ui.IsPointerOverInterface(0));
        Assert.True(ui.Ui.IsPointerOverInterface(3));
    }

    [Fact]
    public void Ray_casts_list_pointer_targets_top_most_first_and_skip_hidden_ones()
    {
        using var ui = new UiScene();
        Image back = ui.Image("back", new Vector2(600f, 600f), pointerTarget: true);
        Image decoration = ui.Image("decoration", new Vector2(600f, 600f));
        Image front = ui.Image("front", new Vector2(300f, 300f), pointerTarget: true);
        Image frontChild = ui.Image("frontChild", new Vector2(100f, 100f), parent: front.Transform, pointerTarget: true);
        Image hidden = ui.Image("hidden", new Vector2(600f, 600f), pointerTarget: true);
        // This image was made last and would be on top, so its absence from the hits shows that
        // inactive objects are skipped.
        hidden.SceneObject.SetActive(false);

        Assert.Equal(new Graphic[] { frontChild, front, back }, RaycastAll(ui, Middle));
        // 120 pixels to the right is past the child, which reaches 50 from the centre, but inside
        // front (150) and back (300). At 400 all of them are missed.
        Assert.Equal(new Graphic[] { front, back }, RaycastAll(ui, Middle + new Vector2(120f, 0f)));
        Assert.Empty(RaycastAll(ui, Middle + new Vector2(400f, 0f)));

        // A canvas with a higher sort order is on top of the first one.
        var other = ui.Engine.CreateObject("Overlay");
        other.AddComponent<RectTransform>();
        other.AddComponent<Canvas>().SortOrder = 5;
        Image overlay = ui.Image("overlay", new Vector2(50f, 50f), parent: other.Transform, pointerTarget: true);
        Assert.Same(overlay, ui.Ui.Raycast(Middle));
        Assert.NotNull(decoration);
    }

    [Fact]
    public void A_nested_canvas_that_is_disabled_hides_its_subtree_from_the_pointer()
    {
        using var ui = new UiScene();
        RectTransform window = ui.Rect("window", new Vector2(800f, 800f));
        Canvas surface = window.SceneObject.AddComponent<Canvas>();
        (_, Func<int> clicks) = ui.Button("ok", parent: window.Transform);

        // The nested canvas is not a root, yet disabling it must cut off the button below it just
        // as a disabled root canvas would.
        surface.Enabled = false;
        ui.Tap(Middle);
        Assert.Equal(0, clicks());
        Assert.False(surface.IsRoot);

        surface.Enabled = true;
        ui.Tap(Middle);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_click_listener_may_destroy_the_whole_interface()
    {
        using var ui = new UiScene();
        (Button button, Func<int> clicks) = ui.Button("ok");
        button.OnClick.Add(() => ui.Engine.Destroy(ui.CanvasObject));

        ui.Tap(Middle);
        // Runs a further frame after the interface has gone, so that a reference to the pressed
        // button kept from the tap would cause trouble here.
        ui.Host.Step();

        Assert.Equal(1, clicks());
        Assert.False(ui.CanvasObject.IsAlive());
        Assert.Null(ui.Ui.Raycast(Middle));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_ends_that_raise()
    {
        using var ui = new UiScene();
        // The listener's exception is expected to be logged, so the host must not turn that logged
        // error into a test failure.
        ui.Host.FailOnLoggedError = false;
        (Button button, Func<int> clicks) = ui.Button("ok");
        int after = 0;
        button.OnClick.Add(() => throw new InvalidOperationException("boom"));
        button.OnClick.Add(() => after++);

        ui.Tap(Middle);

        // The counter was added first and has already run when the second listener throws; the
        // third is never reached. The exception stays out of the frame and is logged with the
        // button's name.
        Assert.Equal(1, clicks());
        Assert.Equal(0, after);
        Assert.Contains(ui.Host.LogLines.Entries, e => e.Message.Contains("'ok'") && e.Message.Contains("boom"));
    }

    [Fact]
    public void Listeners_run_in_order_and_remove_drops_the_latest_entry()
    {
        using var ui = new UiScene();
        Button button = ui.Image("b", new Vector2(10f, 10f)).SceneObject.AddComponent<Button>();
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        button.OnClick.Add(a);
        button.OnClick.Add(() => calls.Add("b"));
        button.OnClick.Add(a);
        // The list holds a, b, a. Dropping the latest a leaves a, b; dropping the first would
        // leave b, a.
        button.OnClick.Remove(a);

        button.Click();

        Assert.Equal(new[] { "a", "b" }, calls);
        // The image was made without being a pointer target; adding the button found it as its
        // graphic and turned that on.
        Assert.True(button.TargetGraphic!.PointerTarget);
    }

    /// <summary>
    /// Collects the hits in a new list, top-most first, so that tests can compare the exact order.
    /// </summary>
    private static Graphic[] RaycastAll(UiScene ui, Vector2 at)
    {
        var hits = new List<Graphic>();
        ui.Ui.RaycastAll(at, hits);
        return hits.ToArray();
    }
}
