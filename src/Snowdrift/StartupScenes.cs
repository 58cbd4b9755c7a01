using Orvane.PrototypeTemplate;
using Orvane.PrototypeTemplate.Art;
using Orvane.PrototypeTemplate.Gallery;
using Snowdrift.Platform;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Scenes;

namespace Snowdrift;

/// <summary>The scenes the executable knows and the one it starts with.</summary>
public static class StartupScenes
{
    /// <summary>The scene files, in load-index order; the first one present is the start scene.</summary>
    public static readonly string[] SceneFiles = ["scenes/game.json", "scenes/demo.json", "scenes/ui-gallery.json"];

    /// <summary>The scene used when the content holds no scene.</summary>
    public const string EmptySceneName = "Empty";

    /// <summary>
    /// Finds the content, makes its loader (component types of every layer registered), reads the
    /// project settings into the engine and registers the scenes. A broken content file is
    /// reported with its file and JSON path and stops the start (null is returned).
    /// </summary>
    public static ContentLoader? Register(Engine engine, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ContentRoot root;
        try
        {
            root = options.ContentDir is string dir ? new ContentRoot(dir) : ContentRoot.Find();
        }
        catch (DirectoryNotFoundException ex)
        {
            engine.Log.Warning($"No content found ({ex.Message}); starting an empty scene.");
            engine.Scenes.Register(new SceneDefinition(EmptySceneName, static _ => { }));
            return null;
        }
        var loader = new ContentLoader(root, ContentAssemblies.Types());
        // The interface sprites (and the coin of the texts' sprite markup) exist before any scene builds.
        UiSprites.Install(engine, loader);
        engine.Settings = loader.Settings;
        engine.Services.Set(loader);
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string file in SceneFiles)
        {
            if (File.Exists(root.Resolve(file)))
            {
                SceneDefinition scene = loader.LoadScene(file);
                engine.Scenes.Register(scene);
                files[scene.Name] = file;
            }
        }
        if (engine.Scenes.Definitions.Count == 0)
        {
            engine.Scenes.Register(new SceneDefinition(EmptySceneName, static _ => { }));
        }
        engine.Services.Set(new SceneFileNames(files));
        return loader;
    }

    /// <summary>
    /// Refuses a scene the options name that is not registered (an <see cref="ArgumentException"/>
    /// listing the known ones), then checks the scene the start loads and every level and chunk
    /// template it reaches, so that broken content stops the start with its file and JSON path
    /// instead of failing when a player first reaches it.
    /// </summary>
    /// <exception cref="ContentException">A file reached from the start scene is broken.</exception>
    public static void CheckStart(Engine engine, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        IReadOnlyList<SceneDefinition> scenes = engine.Scenes.Definitions;
        if (options.Scene is string wanted && !scenes.Any(d => d.Name == wanted))
        {
            throw new ArgumentException($"--scene has no scene '{wanted}'; known: {string.Join(", ", scenes.Select(d => d.Name))}");
        }
        if (options.UiGallery is not null || engine.Services.Get<ContentLoader>() is not { } loader || engine.Services.Get<SceneFileNames>() is not { } files)
        {
            return;
        }
        string name = options.Scene ?? scenes[0].Name;
        if (files.ByName.TryGetValue(name, out string? file))
        {
            IReadOnlyList<string> checkedFiles = loader.CheckReachable(file);
            engine.Log.Info($"Content checked: {checkedFiles.Count} scene and template files reached from {file}.");
        }
    }

    /// <summary>The content file of each registered scene, by scene name.</summary>
    private sealed record SceneFileNames(IReadOnlyDictionary<string, string> ByName);

    /// <summary>Loads the first scene (or the one the options name), or opens the interface gallery.</summary>
    public static void LoadFirst(Engine engine, LaunchOptions options)
    {
        if (options.UiGallery is not null)
        {
            UiGalleryDriver.Open(engine, options.UiGallery);
            return;
        }
        string name = options.Scene ?? engine.Scenes.Definitions[0].Name;
        engine.Scenes.LoadSceneNow(name);
    }
}
