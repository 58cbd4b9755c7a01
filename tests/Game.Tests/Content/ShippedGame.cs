/*
 * Runs the real game scene in a headless host and gives tests short ways to build levels, steer
 * and reach the managers. The constructor prepares settings and services, loads the scene and
 * steps one frame; tests then call Build to place a level and RunWhile to play it. Managers are
 * read through GameManager's statics on each access, so they stay current when a reset replaces
 * the manager, but two games cannot be used side by side. Dispose ends the host and removes its
 * temporary folders.
 */
using System.Numerics;
using Orvane.PrototypeTemplate;
using Orvane.PrototypeTemplate.Art;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Net;
using Snowdrift.Platform.Storage;

namespace Snowdrift.Tests.Game.Content;

/// <summary>The shipped first scene (content/scenes/game.json), started headless and offline.</summary>
internal sealed class ShippedGame : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private readonly AppFolders _folders = AppFolders.Temporary();

    public ShippedGame(int seed = 1)
    {
        Host = new HeadlessHost(_folders, seed: seed);
        Engine.Settings = GameScene.Content.Settings;
        UiSprites.AddInlineTo(Snowdrift.Platform.UI.UiSystem.Of(Engine));
        HttpService.Of(Engine).Reachability.ForcedOffline = true;
        Engine.DataDirectory.Prepare();
        Engine.Services.Set<IPublisherAnalyticsSdk>(new RecordingPublisherAnalytics(new List<string>()));
        Engine.Scenes.Register(GameScene.Content.LoadScene("scenes/game.json"));
        // Loads only after settings, sprites, the offline switch and the analytics recorder are in
        // place, so that objects starting up with the scene find them.
        Engine.Scenes.LoadSceneNow("game");
        Host.Step(Frame);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public FlowManager Flow => GameManager.FlowManager!;

    public GameStep Step => Flow.CurrentGameStep;

    public LevelManager Levels => GameManager.LevelManger!;

    public PlayerController Player => GameManager.PlayerController!;

    public UIManager Ui => GameManager.UIManager!;

    public int LevelCount => Levels.LevelsData!.Levels.Length;

    /// <summary>Builds the level of number <paramref name="levelId"/> as a retry would, and lets it settle.</summary>
    public void Build(int levelId)
    {
        // The level number has to be set before the reset, which places the level the counter
        // names.
        Levels.LevelCounter!.SetLevel(levelId);
        Flow.Reset();
        Host.StepFrames(2, Frame);
    }

    /// <summary>Holds the finger down and steers towards <paramref name="heading"/> every frame until <paramref name="done"/>.</summary>
    public bool RunWhile(Func<bool> keepGoing, Func<Vector2> heading, double maxSeconds)
    {
        Player.OnTouchStart();
        // StepUntil stops on true, hence the negation. The result is true if keepGoing turned
        // false and false if the time ran out; 3 seconds allow about 180 frames.
        return Host.StepUntil(() =>
        {
            // Steers only during a run, so heading is not called in the menu or after the run has
            // ended.
            if (Step == GameStep.InGame)
            {
                Player.RotateJoystick(heading());
            }
            return !keepGoing();
        }, (int)(maxSeconds / Frame), Frame);
    }

    public void Dispose()
    {
        // The host goes first, as it works in the folders deleted below.
        Host.Dispose();
        string root = Path.GetDirectoryName(_folders.Data)!;
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
