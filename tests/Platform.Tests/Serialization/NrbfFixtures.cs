/*
 * Supplies the serialization tests with reference bytes from disk and with the graphs that should
 * match them. Tests pass a file name to Read for the bytes and to Graph for the equal model. The
 * graphs are assembled from shared constants and helper methods, in which both the order of the
 * fields and the identity of the texts affect the bytes.
 */
using Snowdrift.Platform.Serialization;

namespace Snowdrift.Tests.Platform.Serialization;

/// <summary>
/// The reference files written by the platform serializer, and the same graphs built by hand.
/// Every text is a literal, so equal texts are one object, as they were when the files were made.
/// </summary>
internal static class NrbfFixtures
{
    /// <summary>
    /// 36 ASCII characters, a size that a length calculation in the tests counts on.
    /// </summary>
    public const string InstallationId = "0c9d4e2a-7b31-4f6e-a8d5-19e2c3b47f60";

    public const string StartValue = "{\"app_key\":\"snowdrift_dash\",\"total_app_time\":0.0,\"total_played_time\":0.0}";
    public const string AdvertisingId = "6f1c2a7e-0b4d-4c9a-8e52-3d7b91f04a6c";
    public const string LevelValue = "{\"app_key\":\"snowdrift_dash\",\"levelId\":3,\"total_app_time\":81.25,\"total_played_time\":40.5}";

    /// <summary>
    /// Library name first, then type name. Reading is refused unless both agree with the stored
    /// class, version included.
    /// </summary>
    public static readonly NrbfClassName EventClass = new(
        "com.orvane.kit.event-kit, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null",
        "Orvane.Kit.EventKit.Event");

    /// <summary>
    /// Found once, when the static members are set up. If the search fails, callers meet its
    /// exception wrapped in a TypeInitializationException.
    /// </summary>
    public static string Folder { get; } = FindFolder();

    /// <summary>
    /// Reads the disk on each call, so a caller has an array of its own.
    /// </summary>
    public static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(Folder, name));

    public static NrbfFieldMapList Graph(string name) => name switch
    {
        "event-storage-empty.dat" => NrbfFieldMapList.FilledByAdds(EventClass, []),
        "event-storage-one.dat" => NrbfFieldMapList.FilledByAdds(EventClass, [StandardEvent("application_start", StartValue, 1700000000000)]),
        "event-storage-three.dat" => NrbfFieldMapList.FilledByAdds(EventClass, ThreeEvents(withConfigs: false)),
        "event-storage-null-field.dat" => NrbfFieldMapList.FilledByAdds(EventClass, ThreeEvents(withConfigs: true)),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No such fixture."),
    };

    /// <summary>
    /// Builds a new list on each call, so callers may append or replace entries. Value kinds matter
    /// as well as order: the timestamp is a long, online a bool, and os_version the text "30"
    /// rather than a number.
    /// </summary>
    public static List<KeyValuePair<string, object?>> StandardFields(string type, string value, long timestamp)
    {
        return
        [
            new("event_type", type),
            new("value", value),
            new("installation_id", InstallationId),
            new("local_ts_millis", timestamp),
            new("online", false),
            new("vendor_id", "android-vendor-id"),
            new("apps_flyer_id", ""),
            new("os_version", "30"),
        ];
    }

    private static NrbfFieldMap StandardEvent(string type, string value, long timestamp)
    {
        return NrbfFieldMap.FilledByAdds(StandardFields(type, value, timestamp));
    }

    private static NrbfFieldMap[] ThreeEvents(bool withConfigs)
    {
        List<KeyValuePair<string, object?>> first = StandardFields("application_start", StartValue, 1700000000000);
        if (withConfigs)
        {
            // Only the first event gains this ninth field, which holds null; the other two keep
            // eight.
            first.Add(new("configs", null));
        }
        return
        [
            NrbfFieldMap.FilledByAdds(first),
            StandardEvent("advertising_id", AdvertisingId, 1700000000001),
            StandardEvent("start_level", LevelValue, 1700000000002),
        ];
    }

    private static string FindFolder()
    {
        // Climbs one parent at a time from the test binaries; Parent is null at the root, which
        // ends the loop and leads to the exception.
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "SnowdriftDash.slnx")))
            {
                return Path.GetFullPath(Path.Combine(folder.FullName, "tests", "fixtures", "nrbf"));
            }
        }
        throw new DirectoryNotFoundException("No SnowdriftDash.slnx above the test binaries: the reference fixtures cannot be found.");
    }
}
