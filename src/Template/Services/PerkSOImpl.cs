/*
 * Exposes a perk whose parameters arrive after construction, either from the content loader
 * through the private fields or from an object initializer through the init accessors. A PerkCore
 * holds the level and reads the parameters at each use, so Init has to wait until they are filled.
 */
using Orvane.Kit.BaseKit.Utils;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// A perk defined as a data asset (the content fills "_perkName", "_baseValue", "_valuePerLevel",
/// "_baseCost", "_costPerLevel", "_maxLevel"); its level is kept under "&lt;name in lower case&gt;_level".
/// </summary>
public sealed class PerkSOImpl : IPerk
{
    /// <summary>
    /// Owns the level and its subscribers; the event and the level members below only forward to
    /// it.
    /// </summary>
    private readonly PerkCore _core;

    // Filled by the content loader.
    private string _perkName = string.Empty;
    private float _baseValue;
    private float _valuePerLevel;
    private int _baseCost;
    private int _costPerLevel;
    private int _maxLevel;

    public PerkSOImpl()
    {
        // Nothing may be read from this object yet. With no prefix, "Speed" is kept under
        // "speed_level", and names differing only in case share one key.
        _core = new PerkCore(this, string.Empty);
    }

    public event Action<int>? OnPerkLevelChanged
    {
        add => _core.LevelChanged += value;
        remove => _core.LevelChanged -= value;
    }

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

    public string LevelKey => _core.Key;

    public int Level => _core.Level;

    public float Value => _core.Value;

    public int Cost => _core.Cost;

    /// <summary>
    /// Clamps and writes back: with _maxLevel still 0, a stored level 4 becomes 0.
    /// </summary>
    public void Init(IDataManager? dataManager) => _core.Init(dataManager);

    public void SetLevel(int level) => _core.Set(level);

    public void LevelUp() => _core.LevelUp();

    public void Reset() => _core.Reset();

    public bool IsMaxLevel() => _core.IsMaxLevel;
}
