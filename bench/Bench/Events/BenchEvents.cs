using System.Globalization;
using Orvane.Kit.EventKit;

namespace Snowdrift.Bench.Events;

/// <summary>300 events as the sender makes them: the eight standard fields, a JSON value text, one timestamp each.</summary>
internal static class BenchEvents
{
    public const int Count = 300;

    public static Event[] Make()
    {
        var events = new Event[Count];
        const string InstallationId = "0c9d4e2a-7b31-4f6e-a8d5-19e2c3b47f60";
        for (int i = 0; i < Count; i++)
        {
            string type = (i % 3) switch { 0 => "start_level", 1 => "end_level", _ => "application_start" };
            string value = string.Create(CultureInfo.InvariantCulture,
                $"{{\"app_key\":\"snowdrift_dash\",\"levelId\":{i},\"win\":{(i % 2 == 0 ? "true" : "false")},\"total_app_time\":{i * 1.25f},\"total_played_time\":{i * 0.5f}}}");
            events[i] = new Event.Builder(type, value)
                .Put("installation_id", InstallationId)
                .Put("local_ts_millis", 1700000000000L + i)
                .Put("online", i % 5 != 0)
                .Put("vendor_id", "android-vendor-id")
                .Put("apps_flyer_id", "")
                .Put("os_version", "30")
                .Build();
        }
        return events;
    }

    /// <summary>The same events as the dictionaries a library serializer is handed.</summary>
    public static List<Dictionary<string, object?>> AsDictionaries(Event[] events) =>
        events.Select(e => e.Fields.ToDictionary(f => f.Key, f => f.Value)).ToList();
}
