using System.Numerics;
using Orvane.Kit.BaseKit.MarketDistributions;
using Orvane.PrototypeTemplate;
using Orvane.PrototypeTemplate.Art;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform;
using Snowdrift.Platform.CameraRig;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Navigation;
using Snowdrift.Platform.Net;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Storage;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Game;

/// <summary>
/// A headless game built in code as the first scene would hold it: the template graph, the game
/// manager and its managers, cameras, the canvas with the content's windows and joystick, and the
/// player with its controller, melting, stages, agent, trigger volume and kinematic body. Levels are
/// tiny templates (a floor and a finish trigger) that a test may decorate. Offline; the level
/// reports are recorded; frames are 1/60 s.
/// </summary>
internal sealed class GameScene : IDisposable
{
    public const string SceneName = "Game";

    /// <summary>Where every test level's finish trigger stands along z.</summary>
    public const float FinishZ = 30f;

    public const double Frame = 1.0 / 60.0;

    private static readonly Lazy<ContentLoader> s_loader = new(NewLoader);

    /// <summary>The repository's content, with every layer of the game registered; shared by the tests.</summary>
    public static ContentLoader Content => s_loader.Value;

    /// <summary>A game on fresh folders, or on <paramref name="folders"/> of an earlier run (a restart of the process).</summary>
    public GameScene(int levelCount = 2, int? seed = 1234, AppFolders? folders = null)
    {
        Host = new HeadlessHost(folders, seed: seed);
        Engine.Settings = s_loader.Value.Settings;
        UiSprites.Install(Engine, s_loader.Value);
        HttpService.Of(Engine).Reachability.ForcedOffline = true;
        Engine.DataDirectory.Prepare();
        Analytics = new RecordingPublisherAnalytics(Log);
        Engine.Services.Set<IPublisherAnalyticsSdk>(Analytics);
        for (int i = 0; i < levelCount; i++)
        {
            LevelExtras.Add(null);
        }
        Engine.Scenes.Register(new SceneDefinition(SceneName, Build));
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    /// <summary>What happened, in order: level reports, probes of the test.</summary>
    public List<string> Log { get; } = new();

    public RecordingPublisherAnalytics Analytics { get; }

    /// <summary>One entry per level template: what to add to the level's root (lamps, obstacles, zones).</summary>
    public List<Action<SceneObject>?> LevelExtras { get; } = new();

    /// <summary>Called with the graph object while the scene is built, before the game manager exists.</summary>
    public Action<SceneObject>? BeforeGameManager { get; set; }

    /// <summary>Called with the level's index each time a level instance is built.</summary>
    public Action<int>? LevelBuilt { get; set; }

    public GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("No game manager.");

    public FlowManager Flow => GameManager.FlowManager!;

    public GameStep Step => Flow.CurrentGameStep;

    public LevelManager Levels => GameManager.LevelManger!;

    public UIManager Ui => GameManager.UIManager!;

    public CameraManager Cameras => GameManager.CameraManager!;

    public PlayerController Player => GameManager.PlayerController!;

    public MeltingManager Melting => Player.MeltingManager!;

    public StatesManager States => Player.GetComponent<StatesManager>()!;

    public ICurrency Coins => GameManager.Currency!;

    public string SaveFile => Engine.DataDirectory.FilePath(GameManager.DataFileName + DataManagerImpl.Extension);

    /// <summary>Loads the game scene at once; with <paramref name="settle"/>, runs one frame so every first-frame step has run.</summary>
    public GameScene Start(bool settle = true)
    {
        Engine.Scenes.LoadSceneNow(SceneName);
        // Loading at once runs outside a frame, where the host does not look at the log: do it here.
        string[] errors = Host.LogLines.Entries.Where(e => e.Severity == Snowdrift.Platform.Diagnostics.LogSeverity.Error).Select(e => e.Message).ToArray();
        Assert.True(errors.Length == 0, "Start-up logged errors:\n" + string.Join("\n", errors));
        if (settle)
        {
            Step1();
        }
        return this;
    }

    public void Step1() => Host.Step(Frame);

    public void Frames(int frames) => Host.StepFrames(frames, Frame);

    public void Seconds(double seconds) => Host.StepSeconds(seconds, Frame);

    public bool Until(Func<bool> condition, double maxSeconds = 30) => Host.StepUntil(condition, (int)(maxSeconds * 60), Frame);

    /// <summary>The first touch and a drag straight ahead: the level starts and the character runs.</summary>
    public void TouchAndRun()
    {
        Player.OnTouchStart();
        Player.RotateJoystick(new Vector2(0f, 1f));
    }

    /// <summary>Runs frames until the step is <paramref name="step"/> (fails the test when it never comes).</summary>
    public void RunUntil(GameStep step, double maxSeconds = 30) =>
        Assert.True(Until(() => Step == step, maxSeconds), $"The step stayed {Step} instead of reaching {step}.");

    /// <summary>Closes the open end window with its button and waits until the flow has reset.</summary>
    public void CloseEndWindow()
    {
        WindowImpl window = Ui.WinWindow!.VisibilityStatus == WindowVisibilityStatus.Closed ? Ui.LoseWindow! : Ui.WinWindow!;
        Assert.True(Until(() => window.VisibilityStatus == WindowVisibilityStatus.Opened, 2), "The end window never opened.");
        if (window is WinWindow win)
        {
            win.NextLevel();
        }
        else
        {
            ((LoseWindow)window).NextLevel();
        }
        RunUntil(GameStep.Menu, 2);
    }

    /// <summary>A lamp under <paramref name="parent"/> at <paramref name="position"/>, pointing along <paramref name="forward"/>.</summary>
    public static Light Lamp(SceneObject parent, string name, LightType type, Vector3 position, float range, float spotAngle = 30f, Vector3? forward = null)
    {
        SceneObject o = parent.Engine.CreateObject(name, parent.Transform);
        o.Transform.Position = position;
        if (forward is { } f)
        {
            o.Transform.Forward = f;
        }
        Light light = o.AddComponent<Light>();
        light.Type = type;
        light.Range = range;
        light.SpotAngle = spotAngle;
        return light;
    }

    /// <summary>A solid box under <paramref name="parent"/> on the named layer.</summary>
    public static BoxCollider Box(SceneObject parent, string name, Vector3 position, Vector3 size, string layer)
    {
        SceneObject o = parent.Engine.CreateObject(name, parent.Transform);
        o.Transform.Position = position;
        o.Layer = parent.Engine.Settings.RequireLayer(layer);
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Leave the folders on disk at disposal (a later scene restarts on them).</summary>
    public bool KeepFolders { get; set; }

    public void Dispose()
    {
        Host.Dispose();
        if (KeepFolders)
        {
            return;
        }
        string root = Path.GetDirectoryName(Engine.Folders.Data)!;
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private void Build(Engine engine)
    {
        ContentLoader loader = s_loader.Value;

        SceneObject graph = engine.CreateObject("TemplateGraph");
        MarketDistributionBehaviour market = graph.AddComponent<MarketDistributionBehaviour>();
        graph.AddComponent<TemplateGraph>()._marketDistributionBehaviour = market;
        BeforeGameManager?.Invoke(graph);

        engine.CreateObject("GameManager").AddComponent<GameManager>();
        engine.CreateObject("FlowManager").AddComponent<FlowManager>();
        LevelManager levels = engine.CreateObject("LevelManager").AddComponent<LevelManager>();
        levels.LevelsData = new LevelDataSet { Levels = LevelExtras.Select(LevelTemplate).ToArray() };
        UIManager ui = engine.CreateObject("UIManager").AddComponent<UIManager>();
        CameraManager cameras = engine.CreateObject("CameraManager").AddComponent<CameraManager>();
        engine.CreateObject("CoinPoolManager").AddComponent<CoinPoolManager>().CoinTemplate = CoinTemplate;
        engine.CreateObject("RuntimeAmbient").AddComponent<RuntimeAmbient>();
        engine.CreateObject("WalkableSurface").AddComponent<WalkableSurfaceBuilder>().AgentRadius = 0.3f;

        SceneObject main = engine.CreateObject("MainCamera");
        main.AddComponent<Camera>().IsMain = true;
        main.AddComponent<CameraBrain>();
        cameras.GameplayCamera = VirtualCamera(engine, "GameplayCamera", new Vector3(0f, 6f, -8f), 30f);
        cameras.EndLevelCamera = VirtualCamera(engine, "EndLevelCamera", new Vector3(0f, 8f, -10f), 35f);
        cameras.EndScreenCamera = VirtualCamera(engine, "EndScreenCamera", new Vector3(0f, 3f, 6f), 160f);

        SceneObject canvasObject = engine.CreateObject("UICanvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        Transform canvas = canvasObject.Transform;
        engine.Clone(loader.LoadTemplate("templates/ui/joystick.json"), canvas);
        ui.LevelWindow = Window<LevelWindow>(engine, loader, "templates/ui/level-window.json", canvas);
        ui.CurrencyWindow = Window<CurrencyWindow>(engine, loader, "templates/ui/currency-window.json", canvas);
        ui.LoseWindow = Window<LoseWindow>(engine, loader, "templates/ui/lose-window.json", canvas);
        ui.WinWindow = Window<WinWindow>(engine, loader, "templates/ui/win-window.json", canvas);
        ui.TutoWindow = Window<TutoWindow>(engine, loader, "templates/ui/tuto-window.json", null);
        SceneObject halo = engine.CreateObject("DeathHalo", canvas);
        halo.AddComponent<RectTransform>();
        Image haloImage = halo.AddComponent<Image>();
        engine.CreateObject("EventSystem").AddComponent<EventSystem>();

        BuildPlayer(engine, haloImage);
    }

    private static void BuildPlayer(Engine engine, Image halo)
    {
        SceneObject player = engine.CreateObject("Player");
        player.Tag = "Player";
        player.Layer = engine.Settings.RequireLayer("Player");
        PhysicsBody body = player.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        BoxCollider volume = player.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(0.8f, 1.6f, 0.8f);
        volume.Center = new Vector3(0f, 0.8f, 0f);
        PlayerController controller = player.AddComponent<PlayerController>();
        MeltingManager melting = player.AddComponent<MeltingManager>();
        player.AddComponent<StatesManager>();
        player.AddComponent<PlayerSnowInteraction>();
        NavigationAgent agent = player.AddComponent<NavigationAgent>();
        agent.Radius = 0.3f;

        SceneObject pickupBox = engine.CreateObject("PickupBox", player.Transform);
        pickupBox.Layer = engine.Settings.RequireLayer("Pickup");
        BoxCollider pickup = pickupBox.AddComponent<BoxCollider>();
        pickup.IsTrigger = true;
        pickup.Size = new Vector3(1f, 1f, 1f);
        melting.PlayerPickupCollider = pickup;
        melting.ColliderSizeCurve = Curve.Linear(0f, 0f, 2f, 2f);
        melting.DeathHaloFeedback = halo;
        melting.DeathHaloFeedbackForceCurve = Curve.Linear(0.2f, 1f, 0.8f, 0f);
        melting.ObstaclesLayer = LayerMask.Of(engine.Settings.RequireLayer("Obstacle"));
        melting.MeltingSpeed = 0.5f;
        melting.EndLevelMeltingSpeed = 0.2f;
        melting.EndLevelGrowIncrement = 0.1f;
        SceneObject puddle = engine.CreateObject("DeathPuddle", player.Transform);
        melting.DeathPuddle = puddle.Transform;

        SceneObject graphics = engine.CreateObject("Graphics", player.Transform);
        controller.Graphics = graphics.Transform;
        Stage(engine, graphics, "Small", new Vector2(0f, 0.45f));
        Stage(engine, graphics, "Medium", new Vector2(0.45f, 0.7f));
        Stage(engine, graphics, "Large", new Vector2(0.7f, 3f));
    }

    private static CharacterState Stage(Engine engine, SceneObject parent, string name, Vector2 range)
    {
        CharacterState state = engine.CreateObject(name, parent.Transform).AddComponent<CharacterState>();
        state.SizeValueRange = range;
        return state;
    }

    private static VirtualCamera VirtualCamera(Engine engine, string name, Vector3 position, float pitch)
    {
        SceneObject o = engine.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = MathEx.FromEuler(pitch, 0f, 0f);
        return o.AddComponent<VirtualCamera>();
    }

    private static T Window<T>(Engine engine, ContentLoader loader, string file, Transform? parent)
        where T : WindowImpl =>
        engine.Clone(loader.LoadTemplate(file), parent).GetComponent<T>() ?? throw new InvalidOperationException($"{file} holds no {typeof(T).Name}.");

    private IObjectTemplate LevelTemplate(Action<SceneObject>? extra, int index) => new ObjectTemplate("Level" + index, (engine, parent) =>
    {
        SceneObject root = engine.CreateObject("Level" + index, parent);
        root.AddComponent<Level>();
        root.AddComponent<LevelProbe>().Created = () => LevelBuilt?.Invoke(index);
        SceneObject floor = engine.CreateObject("Floor", root.Transform);
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 60f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 140f);
        floor.AddComponent<WalkableFloor>();
        SceneObject finish = engine.CreateObject("FinishLine", root.Transform);
        finish.Tag = "Finish";
        finish.Transform.LocalPosition = new Vector3(0f, 1f, FinishZ);
        BoxCollider line = finish.AddComponent<BoxCollider>();
        line.IsTrigger = true;
        line.Size = new Vector3(20f, 2f, 0.5f);
        extra?.Invoke(root);
        return root;
    });

    private static readonly IObjectTemplate CoinTemplate = new ObjectTemplate("Coin3D", (engine, parent) => engine.CreateObject("Coin3D", parent));

    private static ContentLoader NewLoader()
    {
        ContentTypes types = ContentTypes.WithPlatform();
        types.RegisterAssembly(typeof(WindowImpl).Assembly);
        types.RegisterAssembly(typeof(GameManager).Assembly);
        types.RegisterAssembly(typeof(MarketDistributionBehaviour).Assembly);
        var loader = new ContentLoader(ContentRoot.FromRepository(AppContext.BaseDirectory), types);
        UiSprites.AddTo(loader);
        return loader;
    }
}
