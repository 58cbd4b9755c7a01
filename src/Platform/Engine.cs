using Snowdrift.Platform.Audio;
using Snowdrift.Platform.DebugDraw;
using Snowdrift.Platform.Diagnostics;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Navigation;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Settings;
using Snowdrift.Platform.Storage;
using Snowdrift.Platform.Tweens;
using Snowdrift.Platform.UI;

namespace Snowdrift.Platform;

/// <summary>
/// One running world: the scene, its clock, input, tweens, routines and the systems the frame
/// drives. A host (headless or windowed) calls <see cref="RunFrame"/> once per frame.
/// Everything here is main-thread only unless a member says otherwise.
/// </summary>
public sealed partial class Engine
{
    private long _changeStamp;
    private readonly List<SceneObject> _destroyAtEnd = new();
    private readonly List<Component> _componentsToDestroyAtEnd = new();

    /// <summary>A new engine with an empty untitled scene.</summary>
    public Engine()
    {
        Log = new Log();
        Clock = new Clock();
        Input = new InputState();
        Screen = new Screen();
        Random = new SharedRandom();
        MainThread = new MainThreadQueue();
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenEngine(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationSystem(this);
        Guides = new DebugDrawing(Clock);
        Ui = new UiSystem(this);
        Effects = new Rendering.EffectsSystem(this);
    }

    /// <summary>The log.</summary>
    public Log Log { get; }

    /// <summary>Messages for the player about failures outside the game (a save that could not be written).</summary>
    public PlayerNotices Notices { get; } = new();

    /// <summary>The clock.</summary>
    public Clock Clock { get; }

    /// <summary>This frame's input.</summary>
    public InputState Input { get; }

    /// <summary>The screen (game area) size.</summary>
    public Screen Screen { get; }

    /// <summary>The shared random generator.</summary>
    public SharedRandom Random { get; }

    /// <summary>Work handed from background threads to the main thread (thread-safe posting).</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>The scene list and the loaded scene.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The routine scheduler.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>The tween engine.</summary>
    public TweenEngine Tweens { get; }

    /// <summary>The project's settings: layer names, tags and which layers meet for contacts.</summary>
    public ProjectSettings Settings { get; set; } = new();

    /// <summary>Guides (debug lines and wire shapes) that components draw and the backend shows with <c>--guides</c>.</summary>
    public DebugDrawing Guides { get; }

    /// <summary>The physics world, when one is installed.</summary>
    public IPhysicsSystem? Physics { get; set; }

    /// <summary>The user-interface toolkit, when installed.</summary>
    public IUiSystem? Ui { get; set; }

    /// <summary>Navigation agents, when installed.</summary>
    public INavigationSystem? Navigation { get; set; }

    /// <summary>Particles and trails, when installed.</summary>
    public IEffectsSystem? Effects { get; set; }

    /// <summary>The backend's renderer (none when headless).</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>The sound: effects, music, volumes, mute and pause (see <see cref="IAudio"/>).</summary>
    public AudioMixer Audio { get; } = new();

    /// <summary>Where the mix goes each frame (the device, a recording), when the host set one up; without it nothing is mixed.</summary>
    public AudioOutput? AudioOutput { get; set; }

    /// <summary>Named services other layers attach to the engine (the renderer's caches, the UI's event system).</summary>
    public EngineServices Services { get; } = new();

    /// <summary>
    /// The data, configuration and state folders. Hosts set them at start; an engine nobody
    /// configured (a unit test) gets fresh temporary folders, so it never touches a player's data.
    /// </summary>
    public AppFolders Folders
    {
        get => _folders ??= AppFolders.Temporary();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _folders = value;
            _dataDirectory = null;
            _preferences = null;
        }
    }

    /// <summary>The persistent data directory (save files, the event queue, the installation id, preferences).</summary>
    public DataDirectory DataDirectory => _dataDirectory ??= new DataDirectory(Folders.Data);

    /// <summary>The persistent preference store (a JSON file in the data directory).</summary>
    public PreferenceStore Preferences
    {
        get
        {
            if (_preferences is null)
            {
                Directory.CreateDirectory(DataDirectory.Path);
                _preferences = new PreferenceStore(DataDirectory.FilePath(PreferenceStore.FileName), Log.Error);
            }
            return _preferences;
        }
    }

    private AppFolders? _folders;
    private DataDirectory? _dataDirectory;
    private PreferenceStore? _preferences;

    internal Lifecycle Lifecycle { get; }

    /// <summary>True once <see cref="Quit"/> ran.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>True after something asked the host to stop (the window closing, Ctrl+C, a frame limit).</summary>
    public bool QuitRequested
    {
        get => Volatile.Read(ref _quitRequested);
        private set => Volatile.Write(ref _quitRequested, value);
    }

    private bool _quitRequested;

    /// <summary>
    /// The application-quit notification: raised once when the application quits (after every
    /// component's <c>OnQuit</c>), also on Ctrl+C and when the window closes.
    /// </summary>
    public event Action? Quitting;

    internal long NextChangeStamp() => ++_changeStamp;

    /// <summary>The latest transform change stamp handed out (systems skip their scans while it stays).</summary>
    internal long ChangeStampNow => _changeStamp;

    // ---- objects -------------------------------------------------------------------------------

    /// <summary>
    /// Creates an empty, active object under <paramref name="parent"/> (or at the loaded scene's
    /// roots) at the parent's origin.
    /// </summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (parent is not null && parent.SceneObject.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot create '{name}' under the destroyed object '{parent.SceneObject.Name}'.");
        }
        var obj = new SceneObject(this, name, parent?.SceneObject.Scene ?? Scenes.ActiveScene);
        if (parent is null)
        {
            obj.Scene!.AddRoot(obj);
        }
        else
        {
            obj.Transform.SetParent(parent, keepWorldPose: false);
        }
        Lifecycle.AddBuildRoot(obj);
        return obj;
    }

    /// <summary>
    /// Clones an object template (or a live object through <see cref="SceneObjectTemplate"/>)
    /// under <paramref name="parent"/>. The whole tree is built first; then the creation steps run,
    /// parent before children, in the order the template lists them.
    /// </summary>
    public SceneObject Clone(IObjectTemplate template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        Lifecycle.BeginBuild();
        SceneObject root;
        try
        {
            root = template.Build(this, parent);
            Lifecycle.AddBuildRoot(root);
        }
        finally
        {
            Lifecycle.EndBuild();
        }
        return root;
    }

    /// <summary>Clones a live object tree (fields copied, references inside the tree redirected).</summary>
    public SceneObject Clone(SceneObject original, Transform? parent = null) => Clone(new SceneObjectTemplate(original), parent);

    /// <summary>
    /// Runs <paramref name="build"/> as one build: objects and components it makes run their
    /// creation steps only after it returns, parent before children, in the order they were made.
    /// </summary>
    public void Build(Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Lifecycle.BeginBuild();
        try
        {
            build();
        }
        finally
        {
            Lifecycle.EndBuild();
        }
    }

    /// <summary>Destroys an object and its children at once; a null or destroyed object is ignored.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        if (!ReferenceEquals(obj.Engine, this))
        {
            throw new InvalidOperationException("The object belongs to another engine.");
        }
        Lifecycle.DestroyObject(obj);
    }

    /// <summary>Destroys one component at once.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }
        Lifecycle.DestroyComponent(component);
    }

    /// <summary>Destroys an object at the end of the frame; until then it stays as it is.</summary>
    public void DestroyAtEndOfFrame(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }
        obj.IsDestroyPending = true;
        _destroyAtEnd.Add(obj);
    }

    /// <summary>
    /// Destroys one component at the end of the frame; until then it keeps working. A null or
    /// destroyed component is ignored, and asking twice destroys it once.
    /// </summary>
    public void DestroyAtEndOfFrame(Component? component)
    {
        if (component is null || component.IsDestroyed || _componentsToDestroyAtEnd.Contains(component))
        {
            return;
        }
        _componentsToDestroyAtEnd.Add(component);
    }

    /// <summary>Keeps a root object across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj) => Scenes.KeepAcrossLoads(obj);

    internal void OnObjectDestroyed(SceneObject obj) => ObjectDestroyed?.Invoke(obj);

    /// <summary>Raised after an object is destroyed (systems drop what they hold for it).</summary>
    public event Action<SceneObject>? ObjectDestroyed;

    // ---- finding -------------------------------------------------------------------------------

    /// <summary>The first component of a kind in the loaded scenes, depth first, or null.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (SceneObject root in Scenes.AllRoots())
        {
            T? found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of a kind in the loaded scenes, depth first.</summary>
    public T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (SceneObject root in Scenes.AllRoots())
        {
            root.CollectInChildren(list, includeInactive);
        }
        return list.ToArray();
    }

    /// <summary>The first object with this name, or null.</summary>
    public SceneObject? FindObject(string name, bool includeInactive = false) =>
        FindObjectWhere(o => o.Name == name, includeInactive);

    /// <summary>The first object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag, bool includeInactive = false) =>
        FindObjectWhere(o => o.CompareTag(tag), includeInactive);

    /// <summary>Every object with this tag.</summary>
    public SceneObject[] FindAllWithTag(string tag, bool includeInactive = false)
    {
        var list = new List<SceneObject>();
        foreach (SceneObject root in Scenes.AllRoots())
        {
            Walk(root, o =>
            {
                if (o.CompareTag(tag))
                {
                    list.Add(o);
                }
                return false;
            }, includeInactive);
        }
        return list.ToArray();
    }

    private SceneObject? FindObjectWhere(Func<SceneObject, bool> match, bool includeInactive)
    {
        SceneObject? result = null;
        foreach (SceneObject root in Scenes.AllRoots())
        {
            if (Walk(root, o =>
                {
                    if (match(o))
                    {
                        result = o;
                        return true;
                    }
                    return false;
                }, includeInactive))
            {
                return result;
            }
        }
        return null;
    }

    private static bool Walk(SceneObject obj, Func<SceneObject, bool> visit, bool includeInactive)
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy))
        {
            return false;
        }
        if (visit(obj))
        {
            return true;
        }
        foreach (Transform child in obj.Transform.Children)
        {
            if (Walk(child.SceneObject, visit, includeInactive))
            {
                return true;
            }
        }
        return false;
    }

    // ---- quitting ------------------------------------------------------------------------------

    /// <summary>Asks the host to stop after the current frame (the window closed, Ctrl+C, a frame limit). Any thread.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Quits: every component's <c>OnQuit</c>, then the <see cref="Quitting"/> notification. Runs
    /// once; later calls do nothing.
    /// </summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }
        HasQuit = true;
        QuitRequested = true;
        Lifecycle.RunQuit();
        foreach (Action handler in Quitting?.GetInvocationList().Cast<Action>() ?? [])
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                Log.Error($"A quit handler threw: {ex}");
            }
        }
        // The last word on what was repeated and only counted.
        Log.FlushRepeats();
    }
}
