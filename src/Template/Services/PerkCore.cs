namespace Orvane.PrototypeTemplate;

/// <summary>
/// What both perk implementations do: the level, its subscribers, its key, and the value and cost
/// that follow from it. The parameters are read from the owner at each use, because a perk made as
/// a data asset receives them from the content only after it is constructed.
/// </summary>
internal sealed class PerkCore
{
    private readonly IPerk _owner;
    private readonly string _keyPrefix;
    private IDataManager? _dataManager;

    /// <param name="owner">The perk whose name and parameters apply.</param>
    /// <param name="keyPrefix">What stands before the lower-case name in the level's key.</param>
    public PerkCore(IPerk owner, string keyPrefix)
    {
        _owner = owner;
        _keyPrefix = keyPrefix;
    }

    public event Action<int>? LevelChanged;

    public int Level { get; private set; }

    public string Key => _keyPrefix + _owner.PerkName.ToLowerInvariant() + "_level";

    public float Value => _owner.BaseValue + (_owner.ValuePerLevel * Level);

    public int Cost => _owner.BaseCost + (Level * _owner.CostPerLevel);

    public bool IsMaxLevel => Level >= _owner.MaxLevel;

    /// <summary>Unlike the counters, setting the stored level notifies and stores it again.</summary>
    public void Init(IDataManager? dataManager)
    {
        _dataManager = dataManager;
        Set(StoredNumbers.ReadInt(dataManager, Key));
    }

    public void Set(int level)
    {
        if (level < 0)
        {
#pragma warning disable CA2201 // A plain failure with the template's fixed message.
            throw new Exception("Cannot set a negative level for the perk " + _owner.PerkName);
#pragma warning restore CA2201
        }
        Level = Math.Min(level, _owner.MaxLevel);
        LevelChanged?.Invoke(Level);
        _dataManager?.SetData(Key, Level);
    }

    public void LevelUp() => Set(Level + 1);

    public void Reset() => Set(0);
}
