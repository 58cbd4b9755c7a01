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
        _ = options;
        ContentRoot root;
        try
        {
            root = ContentRoot.Find();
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
