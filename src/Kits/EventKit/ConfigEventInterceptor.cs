using System.Text;
using Snowdrift.Platform.Json;

namespace Orvane.Kit.EventKit;

/// <summary>
/// Adds the field "configs" to every event: a JSON array of the config entries of its providers,
/// asked again for every event. Main thread only.
/// </summary>
public sealed class ConfigEventInterceptor : EventInterceptor
{
    private readonly List<EventColumnAdditionalDataProvider> _eventAppConfigProviders = new();

    /// <summary>An interceptor with no providers (its "configs" is []).</summary>
    public ConfigEventInterceptor()
    {
    }

    /// <summary>Appends a provider; the same one may be added twice.</summary>
    public void AddConfigProvider(EventColumnAdditionalDataProvider eventColumnAdditionalDataProvider)
    {
        ArgumentNullException.ThrowIfNull(eventColumnAdditionalDataProvider);
        _eventAppConfigProviders.Add(eventColumnAdditionalDataProvider);
    }

    /// <inheritdoc />
    public void Intercept(Event.Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        string configs = GetConfigs();
        if (configs is not null)
        {
            builder.Put("configs", configs);
        }
    }

    /// <summary>The "configs" text: a compact JSON array of every non-empty entry, in provider order.</summary>
    /// <exception cref="Exception">An entry without "key" or "value", or a key given twice.</exception>
    public string GetConfigs()
    {
        var entries = new List<Dictionary<string, string>>();
        foreach (EventColumnAdditionalDataProvider provider in _eventAppConfigProviders)
        {
            foreach (Dictionary<string, string> entry in provider.GetAppConfigs())
            {
                if (entry.Count == 0)
                {
                    continue;
                }
                if (!entry.TryGetValue("key", out string? key))
                {
                    throw Failure("Config should contains \"key\". " + DictionaryToString(entry));
                }
                if (!entry.ContainsKey("value"))
                {
                    throw Failure("Config should contains \"value\". " + DictionaryToString(entry));
                }
                if (entries.Any(e => string.Equals(e["key"], key, StringComparison.Ordinal)))
                {
                    throw Failure("Config with key " + key + " duplicated");
                }
                entries.Add(entry);
            }
        }
        var writer = new CompactJsonWriter();
        writer.WriteStartArray();
        foreach (Dictionary<string, string> entry in entries)
        {
            writer.WriteStartObject();
            foreach (KeyValuePair<string, string> pair in entry)
            {
                writer.WriteString(pair.Key, pair.Value);
            }
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        return writer.ToString();
    }

    /// <summary>The readable form of a map used in messages: <c>{"value" : "v", "other" : "w"}</c>.</summary>
    public static string DictionaryToString(Dictionary<string, string> dictionary)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        var text = new StringBuilder("{");
        foreach (KeyValuePair<string, string> pair in dictionary)
        {
            text.Append('"').Append(pair.Key).Append("\" : \"").Append(pair.Value).Append("\", ");
        }
        while (text.Length > 1 && (text[^1] == ' ' || text[^1] == ','))
        {
            text.Length--;
        }
        return text.Append('}').ToString();
    }

    // Deliberately the base type: callers are not meant to catch these by type.
#pragma warning disable CA2201
    private static Exception Failure(string message) => new(message);
#pragma warning restore CA2201
}
