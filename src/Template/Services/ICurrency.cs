namespace Orvane.PrototypeTemplate;

/// <summary>A named, persisted whole-number amount. Never writes the file itself. Main thread.</summary>
public interface ICurrency
{
    /// <summary>Raised with the new amount at every <see cref="SetCurrency"/>.</summary>
    event Action<int>? OnValueChanged;

    string CurrencyName { get; }

    int Value { get; }

    /// <summary>Reads the stored amount (0 without a data manager or a stored value); notifies nobody.</summary>
    void Init(IDataManager? dataManager);

    void SetCurrency(int amount);

    /// <summary>Adds <paramref name="gain"/> (not checked: a negative gain lowers the amount; the sum wraps).</summary>
    void GainCurrency(int gain);

    /// <summary>Spends <paramref name="cost"/> when affordable; false (and nothing changed) otherwise.</summary>
    bool SpendCurrency(int cost);

    bool CanSpendCurrency(int cost);

    void Reset();
}
