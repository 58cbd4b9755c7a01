using System.Numerics;
using Orvane.Kit.BaseKit.MarketDistributions;
using Orvane.PrototypeTemplate;
using Orvane.PrototypeTemplate.Art;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Navigation;
using Snowdrift.Platform.Net;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Storage;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Game;

/// <summary>
/// The shipped first scene (content/scenes/game.json with content/templates/player.json), started
/// headless and offline. By default its level set is swapped for tiny test levels (a floor and a
/// finish trigger) that a test may decorate; <see cref="WithShippedLevels"/> keeps the shipped
/// levels. The level reports are recorded; frames are 1/60 s.
/// </summary>
internal sealed class ShippedGame : IDisposable
{
    /// <summary>Where every test level's finish trigger stands along z.</summary>
    public const float FinishZ = 30f;

    public const double Frame = 1.0 / 60.0;

    // One loader per test thread: a loader and its caches belong to one thread (it marks the files it
    // is reading to catch a mesh made of itself), and test classes run side by side.
    private static readonly ThreadLocal<ContentLoader> s_loader = new(NewLoader);

    private readonly bool _testLevels;

    /// <summary>The repository's content, with every layer of the game registered; shared by the tests of one thread.</summary>
    public static ContentLoader Content => s_loader.Value!;

    /// <summary>
    /// The shipped scene on fresh folders, or on <paramref name="folders"/> of an earlier run (a
    /// restart of the process), with <paramref name="levelCount"/> test levels in place of the shipped ones.
    /// </summary>
    public ShippedGame(int levelCount = 2, int? seed = 1234, AppFolders? folders = null)
        : this(seed, folders, testLevels: true)
    {
        for (int i = 0; i < levelCount; i++)
        {
            LevelExtras.Add(null);
        }
    }

    private ShippedGame(int? seed, AppFolders? folders, bool testLevels)
    {
        _testLevels = testLevels;
        Host = new HeadlessHost(folders ?? AppFolders.Temporary(), seed: seed);
        Engine.Settings = Content.Settings;
        UiSprites.Install(Engine, Content);
        HttpService.Of(Engine).Reachability.ForcedOffline = true;
        Engine.DataDirectory.Prepare();
        Analytics = new RecordingPublisherAnalytics(Log);
        Engine.Services.Set<IPublisherAnalyticsSdk>(Analytics);
        SceneDefinition shipped = Content.LoadScene("scenes/game.json");
        SceneName = shipped.Name;
        Engine.Scenes.Register(new SceneDefinition(shipped.Name, engine =>
        {
            shipped.Build(engine);
            Prepare(engine);
        }));
    }

    /// <summary>The shipped scene with the shipped levels, started and settled for one frame.</summary>
    public static ShippedGame WithShippedLevels(int seed = 1)
    {
        var game = new ShippedGame(seed, folders: null, testLevels: false);
        game.Start();
        return game;
    }

    public string SceneName { get; }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    /// <summary>What happened, in order: level reports, probes of the test.</summary>
    public List<string> Log { get; } = new();

    public RecordingPublisherAnalytics Analytics { get; }

    /// <summary>One entry per test level: what to add to the level's root (lamps, obstacles, zones).</summary>
    public List<Action<SceneObject>?> LevelExtras { get; } = new();

    /// <summary>Called with the graph object once the scene's tree stands, before any creation step runs.</summary>
    public Action<SceneObject>? BeforeGameManager { get; set; }

    /// <summary>Called with the test level's index each time one is built.</summary>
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

    public int LevelCount => Levels.LevelsData!.Levels.Length;

    public string SaveFile => Engine.DataDirectory.FilePath(GameManager.DataFileName + DataManagerImpl.Extension);

    /// <summary>Loads the game scene at once; with <paramref name="settle"/>, runs one frame so every first-frame step has run.</summary>
    public ShippedGame Start(bool settle = true)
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

    /// <summary>Builds the level of number <paramref name="levelId"/> as a retry would, and lets it settle.</summary>
    public void Build(int levelId)
    {
        Levels.LevelCounter!.SetLevel(levelId);
        Flow.Reset();
        Host.StepFrames(2, Frame);
    }

    /// <summary>Holds the finger down and steers towards <paramref name="heading"/> every frame while <paramref name="keepGoing"/>.</summary>
    public bool RunWhile(Func<bool> keepGoing, Func<Vector2> heading, double maxSeconds)
    {
        Player.OnTouchStart();
        return Host.StepUntil(() =>
        {
            if (Step == GameStep.InGame)
            {
                Player.RotateJoystick(heading());
            }
            return !keepGoing();
        }, (int)(maxSeconds / Frame), Frame);
    }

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

    // The tree stands and no creation step has run yet: the place to swap the level set.
    private void Prepare(Engine engine)
    {
        if (BeforeGameManager is { } before)
        {
            before(engine.FindFirst<TemplateGraph>(includeInactive: true)!.SceneObject);
        }
        if (_testLevels)
        {
            engine.FindFirst<LevelManager>(includeInactive: true)!.LevelsData = new LevelDataSet { Levels = LevelExtras.Select(LevelTemplate).ToArray() };
        }
    }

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
