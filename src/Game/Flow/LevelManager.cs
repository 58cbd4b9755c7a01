using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Flow;

/// <summary>
/// Places the playable level: owns the persisted level counter, puts an instance of the level
/// template of the current number under the holder at every reset and finds its finish line.
/// Between two resets exactly one level instance sits under the holder. Main thread.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>The level counter's name in the save file.</summary>
    public const string LevelName = "drift_roll";

    /// <summary>The name of the holder object looked up or made when none is set.</summary>
    public const string LevelHolderName = "LevelHolder";

    /// <summary>The tag of a level's finish line.</summary>

    [Required] private LevelDataSet? _levelsData;
    private Transform? _levelHolder;

    [NotCopied] private ILevel? _level;
    [NotCopied] private IObjectTemplate? _currentLevel;
    [NotCopied] private SceneObject? _levelObj;
    [NotCopied] private Transform? _finishLine;

    /// <summary>The ordered level templates.</summary>
    public LevelDataSet? LevelsData
    {
        get => _levelsData;
        set => _levelsData = value;
    }

    /// <summary>The current level number (from 0).</summary>
    public int LevelId => (_level ?? throw NotInitialised()).Level;

    /// <summary>The level counter, made by <see cref="Init"/>.</summary>
    public ILevel? LevelCounter => _level;

    public Transform? LevelHolder
    {
        get => _levelHolder;
        set => _levelHolder = value;
    }

    /// <summary>The template placed last.</summary>
    public IObjectTemplate? CurrentLevel => _currentLevel;

    /// <summary>The transform of the placed level, or null before the first reset.</summary>
    public Transform? LevelTransform => _levelObj.IsAlive() ? _levelObj.Transform : null;

    /// <summary>The finish line of the placed level.</summary>
    public Transform? FinishLine => _finishLine;

    /// <summary>Makes the level counter (reading the stored number), finds or makes the holder, initialises the level window.</summary>
    public void Init(IDataManager dataManager)
    {
        var level = new LevelImpl(LevelName);
        level.Init(dataManager);
        _level = level;
        // Optional: without a holder set, the scene's object of that name is used, or an empty one made.
        if (!_levelHolder.IsAlive())
        {
            CreateLevelHolder();
        }
        GameManager.UIManager?.InitLevelUI(level);
    }

    /// <summary>Uses the scene's "LevelHolder" object, or makes an empty one.</summary>
    public void CreateLevelHolder()
    {
        SceneObject? found = Engine.FindObject(LevelHolderName, includeInactive: true);
        _levelHolder = (found ?? CreateObject(LevelHolderName)).Transform;
    }

    /// <summary>Removes the previous level at once and places the template of the current level number.</summary>
    /// <exception cref="InvalidOperationException">No data set, or the placed level has no active "Finish" object.</exception>
    public void Reset()
    {
        Transform holder = _levelHolder.IsAlive() ? _levelHolder! : throw new InvalidOperationException($"The level manager on '{Name}' has no level holder: call Init first.");
        // At once, not at the end of the frame: the walkable surface is rebuilt from what stays.
        for (int i = holder.ChildCount - 1; i >= 0; i--)
        {
            Destroy(holder.GetChild(i).SceneObject);
        }
        LevelDataSet data = _levelsData ?? throw new InvalidOperationException($"The level manager on '{Name}' has no level data set.");
        IObjectTemplate template = data.GetLevelData(LevelId);
        _currentLevel = template;
        _levelObj = Clone(template, holder);
        // The placed level's own finish line first: a stray "Finish" elsewhere in the scene must not win.
        SceneObject finish = FindTagged(_levelObj, GameTags.Finish) ?? Engine.FindWithTag(GameTags.Finish)
            ?? throw new InvalidOperationException($"The level '{template.Name}' has no active object tagged \"{GameTags.Finish}\": the finish line cannot be set.");
        _finishLine = finish.Transform;
    }

    /// <summary>Raises the level counter by one (its listeners follow; the flow saves right after).</summary>
    public void LevelUp() => (_level ?? throw NotInitialised()).LevelUp();

    private static SceneObject? FindTagged(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }
        if (obj.CompareTag(tag))
        {
            return obj;
        }
        foreach (Transform child in obj.Transform.Children)
        {
            SceneObject? found = FindTagged(child.SceneObject, tag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private InvalidOperationException NotInitialised() => new($"The level manager on '{Name}' is not initialised: the flow's Init makes its counter.");
}
