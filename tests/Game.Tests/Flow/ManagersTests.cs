/*
 * Checks the camera, level, window, event and report code, partly in a full game and partly alone.
 * ManagersTests runs the shipped scene; hooks that must affect the first level are set before
 * Start, and Flow.Reset has the level built again. GameEventsManagerTests needs no scene: it
 * subscribes to a bare GameEventsManager and raises its events by hand.
 * PublisherAnalyticsSdkStandInTests sends reports on a HeadlessHost, reads them back from disk and
 * then deletes the folders.
 */
using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Flow;

[Collection(GameStatics.Name)]
public sealed class ManagersTests
{
    /// <summary>
    /// The second value is the negated growth: growing by 0.5 shifts the offset by -0.5 along the
    /// view, away from the character, and shrinking by 0.3 shifts it 0.3 closer. Both are scaled by
    /// PlayerSizeOffsetMultiplier, and no growth leaves the default offset.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -0.5f)]
    [InlineData(-0.3f, 0.3f)]
    public void The_gameplay_camera_moves_back_along_its_view_as_the_character_grows(float growth, float alongViewPerUnit)
    {
        using ShippedGame scene = new ShippedGame().Start();
        CameraManager cameras = scene.Cameras;
        Vector3 forward = cameras.GameplayCamera!.Transform.Forward;

        scene.Melting.SetSizeValue(scene.Melting.InitSizeValue + growth);

        Vector3 expected = cameras.DefaultFollowOffset + (forward * alongViewPerUnit * cameras.PlayerSizeOffsetMultiplier);
        Assert.Equal(expected.X, cameras.GameplayCamera.FollowOffset.X, 4);
        Assert.Equal(expected.Y, cameras.GameplayCamera.FollowOffset.Y, 4);
        Assert.Equal(expected.Z, cameras.GameplayCamera.FollowOffset.Z, 4);
        Assert.Same(scene.Player.Transform, cameras.EndScreenCamera!.Follow);
    }

    [Fact]
    public void Left_unset_the_level_holder_is_the_scene_object_of_that_name_and_each_reset_places_a_fresh_level_under_it()
    {
        using var scene = new ShippedGame();
        SceneObject? placed = null;
        // The holder has to be cleared before the level manager first needs it. The scene object
        // of that name is noted here as well, so the test can tell that the manager found this
        // very one.
        scene.BeforeGameManager = graph =>
        {
            graph.Engine.FindFirst<LevelManager>(includeInactive: true)!.LevelHolder = null;
            placed = graph.Engine.FindObject(LevelManager.LevelHolderName, includeInactive: true);
        };
        scene.Start();
        Transform holder = scene.Levels.LevelHolder!;
        Assert.Same(placed!.Transform, holder);
        SceneObject first = scene.Levels.LevelTransform!.SceneObject;

        scene.Flow.Reset();

        // The reset destroys the old level and leaves a single child under the holder, so levels
        // do not pile up from one reset to the next.
        Assert.True(first.IsDestroyed);
        Assert.Same(holder, scene.Levels.LevelTransform!.Parent);
        Assert.Single(holder.Children);
    }

    [Fact]
    public void Past_the_last_template_the_data_set_chooses_again()
    {
        using var scene = new ShippedGame(levelCount: 2);
        var built = new List<int>();
        // Set before Start, so the very first build is in the list too.
        scene.LevelBuilt = built.Add;
        scene.Start();
        // Start builds level 0 and the three rounds raise the id to 3. With two templates, id 2 is
        // past the last and builds template 0 again, and id 3 builds template 1.
        for (int i = 0; i < 3; i++)
        {
            scene.Levels.LevelUp();
            scene.Flow.Reset();
        }

        Assert.Equal([0, 1, 0, 1], built);
        // The label keeps counting while templates repeat: id 3 shows as "Level 4".
        Assert.Equal("Level 4", scene.Ui.LevelWindow!.LevelUI!.LevelText.Value);
    }

    [Fact]
    public void A_level_without_a_finish_line_fails_the_reset_with_a_clear_message()
    {
        using var scene = new ShippedGame();
        // The finish line stays in the level but inactive, which is enough to fail, since the
        // lookup wants an active object.
        scene.LevelExtras[0] = level => level.Transform.Find("FinishLine")!.SceneObject.SetActive(false);
        // The logged error is the expected outcome here, so the host must not turn it into a test
        // failure.
        scene.Host.FailOnLoggedError = false;

        // Loads the scene directly instead of calling Start. The failed reset surfaces as a log
        // line, not as an exception from this call.
        scene.Engine.Scenes.LoadSceneNow(scene.SceneName);

        Assert.Contains(scene.Host.LogLines.Messages, m => m.Contains("no active object tagged \"Finish\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_windows_follow_the_flow()
    {
        using ShippedGame scene = new ShippedGame().Start();
        UIManager ui = scene.Ui;
        // The words stand for LevelWindow, TutoWindow, WinWindow, LoseWindow and CurrencyWindow,
        // in that order. Any status other than Opened or Closed reads "moving", so a window caught
        // halfway fails the comparison.
        string States() => string.Join(" ", new WindowImpl[] { ui.LevelWindow!, ui.TutoWindow!, ui.WinWindow!, ui.LoseWindow!, ui.CurrencyWindow! }
            .Select(w => w.VisibilityStatus == WindowVisibilityStatus.Opened ? "open" : w.VisibilityStatus == WindowVisibilityStatus.Closed ? "closed" : "moving"));
        scene.Seconds(0.5);
        Assert.Equal("open open closed closed open", States());

        scene.TouchAndRun();
        scene.Seconds(0.5);
        Assert.Equal("open closed closed closed open", States());
        scene.RunUntil(GameStep.EndLevel);
        // Checked without a wait: crossing the finish line sets no window in motion.
        Assert.Equal("open closed closed closed open", States());
        scene.RunUntil(GameStep.EndScreen, 10);
        scene.Seconds(0.5);
        Assert.Equal("closed closed open closed open", States());
        scene.CloseEndWindow();
        scene.Seconds(0.5);
        Assert.Equal("open open closed closed open", States());
    }
}

public sealed class GameEventsManagerTests
{
    [Fact]
    public void A_raise_calls_in_subscription_order_skips_callbacks_added_meanwhile_and_a_throwing_callback_ends_it()
    {
        var hub = new GameEventsManager();
        var heard = new List<string>();
        hub.OnEndLevel += () => heard.Add("first");
        // Subscribes while the raise is under way. The raise keeps to the callbacks present when
        // it began, so the new one is not heard in it.
        hub.OnEndLevel += () =>
        {
            heard.Add("second");
            hub.OnEndLevel += () => heard.Add("added meanwhile");
        };

        hub.DoEndLevel();
        Assert.Equal(["first", "second"], heard);

        heard.Clear();
        var failing = new GameEventsManager();
        failing.OnReset += () => heard.Add("before");
        failing.OnReset += () => throw new InvalidOperationException("boom");
        failing.OnReset += () => heard.Add("after");
        // The exception reaches the caller of Reset, and callbacks subscribed after the throwing
        // one are not run. Subscription order therefore decides who misses out.
        Assert.Throws<InvalidOperationException>(failing.Reset);
        Assert.Equal(["before"], heard);
    }

    [Fact]
    public void Raising_an_empty_list_does_nothing_and_a_callback_added_twice_runs_twice()
    {
        var hub = new GameEventsManager();
        // Passes if raising with no subscriber does not throw.
        hub.DoEndLevel();
        int calls = 0;
        // A named function, so that -= below can match what += added.
        void Count() => calls++;
        hub.OnReset += Count;
        hub.OnReset += Count;

        hub.Reset();
        hub.OnReset -= Count;
        hub.Reset();

        // The first raise runs both entries, -= takes away just one of them, and the second raise
        // runs the other: 2 + 1 = 3.
        Assert.Equal(3, calls);
    }
}

public sealed class PublisherAnalyticsSdkStandInTests
{
    [Fact]
    public void Each_report_goes_to_the_log_and_as_one_json_line_to_the_log_folder()
    {
        using var host = new HeadlessHost();
        var sdk = new PublisherAnalyticsSdkStandIn(host.Engine);

        sdk.GameStarted("3");
        sdk.GameFinished(true, 0, "3", null);
        sdk.GameFinished(false, 0, "3", new Dictionary<string, object> { ["reason"] = "melted \"fast\"" });

        Assert.Equal(Path.Combine(host.Engine.Folders.State, "publisher-reports.jsonl"), sdk.FilePath);
        // A null dictionary leaves the "properties" key out altogether, and quotes inside a value
        // are escaped, so every report stays one valid JSON line.
        Assert.Equal(
            [
                "{\"report\":\"game_started\",\"level\":\"3\"}",
                "{\"report\":\"game_finished\",\"level_complete\":true,\"score\":0,\"level\":\"3\"}",
                "{\"report\":\"game_finished\",\"level_complete\":false,\"score\":0,\"level\":\"3\",\"properties\":{\"reason\":\"melted \\\"fast\\\"\"}}",
            ],
            File.ReadAllLines(sdk.FilePath));
        // The reports belong in the State folder and must not turn up in Data.
        Assert.False(File.Exists(Path.Combine(host.Engine.Folders.Data, "publisher-reports.jsonl")));
        Assert.Contains(host.LogLines.Messages, m => m.Contains("would report the start of level \"3\"", StringComparison.Ordinal));
        Directory.Delete(Path.GetDirectoryName(host.Engine.Folders.Data)!, recursive: true);
    }

    [Fact]
    public void A_report_after_the_log_folder_was_cleared_lands_in_a_new_file()
    {
        using var host = new HeadlessHost();
        var sdk = new PublisherAnalyticsSdkStandIn(host.Engine);
        sdk.GameStarted("1");
        // Removes the whole folder and not just the file, so the next report has to bring back
        // both.
        Directory.Delete(host.Engine.Folders.State, recursive: true);

        sdk.GameStarted("2");
        sdk.Dispose();
        // Dispose does not retire the object: a later report is appended to the same file. The
        // file thus ends with "2" and "3", while "1" went with the deleted folder.
        sdk.GameStarted("3");

        Assert.Equal(
            ["{\"report\":\"game_started\",\"level\":\"2\"}", "{\"report\":\"game_started\",\"level\":\"3\"}"],
            File.ReadAllLines(sdk.FilePath));
        // The last report came after the first Dispose, so the object is disposed once more before
        // its folder is deleted.
        sdk.Dispose();
        Directory.Delete(Path.GetDirectoryName(host.Engine.Folders.Data)!, recursive: true);
    }
}
