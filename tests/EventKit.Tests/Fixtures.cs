/*
 * Pairs each named queue file on disk with the event list it stands for: Read gives the bytes and
 * EventsOf builds the events for the same file name. The events come from Standard, which settles
 * the field names, their order and the constant values, so one change there alters the expected
 * content of each non-empty file. The folder is found by walking up from the test binaries to the
 * solution file.
 */
using Orvane.Kit.EventKit;

namespace Snowdrift.Tests.EventKit;

/// <summary>The reference queue files made by the platform serializer, and the same events built through the kit.</summary>
internal static class Fixtures
{
    public const string InstallationId = "0c9d4e2a-7b31-4f6e-a8d5-19e2c3b47f60";
    public const string StartValue = "{\"app_key\":\"snowdrift_dash\",\"total_app_time\":0.0,\"total_played_time\":0.0}";
    public const string AdvertisingId = "6f1c2a7e-0b4d-4c9a-8e52-3d7b91f04a6c";
    public const string LevelValue = "{\"app_key\":\"snowdrift_dash\",\"levelId\":3,\"total_app_time\":81.25,\"total_played_time\":40.5}";

    /// <summary>
    /// Resolved once, in the static initialiser, so a failed search reaches the test as a
    /// TypeInitializationException with FindFolder's exception inside it.
    /// </summary>
    public static string Folder { get; } = FindFolder();

    public static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(Folder, name));

    /// <summary>
    /// An event as the sender builds it. Every text is a literal, so equal texts are one object,
    /// as they were when the reference files were made.
    /// </summary>
    public static Event Standard(string type, string value, long timestamp, bool withNullConfigs = false)
    {
        Event.Builder builder = new Event.Builder(type, value)
            .Put("installation_id", InstallationId)
            .Put("local_ts_millis", timestamp)
            .Put("online", false)
            .Put("vendor_id", "android-vendor-id")
            .Put("apps_flyer_id", "")
            .Put("os_version", "30");
        // Puts the key with a null value instead of leaving it out. Three asks for this on its
        // first event only.
        if (withNullConfigs)
        {
            builder.Put("configs", null);
        }
        return builder.Build();
    }

    /// <summary>
    /// A file name without an arm here throws, so a new reference file needs its events listed
    /// first.
    /// </summary>
    public static Event[] EventsOf(string file) => file switch
    {
        "event-storage-empty.dat" => [],
        "event-storage-one.dat" => [Standard("application_start", StartValue, 1700000000000)],
        "event-storage-three.dat" => Three(false),
        "event-storage-null-field.dat" => Three(true),
        _ => throw new ArgumentOutOfRangeException(nameof(file), file, "No such fixture."),
    };

    private static Event[] Three(bool withNullConfigs) =>
    [
        Standard("application_start", StartValue, 1700000000000, withNullConfigs),
        Standard("advertising_id", AdvertisingId, 1700000000001),
        Standard("start_level", LevelValue, 1700000000002),
    ];

    private static string FindFolder()
    {
        // Parent is null at the root of the drive, which ends the walk and leads to the throw
        // below.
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
