using System.Globalization;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// What a save file may hold under the keys of the template's coin and level counters: a whole
/// number from 0 to 2,147,483,647. A file holding anything else there (a level of -5, more coins
/// than the counter can count, a text) was not written by the game, so the data manager treats the
/// whole file as broken: it is moved aside and logged, and the game starts clean, rather than
/// stopping every start or playing on with a number no rule allows.
/// </summary>
public static class CounterValues
{
    /// <summary>
    /// For <see cref="DataManagerImpl(string, Snowdrift.Platform.Engine, Func{string, object?, string?}?)"/>:
    /// null when <paramref name="value"/> is fine under <paramref name="key"/>, else what is wrong.
    /// Keys of no counter and null values (absent) pass.
    /// </summary>
    public static string? Check(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool counter = (key.StartsWith("Currency_", StringComparison.Ordinal) && key.EndsWith("_value", StringComparison.Ordinal))
            || (key.StartsWith("Level_", StringComparison.Ordinal) && key.EndsWith("_level", StringComparison.Ordinal));
        if (!counter || value is null)
        {
            return null;
        }
        string shown = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        return value switch
        {
            int n when n >= 0 => null,
            long n when n is >= 0 and <= int.MaxValue => null,
            int or long => $"\"{key}\" is {shown}, outside 0 to {int.MaxValue}",
            _ => $"\"{key}\" is {shown}, not a whole number",
        };
    }
}
