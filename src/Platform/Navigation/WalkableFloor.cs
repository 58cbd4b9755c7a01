using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Navigation;

/// <summary>
/// Marks an object as walkable floor: the solid colliders on it and below it are united into the
/// walkable surface when a <see cref="WalkableSurfaceBuilder"/> rebuilds. Floors are read at the
/// rebuild only; moving one afterwards changes nothing until the next rebuild.
/// </summary>
public sealed class WalkableFloor : Component
{
}
