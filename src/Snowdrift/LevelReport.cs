using System.Globalization;

namespace Snowdrift;

/// <summary>How one level ended, and the line printed for it.</summary>
/// <param name="Level">The number of the level that ended as the player sees it ("Level 1" is 1).</param>
/// <param name="Won">Won (the win window) or lost.</param>
/// <param name="Multiplier">The last multiplier of a won level.</param>
/// <param name="Reward">The coins a won level paid.</param>
/// <param name="TotalCoins">The coin currency once a won level's reward is credited.</param>
public readonly record struct LevelReport(int Level, bool Won, int Multiplier, int Reward, int TotalCoins)
{
    /// <summary><c>level 3: won x4 +400 coins (total 1250)</c> or <c>level 3: lost</c>.</summary>
    public override string ToString()
    {
        Span<char> line = stackalloc char[MaxLength];
        TryFormat(line, out int written);
        return new string(line[..written]);
    }

    /// <summary>The longest line (every number at its widest).</summary>
    public const int MaxLength = 96;

    /// <summary>Writes the line of <see cref="ToString"/> into <paramref name="destination"/>; false when it does not fit.</summary>
    public bool TryFormat(Span<char> destination, out int written) => Won
        ? destination.TryWrite(CultureInfo.InvariantCulture, $"level {Level}: won x{Multiplier} +{Reward} coins (total {TotalCoins})", out written)
        : destination.TryWrite(CultureInfo.InvariantCulture, $"level {Level}: lost", out written);
}
