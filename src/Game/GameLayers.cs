namespace Snowdrift.Game;

/// <summary>The layer names the game's code asks for, as the content's project settings name them.</summary>
public static class GameLayers
{
    /// <summary>Where snow pickups lie: only the character's pickup box meets them.</summary>
    public const string Interactable = "Interactable";

    /// <summary>The snow patch's temporary collider while its pickups are laid out.</summary>
    public const string PickupGenerator = "PickupGenerator";

    /// <summary>Colliders that block a lamp's light.</summary>
    public const string Obstacle = "Obstacle";
}
