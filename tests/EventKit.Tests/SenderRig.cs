/*
 * Builds everything a sender test needs, in dependency order: network host, local server, routine
 * host, sender, and then the sender's initialisation unless the test asks to do that itself. Tests
 * drive it by stepping Net and switching Offline, then compare the posted batches with the stored
 * queue through the TypesOf and ValuesOf helpers.
 */
using Orvane.Kit.BaseKit.Devices;
using Orvane.Kit.EventKit;
using Snowdrift.Platform.Storage;
using Snowdrift.Tests.Network;

namespace Snowdrift.Tests.EventKit;

/// <summary>An initialised sender on a headless engine, posting to a local test server.</summary>
internal sealed class SenderRig : IDisposable
{
    public SenderRig(Func<ReceivedRequest, Reply>? handler = null, AppFolders? folders = null, bool offline = false, bool initialize = true, string? url = null)
    {
        Net = new NetHost(folders);
        // Lets a test go through failures that log an error without the host failing for it.
        Net.Host.FailOnLoggedError = false;
        // Set before the sender exists, so that it starts under the chosen connection state.
        Net.Http.Reachability.ForcedOffline = offline;
        Server = Net.Server(handler);
        Host = Net.Add<RoutineHost>("Game");
        Sender = new EventSender(Host, new DeviceManagerImpl("Desktop", "FR", Net.Engine));
        // A given url replaces the server's address, but the server is started all the same.
        Url = url ?? Server.Url("/ev");
        if (initialize)
        {
            Initialize();
        }
    }

    public NetHost Net { get; }

    public TestHttpServer Server { get; }

    public RoutineHost Host { get; }

    public EventSender Sender { get; }

    public string Url { get; }

    public string QueuePath => Net.Engine.DataDirectory.FilePath(EventStorage.FileName);

    public bool Offline
    {
        get => Net.Http.Reachability.ForcedOffline;
        set => Net.Http.Reachability.ForcedOffline = value;
    }

    /// <summary>
    /// With initialize set to false the test calls this itself, after preparing whatever the sender
    /// should find at start, such as a file at QueuePath.
    /// </summary>
    public void Initialize() =>
        Sender.Initialize(new InstallationIdProvider(Net.Engine), prod: true, wwConfig: true, "Tq7mZr2KwPb9LxNc3VdYsA", Url, "X4ppK3y", "1548260137");

    /// <summary>The stored queue, read back through the kit.</summary>
    public PersistedEventList StoredQueue() => new EventStorage(QueuePath, null).GetSavedEvents();

    /// <summary>
    /// Relies on the type being the first field and the value the second; a field that is not a
    /// string fails the cast.
    /// </summary>
    public static string[] TypesOf(IEnumerable<Event> events) => events.Select(e => (string)e.Fields[0].Value!).ToArray();

    public static string[] ValuesOf(IEnumerable<Event> events) => events.Select(e => (string)e.Fields[1].Value!).ToArray();

    /// <summary>The event types of a posted batch, from its JSON.</summary>
    public static string[] TypesOf(ReceivedRequest request)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(request.Body);
        // ToArray has to run before the return, because the elements cannot be read once the
        // document is disposed.
        return doc.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("event_type").GetString()!).ToArray();
    }

    public static string[] ValuesOf(ReceivedRequest request)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(request.Body);
        return doc.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("value").GetString()!).ToArray();
    }

    public void Dispose() => Net.Dispose();
}
