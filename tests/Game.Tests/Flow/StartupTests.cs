/*
 * Checks what loading the game scene leaves behind and how it is torn down and rebuilt. Each test
 * builds its own scene, hooks in whatever it needs before Start, then reads the managers through
 * the static accessors of GameManager and TemplateGraph. Start(settle: false) exposes the state at
 * the end of loading, and the explicit steps afterwards show what only frames bring about. The
 * private probe component listens to the coordinator from inside the scene and writes to the
 * scene's log, which puts its entries in order with the level builds.
 */
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Flow;

/// <summary>
/// GameManager and TemplateGraph are reached through statics, so two games at once would overwrite
/// each other. Sharing one collection keeps xUnit from running these tests in parallel with the
/// others in it.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class StartupTests
{
    [Fact]
    public void Start_up_starts_the_graph_and_the_coordinator_and_builds_the_game_in_the_menu()
    {
        using var scene = new ShippedGame();
        scene.Start(settle: false);

        Assert.True(TemplateGraph.IsInitialized);
        Assert.Equal(GameCoordinatorInitializationStatus.Ready, TemplateGraph.GameCoordinator.GetStatus());
        Assert.Equal(GameStep.Menu, scene.Step);
        Assert.Equal(1, scene.Game.LevelMultiplier);
        Assert.Equal(100, GameManager.LevelCoinsValue);
        // Single fails on zero or several children and returns the only one, so a level built
        // twice is caught here as well.
        Transform placed = Assert.Single(scene.Levels.LevelHolder!.Children);
        Assert.Same(placed, scene.Levels.LevelTransform);
        Assert.Equal("FinishLine", scene.Levels.FinishLine!.SceneObject.Name);
        Assert.NotNull(GameManager.CoinPoolManager!.CoinPool);
        Assert.NotNull(GameManager.HapticManager);
        Assert.Same(GameManager.HapticManager, scene.Ui.CurrencyWindow!.HapticManager);
        Assert.Empty(scene.Analytics.Reports);

        // Window status is read only after a second of frames, which gives the opening windows
        // time to reach Opened.
        scene.Seconds(1);
        Assert.Equal(WindowVisibilityStatus.Opened, scene.Ui.LevelWindow!.VisibilityStatus);
        Assert.Equal(WindowVisibilityStatus.Opened, scene.Ui.TutoWindow!.VisibilityStatus);
        Assert.Equal(WindowVisibilityStatus.Opened, scene.Ui.CurrencyWindow.VisibilityStatus);
        Assert.Equal(WindowVisibilityStatus.Closed, scene.Ui.WinWindow!.VisibilityStatus);
        Assert.Equal(WindowVisibilityStatus.Closed, scene.Ui.LoseWindow!.VisibilityStatus);
        Assert.Equal("Level 1", scene.Ui.LevelWindow.LevelUI!.LevelText.Value);
    }

    [Fact]
    public void The_coordinator_reports_loading_then_ready_and_only_ready_builds_the_game_before_the_haptics_exist()
    {
        using var scene = new ShippedGame();
        // A component created before the game manager sees every status the coordinator reports.
        scene.BeforeGameManager = graph => graph.AddComponent<CoordinatorProbe>().Heard = scene.Log;
        // The haptics are looked up when the level is built, not when the log is read, so the
        // entry records the order of creation.
        scene.LevelBuilt = i => scene.Log.Add($"level {i} built, haptics {(GameManager.HapticManager is null ? "absent" : "present")}");
        scene.Start(settle: false);

        // The probe subscribed first and event handlers run in subscription order, so it hears
        // Ready while there is still no game; the level follows from the same status.
        Assert.Equal(["Loading: no game yet", "Ready: no game yet", "level 0 built, haptics absent"], scene.Log);
        Assert.NotNull(GameManager.HapticManager);
    }

    [Fact]
    public void The_first_reset_reaches_the_player_only_and_the_later_subscribers_reset_themselves_before_their_first_frame()
    {
        using var scene = new ShippedGame();
        scene.LevelExtras[0] = level => ShippedGame.Lamp(level, "Lamp", Snowdrift.Platform.Rendering.LightType.Point, new System.Numerics.Vector3(0f, 2f, 10f), 3f);
        scene.Start(settle: false);

        // The player has reset (origin, agent off); the melting manager has not collected the lamp yet.
        Assert.Equal(System.Numerics.Vector3.Zero, scene.Player.Transform.Position);
        Assert.False(scene.Player.GetComponent<Snowdrift.Platform.Navigation.NavigationAgent>()!.Enabled);
        Assert.Empty(scene.Melting.PointLights);

        scene.Step1();
        Assert.Single(scene.Melting.PointLights);
        // The last stage is the expected one, for example index 2 of three; the next check
        // requires that exactly one stage object is active.
        Assert.Equal(scene.States.CharacterStates.Length - 1, scene.States.CharacterStateIndex);
        Assert.Single(scene.States.CharacterStates, s => s.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_game_manager_removes_its_own_object_and_the_first_stays_in_charge()
    {
        using var scene = new ShippedGame();
        scene.Start();
        GameManager first = scene.Game;

        SceneObject second = scene.Engine.CreateObject("SecondGameManager");
        // No frame runs before the assertions, so the duplicate has to go while it is being added.
        second.AddComponent<GameManager>();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, GameManager.Instance);
    }

    /// <summary>
    /// False reloads with the graph still alive, true reloads after the graph has been destroyed.
    /// </summary>
    public static TheoryData<bool> Reloads => new() { false, true };

    [Theory]
    [MemberData(nameof(Reloads))]
    public void Reloading_the_scene_starts_the_game_again_without_a_second_graph_start(bool destroyGraphFirst)
    {
        using var scene = new ShippedGame();
        scene.Start();
        GameManager first = scene.Game;
        IGameCoordinator coordinator = TemplateGraph.GameCoordinator;

        if (destroyGraphFirst)
        {
            TemplateGraph.DestroyGraph();
        }
        scene.Engine.Scenes.LoadScene(scene.SceneName);
        // The requested load gets two frames to take effect before anything is asserted.
        scene.Step1();
        scene.Step1();

        Assert.False(first.IsAlive());
        Assert.NotSame(first, GameManager.Instance);
        Assert.Equal(GameStep.Menu, scene.Step);
        Assert.Single(scene.Levels.LevelHolder!.Children);
        Assert.Equal(GameCoordinatorInitializationStatus.Ready, TemplateGraph.GameCoordinator.GetStatus());
        // With false the coordinator must be the very same object after the reload; with true it
        // must be a different one.
        Assert.Equal(destroyGraphFirst, !ReferenceEquals(coordinator, TemplateGraph.GameCoordinator));
        // One graph in both cases: the reload neither adds a second beside a survivor nor leaves
        // the game without one.
        Assert.Single(scene.Engine.FindAll<TemplateGraph>());

        // The rebuilt game plays: the first touch starts the level.
        scene.TouchAndRun();
        Assert.Equal(GameStep.InGame, scene.Step);
    }

    [Fact]
    public void Every_accessor_is_null_once_the_game_manager_is_destroyed()
    {
        using var scene = new ShippedGame();
        scene.Start();

        scene.Engine.Destroy(scene.Game.SceneObject);

        Assert.Null(GameManager.Instance);
        Assert.Null(GameManager.FlowManager);
        Assert.Null(GameManager.PlayerController);
        Assert.Null(GameManager.HapticManager);
        Assert.Null(GameManager.Currency);
        // An int cannot be null, so the value that was 100 at start-up falls back to 0.
        Assert.Equal(0, GameManager.LevelCoinsValue);
    }

    private sealed class CoordinatorProbe : Component
    {
        /// <summary>
        /// Assigned by the caller after AddComponent returns. The handler reads the field only when
        /// a status arrives, so it must be set before the first report.
        /// </summary>
        public List<string> Heard = null!;

        protected override void OnCreated()
        {
            TemplateGraph.Init();
            // The game counts as built only when both the flow manager and a level transform
            // exist; either one missing gives "no game yet".
            TemplateGraph.GameCoordinator.OnStatusChanged += status =>
                Heard.Add($"{status}: {(GameManager.FlowManager?.CurrentGameStep is null || GameManager.LevelManger?.LevelTransform is null ? "no game yet" : "game built")}");
        }
    }
}
