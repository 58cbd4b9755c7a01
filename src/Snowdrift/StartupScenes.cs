using Snowdrift.Platform;
using Snowdrift.Platform.Scenes;

namespace Snowdrift;

/// <summary>The scenes the executable knows and the one it starts with.</summary>
public static class StartupScenes
{
    /// <summary>The scene used when no content scene exists.</summary>
    public const string EmptySceneName = "Empty";

    /// <summary>Registers the scenes.</summary>
    public static void Register(Engine engine, LaunchOptions options)
    {
        _ = options;
        engine.Scenes.Register(new SceneDefinition(EmptySceneName, static _ => { }));
    }

    /// <summary>Loads the first scene (or the one the options name).</summary>
    public static void LoadFirst(Engine engine, LaunchOptions options)
    {
        string name = options.Scene ?? engine.Scenes.Definitions[0].Name;
        engine.Scenes.LoadSceneNow(name);
    }
}
