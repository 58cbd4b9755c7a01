using System.Reflection;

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
}
