using Snowdrift.Platform;

namespace Orvane.Kit.EventKit;

/// <summary>
/// The advertising identifier, asked for once and then cached. The cache belongs to the engine
/// (one per running game), so separate engines in one process do not share answers. Main thread only.
/// </summary>
public static class AdvertisingIdUtils
{
    /// <summary>
    /// Calls <paramref name="callback"/> with the identifier: at once when cached, otherwise when
    /// the platform answers (the answer is cached as delivered, even when empty). Requests made
    /// before the first answer each ask the platform.
    /// </summary>
    public static void GetAsyncAdvertisingId(Engine engine, Action<string?> callback)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(callback);
        Cache cache = engine.Services.Get<Cache>() ?? Install(engine);
        if (cache.HasIdentifier)
        {
            callback(cache.Identifier);
            return;
        }
        IAdvertisingIdService service = engine.Services.Get<IAdvertisingIdService>() ?? new AdvertisingIdServiceStandIn(engine);
        service.RequestAdvertisingIdentifier((id, _, _) =>
        {
            cache.Identifier = id;
            cache.HasIdentifier = true;
            callback(id);
        });
    }

    private static Cache Install(Engine engine)
    {
        var cache = new Cache();
        engine.Services.Set(cache);
        return cache;
    }

    private sealed class Cache
    {
        public string? Identifier { get; set; }

        public bool HasIdentifier { get; set; }
    }
}
