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
        foreach (string file in SceneFiles)
        {
            if (File.Exists(root.Resolve(file)))
            {
                engine.Scenes.Register(loader.LoadScene(file));
            }
        }
        if (engine.Scenes.Definitions.Count == 0)
        {
            engine.Scenes.Register(new SceneDefinition(EmptySceneName, static _ => { }));
        }
        return loader;
    }

    /// <summary>
    /// Refuses a scene the options name that is not registered: an <see cref="ArgumentException"/>
    /// listing the known ones.
    /// </summary>
    public static void CheckSceneName(Engine engine, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        IReadOnlyList<SceneDefinition> scenes = engine.Scenes.Definitions;
        if (options.Scene is string wanted && !scenes.Any(d => d.Name == wanted))
        {
            throw new ArgumentException($"--scene has no scene '{wanted}'; known: {string.Join(", ", scenes.Select(d => d.Name))}");
        }
    }

    /// <summary>
    /// Once the first scene is built: checks every object template it reached (the levels of its
    /// level list and the chunks of every chunk set included), so that broken content stops the
    /// start with its file and JSON path instead of failing when a player first reaches it.
    /// </summary>
    /// <exception cref="ContentException">A template reached is broken.</exception>
    public static void CheckReached(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.Get<ContentLoader>() is not { } loader)
        {
            return;
        }
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        IReadOnlyList<string> checkedFiles = loader.CheckLoadedTemplates();
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Content checked: {checkedFiles.Count} templates reached from the first scene, in {ms:F0} ms."));
    }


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
