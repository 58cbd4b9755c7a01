using Orvane.Kit.BaseKit.Utils;

namespace Orvane.PrototypeTemplate;

/// <summary>A perk whose parameters are given in code; its level is kept under "Perks_&lt;name in lower case&gt;_level".</summary>
public sealed class PerkImpl : IPerk
{
    private readonly PerkCore _core = new();

    public PerkImpl(string perkName, float baseValue, float valuePerLevel, int baseCost, int costPerLevel, int maxLevel)
    {
        Precondition.CheckNotNull(perkName);
        PerkName = perkName;
        BaseValue = baseValue;
        ValuePerLevel = valuePerLevel;
        BaseCost = baseCost;
        CostPerLevel = costPerLevel;
        MaxLevel = maxLevel;
    }

    public event Action<int>? OnPerkLevelChanged;

    public string PerkName { get; }

    public float BaseValue { get; }

    public float ValuePerLevel { get; }

    public int BaseCost { get; }

    public int CostPerLevel { get; }

    public int MaxLevel { get; }

    public string LevelKey => "Perks_" + PerkName.ToLowerInvariant() + "_level";

    public int Level => _core.Level;

    public float Value => BaseValue + (ValuePerLevel * Level);

    public int Cost => BaseCost + (Level * CostPerLevel);

    public void Init(IDataManager? dataManager) => _core.Init(dataManager, this, LevelKey);

    public void SetLevel(int level) => _core.Set(level, this, LevelKey, OnPerkLevelChanged);

    public void LevelUp() => SetLevel(Level + 1);

    public void Reset() => SetLevel(0);

    public bool IsMaxLevel() => Level >= MaxLevel;
}
