/*
 * Runs the game coordinator inside the whole template and reads the JSON events that arrive at the
 * rig's local event server. Start must come before Coordinator is used, because TemplateGraph's
 * static accessors throw until the graph is initialised. That static state is also why the class
 * joins the TemplateStatics collection, whose tests do not run in parallel with each other. The
 * last test needs no start, as it creates a bare coordinator.
 */
using Orvane.PrototypeTemplate;

namespace Snowdrift.Tests.Template.Core;

[Collection(TemplateStatics.Name)]
public sealed class GameCoordinatorTests : IDisposable
{
    private readonly TemplateRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up on each use, so it follows the graph's current coordinator and works only after
    /// the rig has started.
    /// </summary>
    private GameCoordinatorImpl Coordinator => (GameCoordinatorImpl)TemplateGraph.GameCoordinator;

    [Fact]
    public void Init_reports_loading_then_ready_and_sends_the_application_start()
    {
        _rig.Start();
        Assert.Equal([GameCoordinatorInitializationStatus.Loading, GameCoordinatorInitializationStatus.Ready], _rig.Startup.StatusesSeen);
        Assert.Equal(GameCoordinatorInitializationStatus.Ready, Coordinator.GetStatus());

        List<(string Type, string Value)> events = _rig.WaitForEvents(2);
        // The value is compared as exact text, so field order and the "0.0" number format are part
        // of the check.
        Assert.Equal(("application_start", "{\"app_key\":\"snowdrift_dash\",\"total_app_time\":0.0,\"total_played_time\":0.0}"), events[0]);
        Assert.Equal("advertising_id", events[1].Type);
        // A valid second configuration is built so that the refusal can only come from the
        // repeated Init, not from a missing argument.
        EventKitConfig again = EventKitConfig.GetPrototypeConfig(_rig.Startup, TemplateGraph.DeviceManager, TemplateGraph.MarketDistributionBehaviour, "k", "s");
        Assert.Throws<InvalidOperationException>(() => Coordinator.Init(again));
    }

    [Fact]
    public void Level_reports_carry_the_level_the_result_and_the_times()
    {
        _rig.Start();
        var phases = new List<GameCoordinatorLifeCycle>();
        Coordinator.OnGameLifeCycleChanged += phases.Add;
        _rig.WaitForEvents(2);

        Coordinator.StartLevel(0);
        _rig.Net.StepSeconds(1);
        Coordinator.PauseLevel();
        _rig.Net.StepSeconds(1);
        Coordinator.ResumeLevel();
        _rig.Net.StepSeconds(1);
        // One second played, one paused and one played again give a level_time of 2.0; the
        // report's 12 does not appear in the event. An Undefined result is sent as win true, Lose
        // as false.
        Coordinator.EndLevel(new GameReport(0, 12f, GameResultState.Undefined));
        Coordinator.StartLevel(1);
        Coordinator.EndLevel(new GameReport(1, 0f, GameResultState.Lose));
        List<(string Type, string Value)> events = _rig.WaitForEvents(6);

        Assert.Equal(
            [GameCoordinatorLifeCycle.LevelStarted, GameCoordinatorLifeCycle.LevelPaused, GameCoordinatorLifeCycle.LevelStarted,
             GameCoordinatorLifeCycle.LevelEnd, GameCoordinatorLifeCycle.LevelStarted, GameCoordinatorLifeCycle.LevelEnd],
            phases);
        // Pausing and resuming raise life cycle changes but post no events, so two levels add just
        // four entries.
        Assert.Equal(["application_start", "advertising_id", "start_level", "end_level", "start_level", "end_level"], events.Select(e => e.Type));
        Assert.Matches("^\\{\"app_key\":\"snowdrift_dash\",\"levelId\":0,\"total_app_time\":[0-9.E-]+,\"total_played_time\":0\\.0\\}$", events[2].Value);
        Assert.Matches("^\\{\"app_key\":\"snowdrift_dash\",\"levelId\":0,\"win\":true,\"total_app_time\":[0-9.E-]+,\"total_played_time\":2\\.0,\"level_time\":2\\.0\\}$", events[3].Value);
        Assert.Contains("\"levelId\":1,\"win\":false,", events[5].Value);
        Assert.EndsWith("\"level_time\":0.0}", events[5].Value);
    }

    [Fact]
    public void Level_operations_before_init_and_a_missing_report_are_refused()
    {
        var coordinator = new GameCoordinatorImpl();
        Assert.Throws<InvalidOperationException>(() => coordinator.StartLevel(1));
        // This coordinator was never initialised, yet the null message appears, so the argument is
        // checked before the state.
        Assert.Equal("Object is null", Assert.ThrowsAny<Exception>(() => coordinator.EndLevel(null!)).Message);
        Assert.Equal("Object is null", Assert.ThrowsAny<Exception>(() => coordinator.Init(null!)).Message);
        Assert.Equal(GameCoordinatorInitializationStatus.Idle, coordinator.GetStatus());
    }
}
