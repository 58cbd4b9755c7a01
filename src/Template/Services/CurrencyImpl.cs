/*
 * Pairs a name fixed at construction with a CurrencyCore that holds the amount, raises the change
 * event and stores through the data manager given to Init; before that, changes live in memory
 * only.
 */
using Orvane.Kit.BaseKit.Utils;

namespace Orvane.PrototypeTemplate;

/// <summary>A currency whose name is given in code; kept under "Currency_&lt;name&gt;_value".</summary>
public sealed class CurrencyImpl : ICurrency
{
    private readonly CurrencyCore _core;

    public CurrencyImpl(string currencyName)
    {
        Precondition.CheckNotNull(currencyName);
        CurrencyName = currencyName;
        _core = new CurrencyCore(this);
    }

    public event Action<int>? OnValueChanged
    {
        add => _core.ValueChanged += value;
        remove => _core.ValueChanged -= value;
    }

    public string CurrencyName { get; }

    public string CurrencyKey => _core.Key;

    public int Value => _core.Value;

    public void Init(IDataManager? dataManager) => _core.Init(dataManager);

    public void SetCurrency(int amount) => _core.Set(amount);

    public void GainCurrency(int gain) => _core.Gain(gain);

    /// <summary>
    /// A cost above the amount returns false and changes nothing; with 10 held, spending 10
    /// succeeds and leaves 0.
    /// </summary>
    public bool SpendCurrency(int cost) => _core.Spend(cost);

    public bool CanSpendCurrency(int cost) => _core.CanSpend(cost);

    public void Reset() => _core.Reset();
}
