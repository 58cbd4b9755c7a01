/*
 * Puts a content-named currency in front of a CurrencyCore, which does the arithmetic,
 * notification and storage and reads the name back through this object whenever it needs the key.
 */
using Orvane.Kit.BaseKit.Utils;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// A currency defined as a data asset: its name is the content's "_currencyName"; kept under
/// "Currency_&lt;name&gt;_value".
/// </summary>
public sealed class CurrencySOImpl : ICurrency
{
    private readonly CurrencyCore _core;

    // Filled by the content loader.
    private string _currencyName = string.Empty;

    public CurrencySOImpl()
    {
        _core = new CurrencyCore(this);
    }

    public event Action<int>? OnValueChanged
    {
        add => _core.ValueChanged += value;
        remove => _core.ValueChanged -= value;
    }

    public string CurrencyName
    {
        get => _currencyName;
        init
        {
            Precondition.CheckNotNull(value);
            _currencyName = value;
        }
    }

    public string CurrencyKey => _core.Key;

    public int Value => _core.Value;

    /// <summary>
    /// The name must be filled in by now: the amount is read under the key it gives at this moment,
    /// and a later name change moves the next store to a new key without reading again.
    /// </summary>
    public void Init(IDataManager? dataManager) => _core.Init(dataManager);

    public void SetCurrency(int amount) => _core.Set(amount);

    public void GainCurrency(int gain) => _core.Gain(gain);

    public bool SpendCurrency(int cost) => _core.Spend(cost);

    public bool CanSpendCurrency(int cost) => _core.CanSpend(cost);

    public void Reset() => _core.Reset();
}
