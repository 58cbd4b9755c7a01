using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Player;

// Skeleton: fills a snow patch with its grid of pickups.
public sealed class SnowPickupGenerator : Component
{
    public void GeneratePickups()
    {
    }
}
