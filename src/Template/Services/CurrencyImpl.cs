using Orvane.Kit.BaseKit.Utils;

namespace Orvane.PrototypeTemplate;

/// <summary>A currency whose name is given in code; kept under "Currency_&lt;name&gt;_value".</summary>
public sealed class CurrencyImpl : ICurrency
{
    private readonly CurrencyCore _core = new();

    public CurrencyImpl(string currencyName)
    {
        Precondition.CheckNotNull(currencyName);
        CurrencyName = currencyName;
    }

    public event Action<int>? OnValueChanged;

    public string CurrencyName { get; }

    public string CurrencyKey => CurrencyCore.KeyOf(CurrencyName);

    public int Value => _core.Value;

    public void Init(IDataManager? dataManager) => _core.Init(dataManager, CurrencyKey);

    public void SetCurrency(int amount) => _core.Set(amount, CurrencyKey, OnValueChanged);

    public void GainCurrency(int gain) => SetCurrency(unchecked(Value + gain));

    public bool SpendCurrency(int cost)
    {
        if (Value < cost)
        {
            return false;
        }
        SetCurrency(unchecked(Value - cost));
        return true;
    }

    public bool CanSpendCurrency(int cost) => Value >= cost;

    public void Reset() => SetCurrency(0);
}
