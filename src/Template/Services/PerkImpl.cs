/*
 * Exposes a perk whose parameters are fixed at construction and hands level, key, value and cost
 * to a PerkCore, which reads those parameters back through IPerk. Init binds the store, and each
 * level change then passes through the core's Set.
 */
using Orvane.Kit.BaseKit.Utils;

namespace Orvane.PrototypeTemplate;

/// <summary>A perk whose parameters are given in code; its level is kept under "Perks_&lt;name in lower case&gt;_level".</summary>
public sealed class PerkImpl : IPerk
{
    private readonly PerkCore _core;

    public PerkImpl(string perkName, float baseValue, float valuePerLevel, int baseCost, int costPerLevel, int maxLevel)
    {
        Precondition.CheckNotNull(perkName);
        PerkName = perkName;
        BaseValue = baseValue;
        ValuePerLevel = valuePerLevel;
        BaseCost = baseCost;
        CostPerLevel = costPerLevel;
        MaxLevel = maxLevel;
        // The prefix is part of the saved key: "Speed" is kept under "Perks_speed_level", so
        // changing it loses stored levels.
        _core = new PerkCore(this, "Perks_");
    }

    public event Action<int>? OnPerkLevelChanged
    {
        add => _core.LevelChanged += value;
        remove => _core.LevelChanged -= value;
    }

    public string PerkName { get; }

    public float BaseValue { get; }

    public float ValuePerLevel { get; }

    public int BaseCost { get; }

    public int CostPerLevel { get; }

    public int MaxLevel { get; }

    public string LevelKey => _core.Key;

    public int Level => _core.Level;

    /// <summary>
    /// With base 10, 2.5 per level and level 3, this gives 17.5.
    /// </summary>
    public float Value => _core.Value;

    public int Cost => _core.Cost;

    public void Init(IDataManager? dataManager) => _core.Init(dataManager);

    public void SetLevel(int level) => _core.Set(level);

    public void LevelUp() => _core.LevelUp();

    public void Reset() => _core.Reset();

    /// <summary>
    /// True from level 0 when MaxLevel is 0.
    /// </summary>
    public bool IsMaxLevel() => _core.IsMaxLevel;
}
