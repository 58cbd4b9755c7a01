namespace Orvane.PrototypeTemplate;

/// <summary>
/// What both currency implementations do: the amount, its subscribers and its key in the data
/// manager. The name is read from the owner at each use, because a currency made as a data asset
/// receives its name from the content only after it is constructed.
/// </summary>
internal sealed class CurrencyCore
{
    private readonly ICurrency _owner;
    private IDataManager? _dataManager;
    private string? _key;
    private string? _keyOf;

    public CurrencyCore(ICurrency owner)
    {
        _owner = owner;
    }

    public event Action<int>? ValueChanged;

    public int Value { get; private set; }

    public string Key
    {
        get
        {
            // Made again only when the name changes: every coin of a run stores the amount under it.
            string name = _owner.CurrencyName;
            if (_key is null || !ReferenceEquals(name, _keyOf))
            {
                _key = "Currency_" + name + "_value";
                _keyOf = name;
            }
            return _key;
        }
    }

    public void Init(IDataManager? dataManager)
    {
        _dataManager = dataManager;
        Value = StoredNumbers.ReadInt(dataManager, Key);
    }

    /// <summary>Subscribers hear the amount before it is stored; one that throws stops the store.</summary>
    public void Set(int amount)
    {
        Value = amount;
        ValueChanged?.Invoke(amount);
        _dataManager?.SetData(Key, Value);
    }

    public void Gain(int gain) => Set(unchecked(Value + gain));

    public bool Spend(int cost)
    {
        if (Value < cost)
        {
            return false;
        }
        Set(unchecked(Value - cost));
        return true;
    }

    public bool CanSpend(int cost) => Value >= cost;

    public void Reset() => Set(0);
}
