using System.Reflection;
using Snowdrift.Platform.Content;

namespace Snowdrift;

/// <summary>The assemblies whose components and data assets content files may create.</summary>
public static class ContentAssemblies
{
    /// <summary>Template, kits and game.</summary>
    public static IReadOnlyList<Assembly> All { get; } =
    [
        typeof(Orvane.PrototypeTemplate.TouchControllerImpl).Assembly,
        typeof(Orvane.Kit.BaseKit.Utils.Precondition).Assembly,
        typeof(Snowdrift.Game.Flow.GameStep).Assembly,
    ];

    /// <summary>The content types of the platform and of every assembly above, for a loader of the game's content.</summary>
    public static ContentTypes Types()
    {
        ContentTypes types = ContentTypes.WithPlatform();
        foreach (Assembly assembly in All)
        {
            types.RegisterAssembly(assembly);
        }
        return types;
    }
}
