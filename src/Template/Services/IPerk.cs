namespace Orvane.PrototypeTemplate;

/// <summary>
/// An upgradable, persisted parameter: a level from 0 to <see cref="MaxLevel"/>, a value and a
/// cost that grow linearly with it. Never writes the file itself. Main thread.
/// </summary>
public interface IPerk
{
    /// <summary>Raised with the new level at every <see cref="SetLevel"/>.</summary>
    event Action<int>? OnPerkLevelChanged;

    string PerkName { get; }

    float BaseValue { get; }

    float ValuePerLevel { get; }

    int BaseCost { get; }

    int CostPerLevel { get; }

    int MaxLevel { get; }

    int Level { get; }

    /// <summary><see cref="BaseValue"/> + <see cref="ValuePerLevel"/> × <see cref="Level"/>.</summary>
    float Value { get; }

    /// <summary><see cref="BaseCost"/> + <see cref="Level"/> × <see cref="CostPerLevel"/>.</summary>
    int Cost { get; }

    /// <summary>Reads the stored level (0 without one) and sets it, which notifies and stores.</summary>
    void Init(IDataManager? dataManager);

    /// <summary>Clamps to <see cref="MaxLevel"/>, sets, notifies, stores; a negative level fails and changes nothing.</summary>
    void SetLevel(int level);

    void LevelUp();

    void Reset();

    bool IsMaxLevel();
}
