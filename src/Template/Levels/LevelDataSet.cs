using Snowdrift.Platform.Content;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The hand-made level templates of the game in play order, and the number of leading tutorial
/// levels that are played only once: level numbers past the last level replay the levels that
/// follow the tutorial levels, for ever. Shared content, read-only at run time.
/// </summary>
[DataAsset]
public sealed class LevelDataSet
{
    // Filled by the content loader.
    private int _nbTutoLevels;
    private IObjectTemplate[] _levels = [];

    public IObjectTemplate[] Levels
    {
        get => _levels;
        set => _levels = value;
    }

    /// <summary>
    /// The level template of level number <paramref name="levelId"/> (counted from 0): levels 0 to
    /// L - 1 in order, then the levels from the first one after the tutorial levels to the last, over
    /// and over.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="levelId"/> is negative.</exception>
    /// <exception cref="InvalidOperationException">The set holds no level, a number past its end finds no level after the tutorial levels to replay, or the chosen entry is empty.</exception>
    public IObjectTemplate GetLevelData(int levelId)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelId);
        IObjectTemplate[] levels = _levels ?? [];
        if (levels.Length == 0)
        {
            throw new InvalidOperationException("The level data set holds no level.");
        }
        if (_nbTutoLevels < 0)
        {
            throw new InvalidOperationException($"The level data set has a negative number of tutorial levels ({_nbTutoLevels}).");
        }
        if (levelId >= levels.Length && _nbTutoLevels >= levels.Length)
        {
            throw new InvalidOperationException(
                $"Level {levelId} lies past the last of the {levels.Length} levels, and the set has no level after its {_nbTutoLevels} tutorial levels to replay.");
        }
        int k = TemplateUtils.GetModularIndexOfCollection(levelId, _nbTutoLevels, levels.Length);
        return levels[k] ?? throw new InvalidOperationException($"Entry {k} of the level data set holds no level template.");
    }
}
