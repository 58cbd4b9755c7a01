using Snowdrift.Platform;
using Snowdrift.Platform.Net;
using Snowdrift.Platform.Storage;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// Where the analytics go and with which keys: the production and development event and
/// session endpoints, the command line's replacements for the endpoint in use, the three keys,
/// the prototype key and the identity used in headers. Read from the settings file's "backend"
/// section, the environment winning for the keys; installed on the engine at start-up.
/// </summary>
/// <remarks>
/// Keys never appear in <see cref="ToString"/> or in any log line. Endpoints must be https, or
/// http to a loopback address (a local backend); anything else in the file is reported and the
/// default kept.
/// </remarks>
public sealed record BackendSettings
{
    /// <summary>The settings file's section.</summary>
    public const string SectionName = "backend";

    /// <summary>Replaces the event backend key (both platforms).</summary>
    public const string XAppKeyVariable = "SNOWDRIFT_X_APP_KEY";

    /// <summary>Replaces the prototype key.</summary>
    public const string PrototypeKeyVariable = "SNOWDRIFT_PROTOTYPE_KEY";

    /// <summary>Replaces the attribution SDK developer key.</summary>
    public const string AttributionDevKeyVariable = "SNOWDRIFT_ATTRIBUTION_DEV_KEY";

    /// <summary>The defaults: placeholder keys and endpoints.</summary>
    public static BackendSettings Default { get; } = new();

    public string EventUrlProd { get; init; } = GameCoordinatorConstants.EventsUrlProdWw;

    public string EventUrlDev { get; init; } = GameCoordinatorConstants.EventsUrlDevWw;

    public string SessionUrlProd { get; init; } = GameCoordinatorConstants.SessionUrlProd;

    public string SessionUrlDev { get; init; } = GameCoordinatorConstants.SessionUrlDev;

    /// <summary>Replaces whichever event endpoint is in use (<c>--event-url</c>).</summary>
    public string? EventUrlOverride { get; init; }

    /// <summary>Replaces whichever session endpoint is in use (<c>--session-url</c>).</summary>
    public string? SessionUrlOverride { get; init; }

    public string AppsFlyerDevKey { get; init; } = GameCoordinatorConstants.AppsFlyerDevKey;

    public string XAppKeyAndroid { get; init; } = GameCoordinatorConstants.AppKeyAndroidWw;

    public string XAppKeyIos { get; init; } = GameCoordinatorConstants.AppKeyIosWw;

    public string PrototypeKey { get; init; } = GameCoordinatorConstants.PrototypeKey;

    /// <summary>Application identifier, version and engine name for the headers.</summary>
    public ApplicationIdentity Identity { get; init; } = ApplicationIdentity.Default;

    /// <summary>The event endpoint of the production or development configuration, or the replacement.</summary>
    public string EventUrl(bool prod) => EventUrlOverride ?? (prod ? EventUrlProd : EventUrlDev);

    /// <summary>The session endpoint of the production or development configuration, or the replacement.</summary>
    public string SessionUrl(bool prod) => SessionUrlOverride ?? (prod ? SessionUrlProd : SessionUrlDev);

    /// <summary>The settings installed on <paramref name="engine"/>, else the defaults.</summary>
    public static BackendSettings Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<BackendSettings>() ?? Default;
    }

    /// <summary>
    /// Whether a backend of the game's maker is set up: some event or session endpoint, in either
    /// configuration or as a replacement, names a real host rather than one of the names kept for
    /// examples (<c>*.example</c>, <c>example.com</c>, <c>.net</c>, <c>.org</c>, <c>*.invalid</c>,
    /// <c>*.test</c>), which never resolve. The shipped settings name only examples: such a game
    /// runs offline by design.
    /// </summary>
    public bool IsSetUp =>
        !(IsExampleEndpoint(EventUrl(true)) && IsExampleEndpoint(EventUrl(false))
          && IsExampleEndpoint(SessionUrl(true)) && IsExampleEndpoint(SessionUrl(false)));

    /// <summary>True when <paramref name="url"/> names a host kept for examples (see <see cref="IsSetUp"/>).</summary>
    public static bool IsExampleEndpoint(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            return false;
        }
        string host = uri.IdnHost.TrimEnd('.').ToLowerInvariant();
        foreach (string reserved in s_exampleDomains)
        {
            if (host == reserved || host.EndsWith("." + reserved, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    private static readonly string[] s_exampleDomains = ["example", "invalid", "test", "example.com", "example.net", "example.org"];

    /// <summary>
    /// Makes these the engine's settings: the HTTP service takes the identity, and an event
    /// endpoint on a loopback address counts the internet as reachable.
    /// </summary>
    public void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Services.Set(this);
        HttpService http = HttpService.Of(engine);
        http.Identity = Identity;
        if (EventUrlOverride is not null)
        {
            http.Reachability.AddLocalBackend(EventUrlOverride);
        }
        else
        {
            http.Reachability.AddLocalBackend(EventUrlProd);
            http.Reachability.AddLocalBackend(EventUrlDev);
        }
    }

    /// <summary>
    /// Reads the "backend" section of <paramref name="file"/> over the defaults, then the key
    /// variables of <paramref name="environment"/> (empty ones are ignored). Bad values are
    /// reported to <paramref name="reportError"/> and replaced by the defaults.
    /// </summary>
    public static BackendSettings Load(SettingsFile file, Func<string, string?> environment, Action<string>? reportError = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(environment);
        FileSection section;
        try
        {
            section = file.GetSection<FileSection>(SectionName);
        }
        catch (FormatException ex)
        {
            reportError?.Invoke(ex.Message + " The defaults are used.");
            section = new FileSection();
        }
        BackendSettings d = Default;
        string Url(string? value, string fallback, string name)
        {
            if (value is null)
            {
                return fallback;
            }
            string? problem = CheckEndpoint(value);
            if (problem is null)
            {
                return value;
            }
            reportError?.Invoke($"{file.Path}: \"{SectionName}.{name}\" {problem}; the default {fallback} is used.");
            return fallback;
        }
        static string Text(string? value, string fallback) => string.IsNullOrEmpty(value) ? fallback : value;
        string? environmentXAppKey = Nonempty(environment(XAppKeyVariable));
        return new BackendSettings
        {
            EventUrlProd = Url(section.EventUrlProd, d.EventUrlProd, "eventUrlProd"),
            EventUrlDev = Url(section.EventUrlDev, d.EventUrlDev, "eventUrlDev"),
            SessionUrlProd = Url(section.SessionUrlProd, d.SessionUrlProd, "sessionUrlProd"),
            SessionUrlDev = Url(section.SessionUrlDev, d.SessionUrlDev, "sessionUrlDev"),
            AppsFlyerDevKey = Nonempty(environment(AttributionDevKeyVariable)) ?? Text(section.AttributionDevKey, d.AppsFlyerDevKey),
            XAppKeyAndroid = environmentXAppKey ?? Text(section.XAppKeyAndroid, d.XAppKeyAndroid),
            XAppKeyIos = environmentXAppKey ?? Text(section.XAppKeyIos, d.XAppKeyIos),
            PrototypeKey = Nonempty(environment(PrototypeKeyVariable)) ?? Text(section.PrototypeKey, d.PrototypeKey),
            Identity = new ApplicationIdentity(
                Text(section.ApplicationId, d.Identity.ApplicationId),
                Text(section.ApplicationVersion, d.Identity.Version),
                Text(section.EngineName, d.Identity.EngineName).ToLowerInvariant()),
        };
    }

    /// <summary>Null when <paramref name="url"/> may be used as an endpoint, else what is wrong with it.</summary>
    public static string? CheckEndpoint(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            return "is not an absolute URL";
        }
        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return null;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && InternetReachability.IsLoopbackHost(uri.Host))
        {
            return null;
        }
        return uri.Scheme == Uri.UriSchemeHttp
            ? "uses plain http to a host that is not this machine (only https, or http to a loopback address, is allowed)"
            : $"uses the scheme \"{uri.Scheme}\" (only https, or http to a loopback address, is allowed)";
    }

    /// <summary>The endpoints and identity; keys are shown only as set or not.</summary>
    public override string ToString() =>
        $"BackendSettings {{ EventUrlProd = {EventUrlProd}, EventUrlDev = {EventUrlDev}, SessionUrlProd = {SessionUrlProd}, SessionUrlDev = {SessionUrlDev}, " +
        $"EventUrlOverride = {EventUrlOverride ?? "none"}, SessionUrlOverride = {SessionUrlOverride ?? "none"}, Identity = {Identity}, keys = (hidden) }}";

    private static string? Nonempty(string? value) => string.IsNullOrEmpty(value) ? null : value;

    /// <summary>The "backend" section as it is written in the settings file (every member optional).</summary>
    public sealed class FileSection
    {
        public string? EventUrlProd { get; set; }

        public string? EventUrlDev { get; set; }

        public string? SessionUrlProd { get; set; }

        public string? SessionUrlDev { get; set; }

        public string? AttributionDevKey { get; set; }

        public string? XAppKeyAndroid { get; set; }

        public string? XAppKeyIos { get; set; }

        public string? PrototypeKey { get; set; }

        public string? ApplicationId { get; set; }

        public string? ApplicationVersion { get; set; }

        public string? EngineName { get; set; }
    }
}
