using Snowdrift.Platform.Content;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

// Skeleton: the ordered level templates of the game.
[DataAsset]
public sealed class LevelDataSet
{
    private int _nbTutoLevels = 0;
    private IObjectTemplate[] _levels = [];

    public IObjectTemplate[] Levels
    {
        get => _levels;
        set => _levels = value;
    }

    public IObjectTemplate GetLevelData(int levelId) => _levels[Math.Max(0, levelId - _nbTutoLevels) % _levels.Length];
}
