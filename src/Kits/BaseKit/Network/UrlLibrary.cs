namespace Orvane.Kit.BaseKit.Network;

/// <summary>Endpoint URLs by key, picked for the production/development and world-wide/China configuration.</summary>
public sealed class UrlLibrary
{
    private readonly Dictionary<string, UrlPack> _managedUrls;
    private readonly bool _prod;
    private readonly bool _wwConfig;

    /// <summary>A library over <paramref name="managedUrls"/> (a new empty map when null; the map is kept, not copied).</summary>
    public UrlLibrary(Dictionary<string, UrlPack>? managedUrls, bool prod, bool wwConfig)
    {
        _managedUrls = managedUrls ?? new Dictionary<string, UrlPack>();
        _prod = prod;
        _wwConfig = wwConfig;
    }

    /// <summary>Adds a pack under a key; a key already present keeps its old pack.</summary>
    public void AddManagedUrl(string urlKey, UrlPack urls)
    {
        ArgumentNullException.ThrowIfNull(urlKey);
        _managedUrls.TryAdd(urlKey, urls);
    }

    /// <summary>The URL of <paramref name="urlKey"/> for this configuration.</summary>
    /// <exception cref="KeyNotFoundException">"Unknown ManagedUrl key - " and the key.</exception>
    public string GetUrl(string urlKey)
    {
        ArgumentNullException.ThrowIfNull(urlKey);
        if (!_managedUrls.TryGetValue(urlKey, out UrlPack pack))
        {
            throw new KeyNotFoundException("Unknown ManagedUrl key - " + urlKey);
        }
        return (_prod, _wwConfig) switch
        {
            (true, true) => pack.WwProdUrl,
            (true, false) => pack.CnProdUrl,
            (false, true) => pack.WwDevUrl,
            (false, false) => pack.CnDevUrl,
        };
    }
}
