namespace Snowdrift.Platform.Scenes;

/// <summary>
/// The engine's scene list and the loaded scene. Loading a scene (by index or name) takes effect
/// at the end of the frame: the old scene's objects that are not kept across loads are
/// deactivated and removed, then the new scene is built. Main thread only.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<SceneDefinition> _definitions = new();
    private SceneDefinition? _pending;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Untitled", -1);
        KeptScene = new Scene("KeptAcrossLoads", -1);
    }

    /// <summary>The loaded scene.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene that holds objects kept across loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>The scenes the engine can load, in index order.</summary>
    public IReadOnlyList<SceneDefinition> Definitions => _definitions;

    /// <summary>True while a load waits for the end of the frame.</summary>
    public bool IsLoadPending => _pending is not null;

    /// <summary>Adds a scene to the list; its index is its position.</summary>
    public int Register(SceneDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (_definitions.Any(d => d.Name == definition.Name))
        {
            throw new InvalidOperationException($"A scene named '{definition.Name}' is already registered.");
        }
        _definitions.Add(definition);
        return _definitions.Count - 1;
    }

    /// <summary>Asks for the scene at <paramref name="index"/> to be loaded at the end of the frame.</summary>
    public void LoadScene(int index)
    {
        if ((uint)index >= (uint)_definitions.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There is no scene {index}; {_definitions.Count} are registered.");
        }
        _pending = _definitions[index];
    }

    /// <summary>Asks for the scene named <paramref name="name"/> to be loaded at the end of the frame.</summary>
    public void LoadScene(string name)
    {
        SceneDefinition? def = _definitions.FirstOrDefault(d => d.Name == name);
        _pending = def ?? throw new ArgumentException($"There is no scene named '{name}'.", nameof(name));
    }

    /// <summary>Loads a scene right now (for hosts and tests before the first frame).</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        ApplyPendingLoad();
    }

    /// <summary>Keeps a root object (and its tree) across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Transform.Parent is not null)
        {
            // Only whole trees can move between scenes: keep the root of this one.
            obj = obj.Transform.Root.SceneObject;
        }
        obj.RemoveFromRoots();
        obj.AdoptScene(KeptScene);
        KeptScene.AddRoot(obj);
    }

    internal void ApplyPendingLoad()
    {
        SceneDefinition? def = _pending;
        if (def is null)
        {
            return;
        }
        _pending = null;
        Scene old = ActiveScene;
        foreach (SceneObject root in old.RootObjects.ToArray())
        {
            _engine.Destroy(root);
        }
        ActiveScene = new Scene(def.Name, _definitions.IndexOf(def));
        _engine.Log.Info($"Loading scene '{def.Name}'");
        _engine.Lifecycle.BeginBuild();
        try
        {
            def.Build(_engine);
        }
        finally
        {
            _engine.Lifecycle.EndBuild();
        }
    }

    /// <summary>Every root object of the loaded and the kept scene.</summary>
    internal IEnumerable<SceneObject> AllRoots()
    {
        foreach (SceneObject r in ActiveScene.RootObjects)
        {
            yield return r;
        }
        foreach (SceneObject r in KeptScene.RootObjects)
        {
            yield return r;
        }
    }
}
