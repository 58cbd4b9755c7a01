namespace Orvane.PrototypeTemplate;

/// <summary>The behaviour both currency implementations share: the amount, its key and its subscribers.</summary>
internal sealed class CurrencyCore
{
    private IDataManager? _dataManager;

    public int Value { get; private set; }

    public static string KeyOf(string currencyName) => "Currency_" + currencyName + "_value";

    public void Init(IDataManager? dataManager, string key)
    {
        _dataManager = dataManager;
        Value = StoredNumbers.ReadInt(dataManager, key);
    }

    public void Set(int amount, string key, Action<int>? subscribers)
    {
        Value = amount;
        subscribers?.Invoke(amount);
        _dataManager?.SetData(key, Value);
    }
}
