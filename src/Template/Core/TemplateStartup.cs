using Orvane.Kit.BaseKit.MarketDistributions;
using Snowdrift.Platform;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// What the game's start-up does for the template, for a start scene without the game manager:
/// at its creation it initialises the template graph, follows the coordinator's status and
/// initialises the coordinator with the prototype configuration, so that the kits start, the
/// installation id is written and the first batch is posted. It hosts the coordinator's
/// routines. Place it after the graph object (its creation step must run after the graph's).
/// </summary>
public sealed class TemplateStartup : Component
{
    /// <summary>The store id of the other mobile platform's build.</summary>
    public const string IosStoreId = "1548260137";

    /// <summary>The coordinator's statuses seen so far.</summary>
    public IReadOnlyList<GameCoordinatorInitializationStatus> StatusesSeen => _statuses;

    private readonly List<GameCoordinatorInitializationStatus> _statuses = new();

    /// <summary>
    /// Builds the template's start objects at the active scene's roots, in creation order: the
    /// graph object ("TemplateGraph": market distribution, then the graph) and the start-up
    /// object ("TemplateStartup"). Returns the start-up component.
    /// </summary>
    public static TemplateStartup Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        TemplateStartup? startup = null;
        engine.Build(() =>
        {
            SceneObject graphObject = engine.CreateObject("TemplateGraph");
            MarketDistributionBehaviour market = graphObject.AddComponent<MarketDistributionBehaviour>();
            graphObject.AddComponent<TemplateGraph>().MarketDistribution = market;
            startup = engine.CreateObject("TemplateStartup").AddComponent<TemplateStartup>();
        });
        return startup!;
    }

    protected override void OnCreated()
    {
        TemplateGraph.Init();
        IGameCoordinator coordinator = TemplateGraph.GameCoordinator;
        coordinator.OnStatusChanged += OnCoordinatorStatusChanged;
        AddEngineSubscription(() => coordinator.OnStatusChanged -= OnCoordinatorStatusChanged);
        BackendSettings settings = BackendSettings.Of(Engine);
        coordinator.Init(EventKitConfig.GetPrototypeConfig(this, TemplateGraph.DeviceManager, TemplateGraph.MarketDistributionBehaviour, settings.PrototypeKey, IosStoreId));
    }

    private void OnCoordinatorStatusChanged(GameCoordinatorInitializationStatus status)
    {
        _statuses.Add(status);
        if (status == GameCoordinatorInitializationStatus.Ready)
        {
            Log.Info("Template started: analytics ready.");
        }
    }
}
