using Orvane.Kit.BaseKit.Devices;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform;

namespace Snowdrift.Tests.Template.Services;

[Collection(TemplateStatics.Name)]
public sealed class HapticManagerTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The target is set explicitly, so a test can act as an Android or iOS device on whatever
    /// machine runs it.
    /// </summary>
    private static DeviceManagerImpl Device(DeviceTarget target) =>
        new("Pixel", "", new DeviceSettings { DeviceTarget = target }, new Screen());

    private HapticManagerImpl Make(DeviceTarget target = DeviceTarget.NotSupported, bool iOS = true, bool android = true, float interval = 0.1f) =>
        new(Device(target), iOS, android, interval, _engine.Engine);

    private static IReadOnlyList<PlayedHaptic> Played(HapticManagerImpl manager) => ((DesktopHapticsLibrary)manager.Library).Played;

    /// <summary>
    /// Takes a point in time, not a duration, and steps by the difference: StepTo(0.05) followed by
    /// StepTo(0.12) advances by 0.07. A time already reached does nothing, because the clock cannot
    /// go back.
    /// </summary>
    private void StepTo(double realTime)
    {
        double dt = realTime - _engine.Engine.Clock.RealTimeAsDouble;
        if (dt > 0)
        {
            _engine.Host.Step(dt);
        }
    }

    [Fact]
    public void Without_a_file_haptics_are_on_and_the_file_is_written_at_once()
    {
        HapticManagerImpl manager = Make();

        Assert.True(manager.IsHapticOn);
        Assert.Equal("{\"haptics_on\":true}", File.ReadAllText(_engine.DataFile("haptics_data.data")));
    }

    [Fact]
    public void A_disabled_setting_survives_a_restart()
    {
        // There is no save call here: switching haptics off must write the file by itself.
        Make().DisableHaptic();

        HapticManagerImpl restarted = Make();

        Assert.False(restarted.IsHapticOn);
        Assert.Equal("{\"haptics_on\":false}", File.ReadAllText(_engine.DataFile("haptics_data.data")));
    }

    [Fact]
    public void Each_kind_plays_at_most_once_per_interval_of_real_time()
    {
        HapticManagerImpl manager = Make();
        // Stops scaled game time, so the delay can only pass if it is measured in real time, as in
        // a paused game.
        _engine.Engine.Clock.TimeScale = 0f;

        manager.Haptic(HapticTypes.LightImpact);
        StepTo(0.05);
        manager.Haptic(HapticTypes.LightImpact);
        // Plays although a light impact came less than 0.1 seconds ago, because each kind has its
        // own timer. The light impact at 0.05 is dropped and the one at 0.12 plays.
        manager.Haptic(HapticTypes.MediumImpact);
        StepTo(0.12);
        manager.Haptic(HapticTypes.LightImpact);

        Assert.Equal(
            [HapticTypes.LightImpact, HapticTypes.MediumImpact, HapticTypes.LightImpact],
            Played(manager).Select(p => p.Type));
        Assert.All(Played(manager), p => Assert.False(p.IsContinuous || p.AllowVibrationFallback || p.AllowControllerRumble));
    }

    [Fact]
    public void The_first_continuous_haptic_within_the_first_interval_is_dropped()
    {
        HapticManagerImpl manager = Make();

        // Nothing has played yet, but the continuous timer counts from time 0, so a request at
        // 0.05 is dropped. The one at 0.1 plays, and 0.15 is again too soon. Single haptics
        // differ: their first request plays even at time 0.
        StepTo(0.05);
        manager.ContinuousHaptic(0.5f, 0.3f, 1f);
        Assert.Empty(Played(manager));

        StepTo(0.1);
        manager.ContinuousHaptic(0.5f, 0.3f, 1f);
        StepTo(0.15);
        manager.ContinuousHaptic(1f, 1f, 2f);

        PlayedHaptic played = Assert.Single(Played(manager));
        Assert.Equal(new PlayedHaptic(HapticTypes.None, true, 0.5f, 0.3f, 1f, false, false, false, true), played);
    }

    [Fact]
    public void A_request_while_haptics_are_off_sets_no_timer()
    {
        HapticManagerImpl manager = Make();
        manager.DisableHaptic();
        manager.Haptic(HapticTypes.LightImpact);
        manager.EnableHaptic();
        StepTo(0.05);

        // Only 0.05 seconds after the earlier request, but that one was refused while haptics were
        // off and must not have started the delay.
        manager.Haptic(HapticTypes.LightImpact);

        Assert.Single(Played(manager));
    }

    /// <summary>
    /// The first four rows set the two flags to opposite values, so reading the wrong platform's
    /// flag would flip the result. An unsupported device ignores both flags and plays.
    /// </summary>
    [Theory]
    [InlineData(DeviceTarget.Android, true, false, false)]
    [InlineData(DeviceTarget.Android, false, true, true)]
    [InlineData(DeviceTarget.Ios, false, true, false)]
    [InlineData(DeviceTarget.Ios, true, false, true)]
    [InlineData(DeviceTarget.NotSupported, false, false, true)]
    public void Each_platform_plays_only_where_it_is_allowed(DeviceTarget target, bool iOS, bool android, bool plays)
    {
        HapticManagerImpl manager = Make(target, iOS, android);

        manager.Haptic(HapticTypes.LightImpact);

        Assert.Equal(plays ? 1 : 0, Played(manager).Count);
    }

    [Fact]
    public void The_game_s_settings_never_vibrate_on_android()
    {
        var manager = new HapticManagerImpl(Device(DeviceTarget.Android), iOSEnabled: true, androidEnabled: false, minDelayBetweenHaptics: 0.1f, _engine.Engine);

        manager.Haptic(HapticTypes.LightImpact);
        manager.ContinuousHaptic(1f, 1f, 1f);

        Assert.Empty(Played(manager));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_stand_in_logs_under_its_own_tag_only_when_that_tag_is_shown(bool shown)
    {
        List<string>? saved = LoggerPrefs.LogTagsToDisplay;
        try
        {
            LoggerPrefs.LogTagsToDisplay = shown ? ["", "Haptics"] : [""];
            HapticManagerImpl manager = Make();
            // Building the manager may log lines of its own, so only those added after this point
            // are compared.
            int before = _engine.Lines.Count;

            manager.Haptic(HapticTypes.Success);

            string line = "<color=#B478FFFF>[Orvane][Haptics] Haptics stand-in: would play a Success haptic.</color>";
            Assert.Equal(shown ? [line] : [], _engine.Lines.Skip(before).Select(l => l.Message));
            // The tag list decides only whether a line is logged; the request is recorded either
            // way.
            Assert.Equal([HapticTypes.Success], Played(manager).Select(p => p.Type));
        }
        finally
        {
            LoggerPrefs.LogTagsToDisplay = saved;
        }
    }

    [Fact]
    public void The_stand_in_keeps_only_the_latest_haptics()
    {
        var library = new DesktopHapticsLibrary(_engine.Engine);
        int count = (DesktopHapticsLibrary.HistoryLength * 3) + 5;
        for (int i = 0; i < count; i++)
        {
            // The loop index is passed as the intensity, which lets the checks below tell which
            // entries were kept.
            library.PlayContinuous(i, 0f, 0.1f, HapticTypes.None, false, false, true);
        }
        library.PlayHaptic(HapticTypes.HeavyImpact, false, false);

        Assert.Equal(DesktopHapticsLibrary.HistoryLength, library.Played.Count);
        Assert.Equal(HapticTypes.HeavyImpact, library.Played[^1].Type);
        Assert.Equal(count - 1, library.Played[^2].Intensity);
        // There are count + 1 entries in total, so the oldest one kept has index count + 1 -
        // HistoryLength. With a length of 10, count is 35 and entries 26 to 35 remain.
        Assert.Equal(count - DesktopHapticsLibrary.HistoryLength + 1, library.Played[0].Intensity);
    }

    [Fact]
    public void A_setting_that_is_not_a_boolean_keeps_haptics_on_with_a_warning()
    {
        Directory.CreateDirectory(_engine.DataDir);
        // This is valid JSON, so the data manager loads it without complaint, and the haptic
        // manager has to notice the wrong type itself. It falls back to on, warns with the bad
        // value and overwrites the file.
        File.WriteAllText(_engine.DataFile("haptics_data.data"), "{\"haptics_on\":\"maybe\"}");

        HapticManagerImpl manager = Make();

        Assert.True(manager.IsHapticOn);
        Assert.Contains(_engine.Lines, l => l.Severity == Snowdrift.Platform.Diagnostics.LogSeverity.Warning && l.Message.Contains("maybe", StringComparison.Ordinal));
        Assert.Equal("{\"haptics_on\":true}", File.ReadAllText(_engine.DataFile("haptics_data.data")));
    }

    [Fact]
    public void A_device_manager_is_required()
    {
        Assert.Equal("Object is null", Assert.Throws<Exception>(() => new HapticManagerImpl(null!, true, true, 0.1f, _engine.Engine)).Message);
    }
}
