using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Flow;

/// <summary>Marks the root object of a level template.</summary>
public sealed class Level : Component
{
}
