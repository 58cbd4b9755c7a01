/*
 * Checks the cycle of a window through closed, opening, opened and closing, and what this does to
 * its canvas and input group. ManualWindow has no animation of its own: the test decides when one
 * ends, through the operations "opened" and "closed", so no frames are stepped. Cycles is a table
 * of operations with the statuses that listeners must hear, and one theory plays each row through
 * ManualWindow.Do. The other tests follow the flags of the input group, which Init reads and the
 * end of the opening restores.
 */
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Template.UI;

public sealed class WindowBaseTests
{
    /// <summary>
    /// Operations in order ("Init", "Open", "Close", and "opened" / "closed" for the end of the
    /// window's animation), the statuses listeners hear, and the status at the end.
    /// </summary>
    public static TheoryData<string, string[], WindowVisibilityStatus[], WindowVisibilityStatus> Cycles => new()
    {
        { "Init leaves it closed", new[] { "Init" }, new[] { Closed }, Closed },
        { "Close right after Init does nothing", new[] { "Init", "Close" }, new[] { Closed }, Closed },
        { "a full cycle raises four changes", new[] { "Init", "Open", "opened", "Close", "closed" }, new[] { Closed, Opening, Opened, Closing, Closed }, Closed },
        { "Close during the opening ends closed, never opened", new[] { "Init", "Open", "Close", "opened", "closed" }, new[] { Closed, Opening, Closing, Closed }, Closed },
        { "Open while opening or opened is ignored", new[] { "Init", "Open", "Open", "opened", "Open" }, new[] { Closed, Opening, Opened }, Opened },
        { "a second Close while closing is ignored", new[] { "Init", "Open", "opened", "Close", "Close", "closed", "Close" }, new[] { Closed, Opening, Opened, Closing, Closed }, Closed },
        { "a window never initialised reads opening and ignores Open", new[] { "Open" }, Array.Empty<WindowVisibilityStatus>(), Opening },
        { "a window never initialised can be closed", new[] { "Close", "closed" }, new[] { Closing, Closed }, Closed },
        { "Open again after a cycle", new[] { "Init", "Open", "opened", "Close", "closed", "Open", "opened" }, new[] { Closed, Opening, Opened, Closing, Closed, Opening, Opened }, Opened },
    };

    /// <summary>
    /// Short names that keep the rows of the table readable.
    /// </summary>
    private const WindowVisibilityStatus Opening = WindowVisibilityStatus.Opening;
    private const WindowVisibilityStatus Opened = WindowVisibilityStatus.Opened;
    private const WindowVisibilityStatus Closing = WindowVisibilityStatus.Closing;
    private const WindowVisibilityStatus Closed = WindowVisibilityStatus.Closed;

    [Theory]
    [MemberData(nameof(Cycles))]
    public void The_four_state_cycle(string description, string[] operations, WindowVisibilityStatus[] heard, WindowVisibilityStatus end)
    {
        using var world = new UiWorld();
        ManualWindow window = ManualWindow.Make(world);
        var seen = new List<WindowVisibilityStatus>();
        // A listener reads the new status from the window it is given.
        window.OnVisibilityStatusChanged += w => seen.Add(w.VisibilityStatus);

        // For Init, Open, Close, opened, closed the status goes to Closed, Opening, Closing. The
        // late opened is then skipped, as the window is no longer opening, and closed ends it at
        // Closed.
        foreach (string op in operations)
        {
            window.Do(op);
        }

        // Compares order and count, so an ignored operation must not raise the event again, even
        // with an unchanged status.
        Assert.True(heard.SequenceEqual(seen), $"{description}: heard [{string.Join(", ", seen)}]");
        Assert.Equal(end, window.VisibilityStatus);
        // The canvas is off only in the closed status. This covers the window that was never
        // initialised too: it reads opening and its canvas is still on.
        Assert.Equal(end != Closed, window.Canvas!.Enabled);
    }

    [Fact]
    public void The_input_group_is_disabled_when_closed_and_only_stores_the_flags_afterwards()
    {
        using var world = new UiWorld();
        ManualWindow window = ManualWindow.Make(world);
        InputGroup group = window.CanvasGroup!;
        // Set before Init, because Init reads the flag and keeps it for later openings.
        group.Interactable = true;

        window.Init();
        Assert.False(group.Enabled);
        Assert.False(window.Canvas!.Enabled);

        window.Open();
        Assert.True(window.Canvas.Enabled);
        // Open switches the canvas back on but leaves the group disabled, and it stays so after
        // the opening has ended.
        Assert.False(group.Enabled);
        window.Do("opened");
        Assert.True(group.Interactable);
        Assert.True(group.BlocksInput);
        Assert.False(group.Enabled);

        window.Close();
        // Both flags drop as soon as Close is called, before the closing animation has ended, so a
        // window on its way out already takes no input.
        Assert.False(group.Interactable);
        Assert.False(group.BlocksInput);
        window.Do("closed");
        // The group's own flag is false by now, so the second opening can only get true from the
        // value kept at Init.
        window.Open();
        window.Do("opened");
        // The interactable flag read at Init comes back with every opening.
        Assert.True(group.Interactable);
    }

    [Fact]
    public void A_window_whose_group_was_not_interactable_stays_so_after_opening()
    {
        using var world = new UiWorld();
        ManualWindow window = ManualWindow.Make(world);
        window.CanvasGroup!.Interactable = false;

        window.Init();
        window.Open();
        // The end of the opening writes back the kept value, here false, and not a fixed true.
        window.Do("opened");

        Assert.False(window.CanvasGroup.Interactable);
    }

    /// <summary>A window whose animations end only when the test says so.</summary>
    private sealed class ManualWindow : WindowImpl
    {
        /// <summary>
        /// Puts the canvas and the input group on the window's own object and assigns both, since
        /// Init switches them off. The window is returned without Init, which lets a test begin
        /// from that state.
        /// </summary>
        public static ManualWindow Make(UiWorld world)
        {
            RectTransform rect = world.Rect("Window", new(1080f, 1920f));
            SceneObject o = rect.SceneObject;
            var window = o.AddComponent<ManualWindow>();
            window.Canvas = o.AddComponent<Canvas>();
            window.CanvasGroup = o.AddComponent<InputGroup>();
            return window;
        }

        /// <summary>
        /// Runs one operation from the table by its name.
        /// </summary>
        public void Do(string operation)
        {
            switch (operation)
            {
                case "Init":
                    Init();
                    break;
                case "Open":
                    Open();
                    break;
                case "Close":
                    Close();
                    break;
                case "opened":
                    // The end of an animation counts only while the window still waits for it.
                    // This lets a row place "opened" after a Close, where it must have no effect.
                    if (VisibilityStatus == WindowVisibilityStatus.Opening)
                    {
                        WindowOpened();
                    }
                    break;
                case "closed":
                    if (VisibilityStatus == WindowVisibilityStatus.Closing)
                    {
                        WindowClosed();
                    }
                    break;
                default:
                    // A misspelt operation in the table throws instead of being passed over, so a
                    // row cannot succeed by doing less than it says.
                    throw new ArgumentException(operation);
            }
        }

        /// <summary>
        /// Starts nothing, so the window stays in the opening status until Do calls WindowOpened.
        /// </summary>
        protected override void OpenInternal()
        {
        }

        /// <summary>
        /// Likewise leaves the window closing until Do calls WindowClosed.
        /// </summary>
        protected override void CloseInternal()
        {
        }
    }
}
