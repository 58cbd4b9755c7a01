using Orvane.Kit.BaseKit.Utils;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// A perk defined as a data asset (the content fills "_perkName", "_baseValue", "_valuePerLevel",
/// "_baseCost", "_costPerLevel", "_maxLevel"); its level is kept under "&lt;name in lower case&gt;_level".
/// </summary>
public sealed class PerkSOImpl : IPerk
{
    private readonly PerkCore _core = new();

    // Filled by the content loader.
    private string _perkName = string.Empty;
    private float _baseValue;
    private float _valuePerLevel;
    private int _baseCost;
    private int _costPerLevel;
    private int _maxLevel;

    public event Action<int>? OnPerkLevelChanged;

    public string PerkName
    {
        get => _perkName;
        init
        {
            Precondition.CheckNotNull(value);
            _perkName = value;
        }
    }

    public float BaseValue { get => _baseValue; init => _baseValue = value; }

    public float ValuePerLevel { get => _valuePerLevel; init => _valuePerLevel = value; }

    public int BaseCost { get => _baseCost; init => _baseCost = value; }

    public int CostPerLevel { get => _costPerLevel; init => _costPerLevel = value; }

    public int MaxLevel { get => _maxLevel; init => _maxLevel = value; }

    public string LevelKey => PerkName.ToLowerInvariant() + "_level";

    public int Level => _core.Level;

    public float Value => BaseValue + (ValuePerLevel * Level);

    public int Cost => BaseCost + (Level * CostPerLevel);

    public void Init(IDataManager? dataManager) => _core.Init(dataManager, this, LevelKey);

    public void SetLevel(int level) => _core.Set(level, this, LevelKey, OnPerkLevelChanged);

    public void LevelUp() => SetLevel(Level + 1);

    public void Reset() => SetLevel(0);

    public bool IsMaxLevel() => Level >= MaxLevel;
}
