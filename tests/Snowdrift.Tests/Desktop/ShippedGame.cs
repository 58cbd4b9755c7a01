/*
 * Builds a running game for the desktop tests and gives them access to its engine, settings and
 * state. The constructor performs the startup steps in order and then steps frames until the menu
 * is reached; after that, frames pass only when a test calls Frames. Step and PlayerPosition read
 * the static GameManager, so use one instance at a time and dispose it.
 */
using Snowdrift.Game.Flow;
using Snowdrift.Game.Menus;
using Snowdrift.Platform;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Net;
using Snowdrift.Platform.Storage;

namespace Snowdrift.Tests.Snowdrift.Desktop;

/// <summary>The shipped first scene, headless and offline, on fresh folders, with the settings file loaded as the executable does.</summary>
internal sealed class ShippedGame : IDisposable
{
    public ShippedGame(string? settingsJson = null)
    {
        Host = new HeadlessHost();
        // The file has to be on disk before SettingsFile.Load reads the folder below.
        if (settingsJson is not null)
        {
            Directory.CreateDirectory(Engine.Folders.Config);
            File.WriteAllText(Path.Combine(Engine.Folders.Config, SettingsFile.FileName), settingsJson);
        }
        Engine.DataDirectory.Prepare();
        // Set before the first scene loads, so its startup already finds no network.
        HttpService.Of(Engine).Reachability.ForcedOffline = true;
        Settings = GameLauncher.InstallPlayerSettings(Engine, SettingsFile.Load(Engine.Folders.Config), guidesForThisRun: false);
        var options = new LaunchOptions { Offline = true };
        StartupScenes.Register(Engine, options);
        StartupScenes.LoadFirst(Engine, options);
        // Gives up after 600 frames, so a start that hangs fails with a message instead of looping
        // forever.
        Assert.True(Host.StepUntil(() => GameManager.FlowManager is { CurrentGameStep: GameStep.Menu }, 600), "The game never reached its menu.");
        Frames(60);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public PlayerSettings Settings { get; }

    /// <summary>
    /// Searched for on each read, so no reference to an earlier scene's object is kept.
    /// </summary>
    public PauseManager Pause => Engine.FindFirst<PauseManager>() ?? throw new InvalidOperationException("No pause manager in the scene.");

    public GameStep Step => GameManager.FlowManager!.CurrentGameStep;

    public System.Numerics.Vector3 PlayerPosition => GameManager.PlayerController!.Transform.Position;

    public string SettingsPath => Path.Combine(Engine.Folders.Config, SettingsFile.FileName);

    public void Frames(int count) => Host.StepFrames(count);

    public void Dispose() => Host.Dispose();
}
