namespace Snowdrift.Game;

/// <summary>The tags the game's code looks for, as the content's project settings list them.</summary>
public static class GameTags
{
    /// <summary>The character's root.</summary>
    public const string Player = "Player";

    /// <summary>A snow pickup.</summary>
    public const string Pickup = "Pickup";

    /// <summary>A level's finish line.</summary>
    public const string Finish = "Finish";

    /// <summary>A snow patch the character runs through.</summary>
    public const string Snow = "Snow";
}
