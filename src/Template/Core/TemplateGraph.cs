using Orvane.Kit.BaseKit.Devices;
using Orvane.Kit.BaseKit.MarketDistributions;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The template's root object and service locator: a component of the first scene, one per
/// process, kept across scene loads. It owns the device manager and the game coordinator and
/// refers to the scene's market-distribution component. Main thread only.
/// </summary>
/// <remarks>
/// A registered graph that was destroyed, or whose engine has quit, counts as no graph: the next
/// graph object created registers itself and starts uninitialised (so a reset that reloads the
/// first scene, or a new engine in the same process, gets a fresh graph).
/// </remarks>
public sealed class TemplateGraph : Component
{
    private static TemplateGraph? _instance;
    private static bool _initDone;

    // Optional: left unset, the market-distribution component on this object.
    private MarketDistributionBehaviour? _marketDistributionBehaviour;

    private DeviceManager? _deviceManager;
    private IGameCoordinator? _gameCoordinator;

    public static DeviceManager DeviceManager => Get()._deviceManager!;

    public static MarketDistributionBehaviour MarketDistributionBehaviour => Get()._marketDistributionBehaviour!;

    /// <summary>The scene's market-distribution component (set in the scene; else the one on this object).</summary>
    public MarketDistributionBehaviour? MarketDistribution
    {
        get => _marketDistributionBehaviour;
        set => _marketDistributionBehaviour = value;
    }

    public static IGameCoordinator GameCoordinator => Get()._gameCoordinator!;

    /// <summary>True while a live graph is registered.</summary>
    public static bool IsRegistered => IsLive(_instance);

    /// <summary>True between a successful <see cref="Init"/> and <see cref="DestroyGraph"/>.</summary>
    public static bool IsInitialized => IsRegistered && _initDone;

    /// <summary>Registers the first graph; a later one removes its whole object.</summary>
    protected override void OnCreated()
    {
        if (!IsLive(_instance))
        {
            _instance = this;
            _initDone = false;
        }
        else if (!ReferenceEquals(_instance, this))
        {
            Destroy(SceneObject);
            return;
        }
        Engine.KeepAcrossLoads(SceneObject);
        Time.TargetFrameRate = 60;
    }

    /// <summary>Creates the device manager, checks the market distribution and creates the coordinator (status Idle).</summary>
    /// <exception cref="InvalidOperationException">"TemplateGraph already Init", or no graph is registered.</exception>
    public static void Init()
    {
        if (_initDone && IsLive(_instance))
        {
            throw new InvalidOperationException("TemplateGraph already Init");
        }
        TemplateGraph graph = IsLive(_instance) ? _instance! : throw NotInstantiated();
        MarketDistributionBehaviour market = graph._marketDistributionBehaviour ?? graph.GetComponent<MarketDistributionBehaviour>()
            ?? throw new InvalidOperationException("The template graph needs the scene's market-distribution component: set it on the graph object.");
        graph._marketDistributionBehaviour = market;
        graph._deviceManager = new DeviceModule(graph.Engine).ProvideDeviceManager();
        market.Init(graph._deviceManager);
        graph._gameCoordinator = new GameCoordinatorImpl();
        _initDone = true;
    }

    /// <summary>The registered, initialised graph.</summary>
    /// <exception cref="InvalidOperationException">Not registered, or not initialised.</exception>
    public static TemplateGraph Get()
    {
        if (!IsLive(_instance))
        {
            throw NotInstantiated();
        }
        if (!_initDone)
        {
            throw new InvalidOperationException("TemplateGraph not ready. You should init the TemplateGraph first.");
        }
        return _instance!;
    }

    /// <summary>Destroys the graph's object at the end of the frame and marks it uninitialised; nothing when not initialised.</summary>
    public static void DestroyGraph()
    {
        if (!_initDone || !IsLive(_instance))
        {
            return;
        }
        _instance!.DestroyAtEndOfFrame(_instance.SceneObject);
        _initDone = false;
    }

    private static bool IsLive(TemplateGraph? graph) => graph.IsAlive() && !graph!.Engine.HasQuit;

    private static InvalidOperationException NotInstantiated() =>
        new("TemplateGraph not instanciated. The TemplateGraph must be attached to a game object of the very first scene of the app.");
}
