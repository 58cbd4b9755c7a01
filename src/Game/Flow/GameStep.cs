namespace Snowdrift.Game.Flow;

/// <summary>The four steps a level goes through; the numbers are part of the game's contract.</summary>
public enum GameStep
{
    /// <summary>Waiting for the first touch.</summary>
    Menu = 0,
    /// <summary>Running under the joystick.</summary>
    InGame = 1,
    /// <summary>The end-level run under swerve.</summary>
    EndLevel = 2,
    /// <summary>The win or lose window is up.</summary>
    EndScreen = 3,
}
