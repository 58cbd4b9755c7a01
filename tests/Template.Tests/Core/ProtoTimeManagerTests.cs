/*
 * Drives ProtoTimeManagerImpl through fixed-length frames and checks its three counters, for app
 * time, total played time and level time, along with the JSON file it saves. Manager attaches a
 * time manager to a new host object, and Seconds moves the engine forward. The file lies in the
 * test engine's data, so a second manager made within the same test finds what the first one
 * saved.
 */
using Orvane.PrototypeTemplate;
using Snowdrift.Tests.Network;

namespace Snowdrift.Tests.Template.Core;

public sealed class ProtoTimeManagerTests : IDisposable
{
    /// <summary>
    /// One sixteenth is exact in binary, so sums of frames have no rounding error and the tests can
    /// compare floats for equality.
    /// </summary>
    private const double Frame = 0.0625;

    private readonly TestEngine _test = new();

    public void Dispose() => _test.Dispose();

    private ProtoTimeManagerImpl Manager() => new(_test.Engine.CreateObject("Host").AddComponent<RoutineHost>());

    /// <summary>
    /// Converts to whole frames: 1.25 seconds is 20 frames, 0.5 is 8.
    /// </summary>
    private void Seconds(double seconds) => _test.Host.StepFrames((int)Math.Round(seconds / Frame), Frame);

    private string SavedFile => File.ReadAllText(_test.DataFile(ProtoTimeManagerImpl.ProtoTimeDataFileName + ".data"));

    [Fact]
    public void A_fresh_installation_counts_from_zero_and_the_first_level_saves_the_app_time()
    {
        ProtoTimeManagerImpl times = Manager();
        Assert.Equal((0f, 0f, 0f), (times.TotalAppTime, times.TotalPlayedTime, times.LevelTime));
        times.StartTrackingAppTime();
        Seconds(1.25);
        Assert.Equal(1.25f, times.TotalAppTime);
        // Tracking app time alone writes nothing to disk; starting a level does.
        Assert.False(File.Exists(_test.DataFile(ProtoTimeManagerImpl.ProtoTimeDataFileName + ".data")));

        times.StartTrackingLevelTime();
        Assert.Equal("{\"total_app_time\":1.25,\"total_played_time\":0.0}", SavedFile);
    }

    /// <summary>
    /// App time is not tracked here, so its saved total stays 0.0. The second spent paused adds
    /// nothing, and resuming continues from 1 to 1.5, whereas a new start resets the level time.
    /// </summary>
    [Fact]
    public void A_pause_stops_the_level_time_a_resume_goes_on_and_a_new_level_starts_at_zero()
    {
        ProtoTimeManagerImpl times = Manager();
        times.StartTrackingLevelTime();
        Seconds(1);
        times.PauseTrackingLevelTime();
        Assert.Equal("{\"total_app_time\":0.0,\"total_played_time\":1.0}", SavedFile);
        Seconds(1);
        Assert.Equal(1f, times.LevelTime);
        times.ResumeTrackingLevelTime();
        Seconds(0.5);
        Assert.Equal((1.5f, 1.5f), (times.LevelTime, times.TotalPlayedTime));
        times.StopTrackingLevelTime();
        Seconds(1);
        Assert.Equal(1.5f, times.LevelTime);
        times.StartTrackingLevelTime();
        Assert.Equal(0f, times.LevelTime);
    }

    [Fact]
    public void The_counters_run_on_real_time_even_when_the_game_is_paused()
    {
        ProtoTimeManagerImpl times = Manager();
        times.StartTrackingAppTime();
        times.StartTrackingLevelTime();
        _test.Engine.Clock.TimeScale = 0f;
        Seconds(2);
        Assert.Equal((2f, 2f, 2f), (times.TotalAppTime, times.TotalPlayedTime, times.LevelTime));
    }

    /// <summary>
    /// App time counts 1 + 2 + 0.5 seconds, play time only 1 + 0.5. This differs from a TimeScale
    /// of zero, which stops none of the counters.
    /// </summary>
    [Fact]
    public void The_players_pause_stops_the_play_time_but_not_the_app_time()
    {
        ProtoTimeManagerImpl times = Manager();
        times.StartTrackingAppTime();
        times.StartTrackingLevelTime();
        Seconds(1);
        _test.Engine.Clock.IsPaused = true;
        Seconds(2);
        _test.Engine.Clock.IsPaused = false;
        Seconds(0.5);
        Assert.Equal((3.5f, 1.5f, 1.5f), (times.TotalAppTime, times.TotalPlayedTime, times.LevelTime));
    }

    [Fact]
    public void The_totals_survive_a_restart()
    {
        ProtoTimeManagerImpl first = Manager();
        first.StartTrackingAppTime();
        first.StartTrackingLevelTime();
        Seconds(3);
        // Stopping has to save the totals, since the second manager learns them only from the
        // file. Level time is not saved and begins at zero.
        first.StopTrackingLevelTime();
        ProtoTimeManagerImpl second = Manager();
        Assert.Equal((3f, 3f, 0f), (second.TotalAppTime, second.TotalPlayedTime, second.LevelTime));
    }

    [Fact]
    public void A_host_is_required() =>
        Assert.Equal("Object is null", Assert.ThrowsAny<Exception>(() => new ProtoTimeManagerImpl(null!)).Message);
}
