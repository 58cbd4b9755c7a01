using System.Numerics;
using Orvane.Kit.BaseKit.Devices;
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Elements;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Navigation;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Game.Flow;

/// <summary>
/// The game's root: at its creation it finds the scene's managers, starts the template graph and
/// the coordinator, and hands over to the flow once the coordinator is ready. It owns the save
/// file, the events hub, the coin currency and the haptic manager, keeps the multiplier of the
/// end-level run and awards single coins. Every static accessor reads the registered instance and
/// is null while there is none (a registered manager that was destroyed, or whose engine has quit, counts as none).
/// </summary>
/// <remarks>
/// The template graph lives across scene loads and is started once per process: a game manager
/// built by a later load of the scene finds the graph started and goes on with its coordinator,
/// calling the flow's <c>Init</c> at once when that coordinator is already ready.
/// </remarks>
public sealed class GameManager : Component
{
    /// <summary>The prototype key the coordinator reports under.</summary>
    public const string PrototypeKey = "snowdrift_dash";

    /// <summary>The store id of the other mobile platform's build.</summary>
    public const string IosStoreId = "1548260137";

    /// <summary>The game's save file.</summary>
    public const string DataFileName = "drift_roll_data";

    /// <summary>The name of the coin currency.</summary>
    public const string CoinsCurrencyName = "drift_roll_coins";

    /// <summary>The coins a won level pays per unit of multiplier.</summary>
    public const int CoinsPerMultiplier = 100;

    /// <summary>The minimum real time between two haptics of one kind, seconds.</summary>
    public const float MinDelayBetweenHaptics = 0.1f;

    private static GameManager? _instance;

    private FlowManager? _flowManager;
    private PlayerController? _playerController;
    private UIManager? _uiManager;
    private CameraManager? _cameraManager;
    private LevelManager? _levelManager;
    private CoinPoolManager? _coinPoolManager;

    [NotCopied] private IHapticManager? _hapticManager;
    [NotCopied] private IDataManager? _dataManager;
    [NotCopied] private GameEventsManager? _gameEvents;
    [NotCopied] private ICurrency? _currency;
    [NotCopied] private Action<Transform>? _coinOut;
    [NotCopied] private Action<Transform>? _coinIn;
    [NotCopied] private Upgrades? _upgrades;
    [NotCopied] private WalkableSurfaceBuilder? _walkableSurfaceBuilder;
    [NotCopied] private RuntimeAmbient? _runtimeAmbient;
    [NotCopied] private int _levelMultiplier = 1;
    [NotCopied] private EndLevelMultiplierZone? _lastMultiplierCrossed;
    [NotCopied] private bool _initDone;

    /// <summary>The registered manager while it is alive and its engine runs; null otherwise.</summary>
    public static GameManager? Instance => _instance.IsAlive() && !_instance.Engine.HasQuit ? _instance : null;

    public static IHapticManager? HapticManager => Instance?._hapticManager;

    public static FlowManager? FlowManager => Instance?._flowManager;

    /// <summary>The flow's step; <see cref="GameStep.Menu"/> while there is no flow.</summary>
    public static GameStep CurrentGameStep => FlowManager?.CurrentGameStep ?? GameStep.Menu;

    public static IDataManager? DataManager => Instance?._dataManager;

    public static PlayerController? PlayerController => Instance?._playerController;

    public static UIManager? UIManager => Instance?._uiManager;

    public static CameraManager? CameraManager => Instance?._cameraManager;

    /// <summary>The level manager (the accessor's name is the game's own spelling).</summary>
    public static LevelManager? LevelManger => Instance?._levelManager;

    public static GameEventsManager? GameEvents => Instance?._gameEvents;

    public static ICurrency? Currency => Instance?._currency;

    /// <summary>What coins buy between levels, once <see cref="Init"/> has made it.</summary>
    public static Upgrades? Upgrades => Instance?._upgrades;

    public static CoinPoolManager? CoinPoolManager => Instance?._coinPoolManager;

    public static RuntimeAmbient? RuntimeAmbient => Instance?._runtimeAmbient;

    public static WalkableSurfaceBuilder? WalkableSurfaceBuilder => Instance?._walkableSurfaceBuilder;

    /// <summary>The coin reward of the level in play: multiplier × 100 (0 while there is no game manager).</summary>
    public static int LevelCoinsValue => (Instance?._levelMultiplier ?? 0) * CoinsPerMultiplier;

    /// <summary>The multiplier of the current level's reward; 1 after every reset.</summary>
    public int LevelMultiplier
    {
        get => _levelMultiplier;
        internal set => _levelMultiplier = value;
    }

    /// <summary>The last multiplier zone crossed in this level's end-level run, or null.</summary>
    public EndLevelMultiplierZone? LastMultiplierCrossed => _lastMultiplierCrossed;

    protected override void OnCreated()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            // The first manager stays in charge; this duplicate takes its whole object with it.
            Destroy(SceneObject);
            return;
        }
        _instance = this;

        _flowManager ??= FindFirst<FlowManager>();
        _playerController ??= FindFirst<PlayerController>();
        _uiManager ??= FindFirst<UIManager>();
        _levelManager ??= FindFirst<LevelManager>();
        _cameraManager ??= FindFirst<CameraManager>();
        _coinPoolManager ??= FindFirst<CoinPoolManager>();
        _runtimeAmbient = FindFirst<RuntimeAmbient>();
        _walkableSurfaceBuilder = FindFirst<WalkableSurfaceBuilder>();

        if (!TemplateGraph.IsInitialized)
        {
            TemplateGraph.Init();
        }
        IGameCoordinator coordinator = TemplateGraph.GameCoordinator;
        coordinator.OnStatusChanged += OnCoordinatorStatusChanged;
        AddEngineSubscription(() => coordinator.OnStatusChanged -= OnCoordinatorStatusChanged);
        switch (coordinator.GetStatus())
        {
            case GameCoordinatorInitializationStatus.Idle:
                // The graph outlives this scene, so it hosts the coordinator's routines: a manager
                // rebuilt by a reload must not leave the session ping and the sender without a host.
                Component host = TemplateGraph.Get();
                coordinator.Init(EventKitConfig.GetPrototypeConfig(host, TemplateGraph.DeviceManager, TemplateGraph.MarketDistributionBehaviour, PrototypeKey, IosStoreId));
                break;
            case GameCoordinatorInitializationStatus.Ready:
                OnCoordinatorStatusChanged(GameCoordinatorInitializationStatus.Ready);
                break;
        }

        DeviceManager deviceManager = TemplateGraph.DeviceManager;
        _hapticManager = new HapticManagerImpl(deviceManager, iOSEnabled: true, androidEnabled: false, MinDelayBetweenHaptics, Engine);
        _uiManager?.SetHapticManager(_hapticManager);
    }

    protected override void OnRemoved()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>Hands over to the flow when the coordinator is ready; other statuses are ignored.</summary>
    public void OnCoordinatorStatusChanged(GameCoordinatorInitializationStatus status)
    {
        if (status != GameCoordinatorInitializationStatus.Ready)
        {
            return;
        }
        this.Require(_flowManager, "flow manager").Init();
    }

    /// <summary>Creates the save file, the events hub, the coin currency and the upgrades (once).</summary>
    /// <exception cref="InvalidOperationException">Called a second time.</exception>
    public void Init()
    {
        if (_initDone)
        {
            throw new InvalidOperationException("The game manager is already initialised: its save file, events hub and currency are made once.");
        }
        _initDone = true;
        _dataManager = new DataManagerImpl(DataFileName, Engine, CounterValues.Check);
        _gameEvents = new GameEventsManager();
        var currency = new CurrencyImpl(CoinsCurrencyName);
        currency.Init(_dataManager);
        _currency = currency;
        _upgrades = new Upgrades();
        _upgrades.Init(_dataManager, currency);
    }

    /// <summary>
    /// Shows a coin flying out of <paramref name="goldPos"/> away from <paramref name="moveOutFrom"/>
    /// and into the player, and credits one coin at once; does nothing outside the level's run.
    /// </summary>
    public void GainCoin(Transform moveOutFrom, Vector3 goldPos, float jumpPower)
    {
        if (_flowManager is null || _flowManager.CurrentGameStep != GameStep.InGame)
        {
            return;
        }
        CoinPoolManager pool = this.Require(_coinPoolManager, "coin pool manager");
        IPool<Transform> coins = pool.CoinPool ?? throw new InvalidOperationException("The coin pool is not made yet: the flow's Init makes it.");
        Transform coin = coins.Pick();
        coin.Position = goldPos;
        Vector3 end = goldPos + (goldPos - moveOutFrom.Position);
        // Reused jumps and callbacks made once: coins fly at every pickup past the top size and every enemy.
        coin.PlayJump(end, jumpPower, 1, 0.15f, Ease.Linear, id: coin.SceneObject, landed: _coinOut ??= CoinOut);
        _currency?.GainCurrency(1);
        _hapticManager?.Haptic(HapticTypes.LightImpact);
        _gameEvents?.CoinGained();
    }

    private void CoinOut(Transform coin)
    {
        PlayerController? player = _playerController;
        if (!player.IsAlive() || !coin.IsAlive())
        {
            return;
        }
        coin.SetParent(player.Transform, keepWorldPose: true);
        coin.PlayJump(new Vector3(0f, 1f, 0f), 1f, 1, 0.3f, Tweens.DefaultEase, id: coin.SceneObject, delay: 0.15f, local: true, landed: _coinIn ??= CoinIn);
    }

    private void CoinIn(Transform coin) => _coinPoolManager?.CoinPool?.Return(coin);

    /// <summary>Records the zone crossed and its multiplier (replacing the previous one); the last zone ends the run.</summary>
    public void SetEndLevelMultiplier(EndLevelMultiplierZone levelMultiplierZone, int multiplier, bool isLastPortal)
    {
        _lastMultiplierCrossed = levelMultiplierZone;
        _levelMultiplier = multiplier;
        _gameEvents?.MultiplierCrossed(multiplier);
        if (isLastPortal)
        {
            this.Require(_playerController, "player controller").StopEndLevel();
        }
    }

    /// <summary>The end-screen camera, then the blink of the last zone crossed (if any).</summary>
    public void FinishEndLevel()
    {
        _cameraManager?.FinishEndLevel();
        if (_lastMultiplierCrossed.IsAlive())
        {
            _lastMultiplierCrossed.DoFinalMultiplierAnim();
        }
    }

    /// <summary>Clears the crossed zone of the level just ended; the flow's reset calls it with the multiplier's reset.</summary>
    internal void ResetEndLevel()
    {
        _levelMultiplier = 1;
        _lastMultiplierCrossed = null;
    }
}
