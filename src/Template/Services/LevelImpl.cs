/*
 * Keeps the level number and mirrors it into the data manager, while the progression lives only in
 * memory. Init must run first, since it supplies the store; until then changes still notify but
 * are not stored. LevelUp and Reset go through SetLevel, which ends by zeroing the progression.
 */
using Orvane.Kit.BaseKit.Utils;

namespace Orvane.PrototypeTemplate;

/// <summary>A level counter kept under "Level_&lt;name&gt;_level".</summary>
public sealed class LevelImpl : ILevel
{
    private IDataManager? _dataManager;

    /// <summary>A counter named <paramref name="levelName"/> (it may be missing until <see cref="Init"/>, which requires it).</summary>
    public LevelImpl(string? levelName)
    {
        LevelName = levelName;
    }

    public event Action<int>? OnLevelChanged;

    public event Action<float>? OnProgressionChanged;

    public string? LevelName { get; }

    public string LevelKey => "Level_" + LevelName + "_level";

    public int Level { get; private set; }

    public float Progression { get; private set; }

    public void Init(IDataManager? dataManager)
    {
        // Without this check a null name would silently give the key "Level__level".
        Precondition.CheckNotNull(LevelName);
        _dataManager = dataManager;
        Level = StoredNumbers.ReadInt(dataManager, LevelKey);
    }

    public void SetLevel(int level)
    {
        Level = level;
        OnLevelChanged?.Invoke(level);
        // Subscribers have already run, so a level set by one of them is what gets stored here.
        _dataManager?.SetData(LevelKey, Level);
        SetProgression(0f);
    }

    /// <summary>
    /// Wraps at the top: int.MaxValue becomes int.MinValue.
    /// </summary>
    public void LevelUp() => SetLevel(unchecked(Level + 1));

    public void SetProgression(float progression)
    {
        Progression = progression;
        OnProgressionChanged?.Invoke(progression);
    }

    public void ResetCurrentLevel() => SetProgression(0f);

    public void Reset() => SetLevel(0);
}
