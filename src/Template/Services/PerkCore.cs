using System.Globalization;

namespace Orvane.PrototypeTemplate;

/// <summary>The level logic both perk implementations share.</summary>
internal sealed class PerkCore
{
    private IDataManager? _dataManager;

    public int Level { get; private set; }

    public void Init(IDataManager? dataManager, IPerk perk, string key)
    {
        _dataManager = dataManager;
        int stored = dataManager is not null && dataManager.HasData(key)
            ? Convert.ToInt32(dataManager.GetData(key), CultureInfo.InvariantCulture)
            : 0;
        perk.SetLevel(stored);
    }

    public void Set(int level, IPerk perk, string key, Action<int>? subscribers)
    {
        if (level < 0)
        {
#pragma warning disable CA2201 // A plain failure with the template's fixed message.
            throw new Exception("Cannot set a negative level for the perk " + perk.PerkName);
#pragma warning restore CA2201
        }
        Level = Math.Min(level, perk.MaxLevel);
        subscribers?.Invoke(Level);
        _dataManager?.SetData(key, Level);
    }
}
