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
    private object? _stored;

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
        if (_dataManager is { } data)
        {
            data.SetData(Key, Stored(data, amount));
        }
    }

    // The amount as the map holds it: one box of our own, written over in place while the map still
    // holds it, since every coin of a run stores a new amount and a new box each time is garbage.
    // Readers of the map take the number at once (the save writes it out, the store's listeners
    // format it); one that kept the object would see the later amounts.
    private object Stored(IDataManager data, int amount)
    {
        if (_stored is not null && data.HasData(Key) && ReferenceEquals(data.GetData(Key), _stored))
        {
            System.Runtime.CompilerServices.Unsafe.Unbox<int>(_stored) = amount;
            return _stored;
        }
        return _stored = amount;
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
