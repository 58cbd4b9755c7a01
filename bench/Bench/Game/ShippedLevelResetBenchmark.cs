using BenchmarkDotNet.Attributes;
using Orvane.Kit.BaseKit.MarketDistributions;
using Orvane.PrototypeTemplate;
using Orvane.PrototypeTemplate.Art;
using Snowdrift.Bench.Core;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Net;
using Snowdrift.Platform.Storage;

namespace Snowdrift.Bench.Game;

/// <summary>
/// The game's own reset between two runs of a shipped level, in the shipped first scene: the flow
/// destroys the placed level, places the level template again, rebuilds the walkable surface,
/// raises the reset (player, melting with its lamp lists and the "normal" theme, character
/// stages, snow trail, see-through scenery, the level's own theme) and opens the level and
/// tutorial windows. The heaviest levels: the frozen pond (7, moving floes and lamps), the random
/// composed level (10, built from its chunks at every reset) and the gauntlet (12).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortRunConfig))]
public class ShippedLevelResetBenchmark
{
    private HeadlessHost _host = null!;
    private AppFolders _folders = null!;
    private FlowManager _flow = null!;

    [Params(6, 9, 11)]
    public int LevelId { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        ContentTypes types = ContentTypes.WithPlatform();
        types.RegisterAssembly(typeof(WindowImpl).Assembly);
        types.RegisterAssembly(typeof(GameManager).Assembly);
        types.RegisterAssembly(typeof(MarketDistributionBehaviour).Assembly);
        var loader = new ContentLoader(ContentRoot.FromRepository(AppContext.BaseDirectory), types);
        UiSprites.AddTo(loader);
        _folders = AppFolders.Temporary();
        _host = new HeadlessHost(_folders, 540, 960, seed: 1) { FailOnLoggedError = true };
        _host.Engine.Settings = loader.Settings;
        UiSprites.AddInlineTo(Snowdrift.Platform.UI.UiSystem.Of(_host.Engine));
        HttpService.Of(_host.Engine).Reachability.ForcedOffline = true;
        _host.Engine.DataDirectory.Prepare();
        _host.Engine.Scenes.Register(loader.LoadScene("scenes/game.json"));
        _host.Engine.Scenes.LoadSceneNow("game");
        _host.StepFrames(2);
        _flow = GameManager.FlowManager!;
        GameManager.LevelManger!.LevelCounter!.SetLevel(LevelId);
        Reset();
        _host.StepFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(Path.GetDirectoryName(_folders.Data)!, recursive: true);
    }

    [Benchmark(Description = "the flow's reset of a shipped level: destroy, place, walkable surface, reset subscribers, windows")]
    public void Reset() => _flow.Reset();
}
