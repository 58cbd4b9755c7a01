using Orvane.Kit.BaseKit.Utils;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// A currency defined as a data asset: its name is the content's "_currencyName"; kept under
/// "Currency_&lt;name&gt;_value".
/// </summary>
public sealed class CurrencySOImpl : ICurrency
{
    private readonly CurrencyCore _core = new();

    // Filled by the content loader.
    private string _currencyName = string.Empty;

    public event Action<int>? OnValueChanged;

    public string CurrencyName
    {
        get => _currencyName;
        init
        {
            Precondition.CheckNotNull(value);
            _currencyName = value;
        }
    }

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
