namespace Snowdrift.Game.Flow;

/// <summary>The four steps a level goes through; the numbers are part of the game's contract.</summary>
public enum GameStep
{
    /// <summary>Level built, character idle, waiting for the first touch.</summary>
    Menu = 0,
    /// <summary>The character runs and steers; light melts it.</summary>
    InGame = 1,
    /// <summary>Past the finish line: the end-level run through the multiplier zones.</summary>
    EndLevel = 2,
    /// <summary>The win or lose window is shown; nothing moves.</summary>
    EndScreen = 3,
}
