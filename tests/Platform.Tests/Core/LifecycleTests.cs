/*
 * Pins down when and in what order the engine calls a component's hooks: on attaching, during a
 * frame, on activation changes, on destruction, at scene loads and on quitting. It also covers
 * searching, cloning and the clean-up of the host's folders. Most tests attach recorders that
 * write their label and the hook's name to a shared list, step the headless host and compare the
 * entire list, so a missing, extra or misplaced call fails. Many clear the list after a first
 * step, to keep creation and first-frame calls out of the comparison.
 */
using System.Collections;
using Snowdrift.Platform;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Storage;

namespace Snowdrift.Tests.Platform.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private Engine Engine => _host.Engine;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// On an active object, Created and Activated run inside Attach, so the recorder must already
    /// hold its list. Actions set on the returned recorder therefore take effect from the next
    /// hook, except inside a build, where creation is still to come.
    /// </summary>
    private Recorder Add(SceneObject obj, string label, List<string> log)
    {
        // Fields are filled before attaching, as the content loader does.
        var r = new Recorder { Label = label, Calls = log };
        obj.Attach(r);
        return r;
    }

    [Fact]
    public void A_disposed_host_deletes_the_temporary_folders_it_made_and_keeps_folders_handed_in()
    {
        var made = new HeadlessHost();
        // The root is the parent of the data folder, and it is worked out while the host is still
        // alive.
        string madeRoot = Path.GetDirectoryName(made.Engine.Folders.Data)!;
        Directory.CreateDirectory(made.Engine.Folders.Data);
        // A file inside makes sure that the host has to delete a folder with content, not just an
        // empty one.
        File.WriteAllText(Path.Combine(made.Engine.Folders.Data, "save.json"), "{}");
        AppFolders given = AppFolders.Temporary();
        string givenRoot = Path.GetDirectoryName(given.Data)!;
        Directory.CreateDirectory(given.State);
        try
        {
            var handed = new HeadlessHost(given);
            handed.Dispose();
            made.Dispose();

            Assert.False(Directory.Exists(madeRoot), $"{madeRoot} is left behind");
            Assert.True(Directory.Exists(given.State), "folders handed in belong to the caller");
        }
        finally
        {
            // The host leaves this folder alone, so the test removes it itself, even when an
            // assertion has failed.
            Directory.Delete(givenRoot, recursive: true);
        }
    }

    [Fact]
    public void Creation_runs_at_once_and_the_rest_from_the_next_frame_in_order()
    {
        var log = new List<string>();
        SceneObject obj = Engine.CreateObject("a");
        // Set after attaching, which is early enough because physics steps come only with the
        // frame below.
        Add(obj, "a", log).RecordPhysics = true;
        Assert.Equal(new[] { "a.Created", "a.Activated" }, log);

        _host.Step(0.02);
        // The first-frame hook comes even before the physics step, so a component can prepare
        // there for both physics and frame calls.
        Assert.Equal(new[] { "a.Created", "a.Activated", "a.FirstFrame", "a.PhysicsStep", "a.Frame", "a.LateFrame" }, log);
    }

    [Fact]
    public void An_object_made_during_a_frame_starts_in_the_next_one()
    {
        var log = new List<string>();
        SceneObject maker = Engine.CreateObject("maker");
        Recorder m = Add(maker, "m", log);
        bool made = false;
        // The flag limits the hook to one new object; without it the second step would make
        // another and add its creation calls to the list.
        m.OnFrameAction = _ =>
        {
            if (!made)
            {
                made = true;
                Add(Engine.CreateObject("late"), "late", log);
            }
        };
        _host.Step();
        log.Clear();
        _host.Step();
        // Calls go phase by phase, not object by object: the newcomer's first-frame hook precedes
        // the maker's frame hook, and both frame hooks precede both late ones. Its creation calls
        // are absent because they ran in the step before the list was cleared.
        Assert.Equal(new[] { "late.FirstFrame", "m.Frame", "late.Frame", "m.LateFrame", "late.LateFrame" }, log);
    }

    [Fact]
    public void Frame_order_of_hooks_tweens_routines_and_end_of_frame()
    {
        var log = new List<string>();
        SceneObject obj = Engine.CreateObject("o");
        Recorder r = Add(obj, "o", log);
        _host.Step();
        log.Clear();
        r.StartRoutine(Steps(log));
        // Starting a routine runs it up to its first yield inside the call, before any further
        // frame.
        Assert.Equal(new[] { "routine.first" }, log);
        _host.Step();
        // Yielding null resumes the routine between the frame and late-frame hooks. From there,
        // waiting for the end of the frame resumes it after the late hooks of that same frame.
        Assert.Equal(new[] { "routine.first", "o.Frame", "routine.next-frame", "o.LateFrame", "routine.end-of-frame" }, log);

        static IEnumerator Steps(List<string> log)
        {
            log.Add("routine.first");
            yield return null;
            log.Add("routine.next-frame");
            yield return WaitForEndOfFrame.Instance;
            log.Add("routine.end-of-frame");
        }
    }

    [Fact]
    public void Loading_a_tree_runs_creation_steps_pre_order_after_the_whole_tree_stands()
    {
        var log = new List<string>();
        SceneObject? found = null;
        // Build holds back the creation hooks until the delegate has returned, which is why the
        // list is still empty at its last line.
        Engine.Build(() =>
        {
            SceneObject root = Engine.CreateObject("root");
            Recorder first = Add(root, "root", log);
            // The object searched for is made after this one, so finding it proves that the first
            // creation hook runs only when everything stands. The action can be set after
            // attaching because the hook is still pending.
            first.OnCreatedAction = _ => found = Engine.FindObject("later");
            SceneObject child = Engine.CreateObject("child", root.Transform);
            Add(child, "child", log);
            SceneObject later = Engine.CreateObject("later");
            Add(later, "later", log);
            Assert.Empty(log);
        });
        // Each object gets both its calls before the next one starts, and a parent comes before
        // its child.
        Assert.Equal(new[] { "root.Created", "root.Activated", "child.Created", "child.Activated", "later.Created", "later.Activated" }, log);
        Assert.NotNull(found);
    }

    [Fact]
    public void Inactive_objects_wake_on_first_activation_and_deactivation_stops_routines()
    {
        var log = new List<string>();
        SceneObject obj = Engine.CreateObject("o");
        // Switched off before the recorder is attached, so that attaching does not wake it.
        obj.SetActive(false);
        Recorder r = Add(obj, "o", log);
        Assert.Empty(log);
        obj.SetActive(true);
        Assert.Equal(new[] { "o.Created", "o.Activated" }, log);

        int ticks = 0;
        r.StartRoutine(Forever(() => ticks++));
        Assert.Equal(1, ticks);
        _host.StepFrames(2);
        // One tick came from starting the routine and one from each of the two frames: 1 + 2 = 3.
        Assert.Equal(3, ticks);
        // Switching off and straight on again, with no frame between, is enough to end the
        // routine. Activation does not restart it, so the count stays at 3 through three more
        // frames.
        obj.SetActive(false);
        obj.SetActive(true);
        _host.StepFrames(3);
        Assert.Equal(3, ticks);
        // Nine entries reach as far as the second activation, which shows that waking again does
        // not repeat Created. The later frames are left out of the comparison.
        Assert.Equal(new[] { "o.Created", "o.Activated", "o.FirstFrame", "o.Frame", "o.LateFrame", "o.Frame", "o.LateFrame", "o.Deactivated", "o.Activated" },
            log.Take(9));

        static IEnumerator Forever(Action tick)
        {
            while (true)
            {
                tick();
                yield return null;
            }
        }
    }

    [Fact]
    public void Disabling_a_component_keeps_its_routines_but_stops_its_frames()
    {
        var log = new List<string>();
        Recorder r = Add(Engine.CreateObject("o"), "o", log);
        int ticks = 0;
        r.StartRoutine(Count(() => ticks++));
        _host.Step();
        // Unlike deactivating the object, this leaves the routine alive: one tick at the start,
        // one in the enabled frame and two in the disabled ones give 4. The list is cleared after
        // the switch, so calls made by disabling itself are not checked.
        r.Enabled = false;
        log.Clear();
        _host.StepFrames(2);
        Assert.Equal(4, ticks);
        Assert.Empty(log);

        static IEnumerator Count(Action tick)
        {
            while (true)
            {
                tick();
                yield return null;
            }
        }
    }

    [Fact]
    public void Destroy_at_once_versus_at_the_end_of_the_frame()
    {
        var log = new List<string>();
        SceneObject now = Engine.CreateObject("now");
        Add(now, "now", log);
        SceneObject later = Engine.CreateObject("later");
        Recorder laterRecorder = Add(later, "later", log);
        _host.Step();
        log.Clear();

        // Outside a frame too, Destroy runs both hooks before it returns, so the list can be
        // checked without a step.
        Engine.Destroy(now);
        Assert.False(now.IsAlive());
        Assert.Equal(new[] { "now.Deactivated", "now.Removed" }, log);

        log.Clear();
        // The request is made in the frame hook, yet the late-frame hook still runs before the
        // object is taken down.
        laterRecorder.OnFrameAction = self => self.DestroyAtEndOfFrame(self.SceneObject);
        _host.Step();
        Assert.Equal(new[] { "later.Frame", "later.LateFrame", "later.Deactivated", "later.Removed" }, log);
        Assert.False(later.IsAlive());
        Assert.Null(Engine.FindObject("later"));
        // The liveness check accepts a null reference and answers false, so callers need no null
        // check of their own.
        Assert.False(((SceneObject?)null).IsAlive());
    }

    [Fact]
    public void A_component_destroyed_at_the_end_of_the_frame_works_until_then_and_its_object_stays()
    {
        var log = new List<string>();
        SceneObject a = Engine.CreateObject("a");
        Recorder ra = Add(a, "a", log);
        Recorder rb = Add(a, "b", log);
        _host.Step();
        log.Clear();
        // The removal is requested twice in the same frame, and the hooks must still run only
        // once.
        ra.OnFrameAction = _ =>
        {
            Engine.DestroyAtEndOfFrame(rb);
            Engine.DestroyAtEndOfFrame(rb);
        };
        _host.Step();
        Assert.Equal(new[] { "a.Frame", "b.Frame", "a.LateFrame", "b.LateFrame", "b.Deactivated", "b.Removed" }, log);
        Assert.False(rb.IsAlive());
        Assert.True(ra.IsAlive());
        Assert.True(a.IsAlive());
        Assert.Null(a.GetComponent<Recorder>() is { Label: "b" } ? rb : null);
    }

    [Fact]
    public void A_component_destroyed_during_a_phase_gets_no_further_call()
    {
        var log = new List<string>();
        SceneObject a = Engine.CreateObject("a");
        Recorder ra = Add(a, "a", log);
        SceneObject b = Engine.CreateObject("b");
        Recorder rb = Add(b, "b", log);
        _host.Step();
        log.Clear();
        // The first recorder's frame hook comes before the second's, so the second is destroyed
        // before its turn. It gets neither Frame nor LateFrame, while its object lives on.
        ra.OnFrameAction = _ => Engine.Destroy(rb);
        _host.Step();
        Assert.Equal(new[] { "a.Frame", "b.Deactivated", "b.Removed", "a.LateFrame" }, log);
        Assert.True(b.IsAlive());
        Assert.False(rb.IsAlive());
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_with_the_object_name_and_the_frame_goes_on()
    {
        // The host otherwise turns a logged error into an exception from Step, which would keep
        // the test from examining the frame's outcome.
        _host.FailOnLoggedError = false;
        var log = new List<string>();
        Recorder bad = Add(Engine.CreateObject("Exploder"), "bad", log);
        Add(Engine.CreateObject("after"), "after", log);
        bad.OnFrameAction = _ => throw new InvalidOperationException("boom");
        _host.Step();
        Assert.Contains("after.Frame", log);
        // The log names the scene object, 'Exploder', not the recorder's label, together with the
        // exception's message.
        Assert.Contains(_host.LogLines.Messages, m => m.Contains("'Exploder'") && m.Contains("boom"));
    }

    [Fact]
    public void The_host_fails_a_test_on_a_logged_error_after_the_frame()
    {
        Recorder bad = Add(Engine.CreateObject("Exploder"), "bad", new List<string>());
        bad.OnFrameAction = _ => throw new InvalidOperationException("boom");
        // The switch keeps its default here. Step throws the host's own exception type, which
        // carries the text of the hook's exception in its message.
        LoggedErrorException ex = Assert.Throws<LoggedErrorException>(() => _host.Step());
        Assert.Contains("boom", ex.Message);
    }

    [Fact]
    public void Scene_load_happens_at_the_end_of_the_frame_and_kept_objects_survive()
    {
        var log = new List<string>();
        // Registration order gives the index: "One" is 0 and "Two" is 1, the number passed to
        // LoadScene below.
        Engine.Scenes.Register(new SceneDefinition("One", e => e.CreateObject("in-one")));
        Engine.Scenes.Register(new SceneDefinition("Two", e => e.CreateObject("in-two")));
        Engine.Scenes.LoadSceneNow("One");
        SceneObject kept = Engine.CreateObject("kept");
        Engine.KeepAcrossLoads(kept);
        Recorder doomed = Add(Engine.CreateObject("doomed"), "doomed", log);
        // The load is only requested here: the object still gets its late-frame hook, and only
        // then is it deactivated and removed with its scene.
        doomed.OnFrameAction = _ => Engine.Scenes.LoadScene(1);
        _host.Step();
        Assert.Equal("Two", Engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(new[] { "doomed.Created", "doomed.Activated", "doomed.FirstFrame", "doomed.Frame", "doomed.LateFrame", "doomed.Deactivated", "doomed.Removed" }, log);
        Assert.True(kept.IsAlive());
        Assert.NotNull(Engine.FindObject("in-two"));
        Assert.Null(Engine.FindObject("in-one"));
    }

    [Fact]
    public void Quit_runs_quit_hooks_then_the_notification_once()
    {
        var log = new List<string>();
        Add(Engine.CreateObject("o"), "o", log);
        Engine.Quitting += () => log.Add("notification");
        // No frame is stepped, so the quit hook and the notification both run inside the first
        // call; the second call adds nothing.
        Engine.Quit();
        Engine.Quit();
        Assert.Equal(new[] { "o.Created", "o.Activated", "o.Quit", "notification" }, log);
    }

    [Fact]
    public void Finds_skip_inactive_objects_unless_asked()
    {
        SceneObject parent = Engine.CreateObject("parent");
        SceneObject hidden = Engine.CreateObject("hidden", parent.Transform);
        hidden.Tag = "Player";
        hidden.Attach(new Recorder());
        // Only the parent is switched off. The child counts as inactive through it, and is found
        // again once the parent is active.
        parent.SetActive(false);
        Assert.Null(Engine.FindObject("hidden"));
        Assert.Null(Engine.FindWithTag("Player"));
        Assert.Null(Engine.FindFirst<Recorder>());
        Assert.Same(hidden, Engine.FindObject("hidden", includeInactive: true));
        Assert.NotNull(Engine.FindFirst<Recorder>(includeInactive: true));
        parent.SetActive(true);
        Assert.Same(hidden, Engine.FindWithTag("Player"));
    }

    [Fact]
    public void Cloning_a_live_object_gives_an_independent_tree_with_inner_references_redirected()
    {
        SceneObject model = Engine.CreateObject("Coin");
        SceneObject child = Engine.CreateObject("Shine", model.Transform);
        var holder = new RefHolder();
        // Attaching runs the holder's creation hook, so its counter is 1 before cloning. A clone
        // copies that 1 and adds its own run, which gives 2.
        model.Attach(holder);
        holder.Target = child.Transform;
        // This object lies outside the cloned tree, so the clones must keep pointing at it,
        // whereas Target must move to each clone's own child.
        holder.Outside = Engine.CreateObject("outside");
        holder.Numbers.Add(1);

        SceneObject a = Engine.Clone(model);
        SceneObject b = Engine.Clone(model);
        RefHolder ha = a.GetComponent<RefHolder>()!;
        RefHolder hb = b.GetComponent<RefHolder>()!;
        Assert.Same(a.Transform.Find("Shine"), ha.Target);
        Assert.Same(b.Transform.Find("Shine"), hb.Target);
        Assert.Same(holder.Outside, ha.Outside);
        // Adding to one clone's list must not show in the other, so each clone needs its own list,
        // not a shared reference.
        ha.Numbers.Add(2);
        Assert.Single(hb.Numbers);
        // Field values are copied from the model, then the clone's own creation step runs once.
        Assert.Equal(holder.CreatedCount + 1, ha.CreatedCount);
    }

    /// <summary>
    /// Holds one field for each case a clone has to tell apart: a reference into the tree, one out
    /// of it, a list and a plain value.
    /// </summary>
    private sealed class RefHolder : Component
    {
        public Transform? Target;
        public SceneObject? Outside;
        public List<int> Numbers = new();
        public int CreatedCount;

        protected internal override void OnCreated() => CreatedCount++;
    }
}
