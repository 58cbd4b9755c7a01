using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Elements;

// Skeleton: one numbered zone of the end-level run.
public sealed class EndLevelMultiplierZone : Component
{
    public void DoFinalMultiplierAnim()
    {
    }
}
