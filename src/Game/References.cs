using System.Diagnostics.CodeAnalysis;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game;

/// <summary>How a game component insists on a collaborator it cannot work without.</summary>
public static class References
{
    /// <summary>
    /// <paramref name="reference"/> when it is alive; otherwise an <see cref="InvalidOperationException"/>
    /// that names <paramref name="owner"/> and <paramref name="what"/> it lacks.
    /// </summary>
    public static T Require<T>(this Component owner, [NotNull] T? reference, string what)
        where T : Component =>
        reference.IsAlive() ? reference : throw new InvalidOperationException($"The {owner.GetType().Name} on '{owner.Name}' has no {what}.");
}
