namespace Orvane.PrototypeTemplate;

/// <summary>The player's level number (from 0) and the unsaved progression of the level in play. Never writes the file itself. Main thread.</summary>
public interface ILevel
{
    /// <summary>Raised with the new level number.</summary>
    event Action<int>? OnLevelChanged;

    /// <summary>Raised with the new progression.</summary>
    event Action<float>? OnProgressionChanged;

    string? LevelName { get; }

    int Level { get; }

    float Progression { get; }

    /// <summary>Reads the stored level number; notifies nobody. The name must be present.</summary>
    void Init(IDataManager? dataManager);

    /// <summary>Sets, notifies, stores, then resets the progression to 0.</summary>
    void SetLevel(int level);

    void LevelUp();

    void SetProgression(float progression);

    void ResetCurrentLevel();

    void Reset();
}
