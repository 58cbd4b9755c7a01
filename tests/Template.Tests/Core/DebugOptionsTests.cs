/*
 * Checks the debug panel's options: the cheats, which change a value or raise a static
 * notification, and the reset, which empties the data directory and starts the template again. The
 * tests listen to the static events and detach in a finally block, since a handler left behind
 * would also be called by later tests. The two reset tests form a pair: with the marker file
 * present the directory is cleared, without it nothing is touched.
 */
using Orvane.Kit.BaseKit.Devices;
using Orvane.Kit.EventKit;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Diagnostics;
using Snowdrift.Platform.Storage;

namespace Snowdrift.Tests.Template.Core;

/// <summary>
/// The events and the template graph are static, so these tests must not run beside others that use
/// them.
/// </summary>
[Collection(TemplateStatics.Name)]
public sealed class DebugOptionsTests
{
    [Fact]
    public void Cheats_only_raise_their_notifications_and_refuse_negative_values()
    {
        using var test = new TestEngine();
        var options = new DebugOptions(test.Engine);
        var seen = new List<string>();
        // The handlers are kept in variables so that the very same delegates can be removed later.
        DebugOptionsEvents.OverrideCurrency coins = v => seen.Add("coins " + v);
        DebugOptionsEvents.WinLevel win = () => seen.Add("win");
        DebugOptionsEvents.OnCurrencyChanged += coins;
        DebugOptionsEvents.OnWinLevel += win;
        try
        {
            // The negative value is refused before the notification, so the value stays 0 and the
            // list below has no "coins -5".
            options.CurrencyCoins = -5;
            Assert.Equal(0, options.CurrencyCoins);
            options.CurrencyCoins = 250;
            options.WinGame();
            options.LoseGame();
            options.Level = 3;
        }
        finally
        {
            DebugOptionsEvents.OnCurrencyChanged -= coins;
            DebugOptionsEvents.OnWinLevel -= win;
        }
        // Losing and setting the level leave no trace here because only two handlers were
        // attached.
        Assert.Equal(["coins 250", "win"], seen);
        Assert.Equal((250, 3), (options.CurrencyCoins, options.Level));
        Assert.Equal(["WinGame", "LoseGame", "Reset"], options.Buttons.Select(b => b.Name));
        Assert.Equal(["CurrencyCoins", "Level"], options.IntFields.Select(f => f.Name));
        // The panel's field works on the option itself, so it can be set and read back through the
        // same entry.
        options.IntFields[1].Set(7);
        Assert.Equal(7, options.IntFields[1].Get());
    }

    [Fact]
    public void Reset_brings_a_marked_data_directory_back_to_a_first_start()
    {
        using var rig = new TemplateRig();
        rig.Start();
        rig.WaitForEvents(2);
        // Kept for comparison: after the reset a new installation id must be made.
        string firstId = ((EventSender)((GameCoordinatorImpl)TemplateGraph.GameCoordinator).EventSender!).InstallationId;
        rig.Engine.Preferences.SetInt("haptics", 1);
        string data = rig.Engine.DataDirectory.Path;
        // A subfolder with a file shows that the clearing also goes below the top level.
        Directory.CreateDirectory(Path.Combine(data, "nested"));
        File.WriteAllText(Path.Combine(data, "nested", "old.txt"), "x");
        File.WriteAllText(Path.Combine(data, "drift_roll_data.data"), "{\"coins\":40}");
        // Fetched before the reset, since Get returns another graph afterwards.
        TemplateGraph oldGraph = TemplateGraph.Get();

        var options = new DebugOptions(rig.Engine);
        int resets = 0, panelClosed = 0;
        options.DestroyPanel = () => panelClosed++;
        DebugOptionsEvents.Reset onReset = () => resets++;
        DebugOptionsEvents.OnReset += onReset;
        try
        {
            options.Reset();
        }
        finally
        {
            DebugOptionsEvents.OnReset -= onReset;
        }

        Assert.Equal((1, 1), (resets, panelClosed));
        // The marker alone is left, so the directory can be recognised and reset again.
        Assert.Equal([DataDirectory.MarkerFileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        Assert.False(rig.Engine.Preferences.HasKey("haptics"));
        // The old graph is replaced only as the engine runs on, so one step is needed before the
        // checks on it.
        rig.Net.Step();
        Assert.True(oldGraph.SceneObject.IsDestroyed);
        Assert.True(TemplateGraph.IsInitialized);
        Assert.NotSame(oldGraph, TemplateGraph.Get());
        Assert.Equal(GameCoordinatorInitializationStatus.Ready, TemplateGraph.GameCoordinator.GetStatus());
        Assert.NotEqual(firstId, new InstallationIdProvider(rig.Engine).GetInstallationId());
        Assert.True(rig.Net.StepUntil(() => rig.Events.Count == 2, 5));
    }

    [Fact]
    public void Reset_refuses_a_data_directory_without_the_marker_and_deletes_nothing()
    {
        using var test = new TestEngine();
        // The refusal is logged as an error, which would otherwise fail the test by itself.
        test.Host.FailOnLoggedError = false;
        string data = test.DataDir;
        // The directory is made by hand and therefore has no marker file.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "thesis.tex"), "precious");
        test.Engine.Preferences.SetInt("kept", 1);
        int resets = 0;
        DebugOptionsEvents.Reset onReset = () => resets++;
        DebugOptionsEvents.OnReset += onReset;
        try
        {
            new DebugOptions(test.Engine).Reset();
        }
        finally
        {
            DebugOptionsEvents.OnReset -= onReset;
        }
        Assert.Equal("precious", File.ReadAllText(Path.Combine(data, "thesis.tex")));
        Assert.True(test.Engine.Preferences.HasKey("kept"));
        // The refusal comes before the other effects: no notification is raised and no scene load
        // is queued.
        Assert.Equal(0, resets);
        Assert.False(test.Engine.Scenes.IsLoadPending);
        // There is one error, and it names the marker file that was looked for.
        LogEntry error = Assert.Single(test.Lines, e => e.Severity == LogSeverity.Error);
        Assert.Contains("Debug reset refused", error.Message);
        Assert.Contains(DataDirectory.MarkerFileName, error.Message);
    }
}
