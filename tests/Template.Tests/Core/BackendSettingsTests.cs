/*
 * Checks how backend settings are put together from built-in defaults, a JSON settings file and
 * environment variables. Each test gets its own temporary folder, writes a file there if it needs
 * one, and passes the environment in as a lookup function, so the machine's real variables play no
 * part. Other tests cover which endpoint addresses are accepted, how overrides take effect, and
 * that keys stay out of the text form.
 */
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Storage;

namespace Snowdrift.Tests.Template.Core;

public sealed class BackendSettingsTests : IDisposable
{
    /// <summary>
    /// Eight digits of a new GUID keep the folders of separate tests apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "snowdrift-settings-" + Guid.NewGuid().ToString("N")[..8]);

    public BackendSettingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The method's name hides the File class within this type, which is why the write below spells
    /// out System.IO.
    /// </summary>
    private SettingsFile File(string json)
    {
        System.IO.File.WriteAllText(Path.Combine(_folder, SettingsFile.FileName), json);
        return SettingsFile.Load(_folder);
    }

    [Fact]
    public void The_file_replaces_the_defaults_and_the_environment_wins_for_keys()
    {
        SettingsFile file = File("""
            { "backend": { "eventUrlProd": "https://ev.example.org/ev", "xAppKeyAndroid": "fromFile", "prototypeKey": "file_key",
                           "attributionDevKey": "fileDev", "applicationVersion": "2.3", "engineName": "Raylib" } }
            """);
        // The second variable is present but empty. That counts as not set, so the file's
        // "fileDev" must survive.
        var environment = new Dictionary<string, string>
        {
            [BackendSettings.XAppKeyVariable] = "fromEnv",
            [BackendSettings.AttributionDevKeyVariable] = "",
        };
        // GetValueOrDefault returns null for a name not in the dictionary, the same answer as for
        // an unset variable.
        BackendSettings settings = BackendSettings.Load(file, environment.GetValueOrDefault);

        Assert.Equal("https://ev.example.org/ev", settings.EventUrl(prod: true));
        // The file gives only the production address, so the development one stays at its default.
        Assert.Equal(GameCoordinatorConstants.EventsUrlDevWw, settings.EventUrl(prod: false));
        // One variable replaces the key of both platforms, and it beats the "fromFile" given for
        // Android.
        Assert.Equal("fromEnv", settings.XAppKeyAndroid);
        Assert.Equal("fromEnv", settings.XAppKeyIos);
        Assert.Equal("fileDev", settings.AppsFlyerDevKey);
        Assert.Equal("file_key", settings.PrototypeKey);
        Assert.Equal("2.3", settings.Identity.Version);
        // The file says "Raylib"; the engine name is turned to lower case on the way in.
        Assert.Equal("raylib", settings.Identity.EngineName);
    }

    [Fact]
    public void Without_a_file_the_placeholders_are_used()
    {
        // The folder is empty, so loading has to cope with an absent file.
        BackendSettings settings = BackendSettings.Load(SettingsFile.Load(_folder), _ => null);
        Assert.Equal(BackendSettings.Default, settings);
        Assert.Equal(GameCoordinatorConstants.AppKeyAndroidWw, settings.XAppKeyAndroid);
        Assert.Equal("snowdrift_dash", settings.PrototypeKey);
    }

    /// <summary>
    /// Three reasons for refusal: plain http to a host that is not local, a scheme other than http
    /// even though the address is local, and a path with no host.
    /// </summary>
    [Theory]
    [InlineData("http://events.example.org/ev")]
    [InlineData("ftp://127.0.0.1/ev")]
    [InlineData("/ev")]
    public void An_endpoint_that_may_not_be_used_is_reported_and_the_default_kept(string url)
    {
        var errors = new List<string>();
        BackendSettings settings = BackendSettings.Load(File($$"""{ "backend": { "sessionUrlDev": "{{url}}" } }"""), _ => null, errors.Add);
        Assert.Equal(GameCoordinatorConstants.SessionUrlDev, settings.SessionUrlDev);
        // A refused address does not stop the loading. It yields exactly one message, which names
        // the setting.
        Assert.Contains("sessionUrlDev", Assert.Single(errors));
    }

    /// <summary>
    /// CheckEndpoint returns null when it has no objection, otherwise the problem.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080/ev")]
    [InlineData("http://localhost/ev")]
    [InlineData("https://events.example.org/ev")]
    public void Https_and_local_http_endpoints_are_accepted(string url) => Assert.Null(BackendSettings.CheckEndpoint(url));

    [Fact]
    public void Overrides_replace_the_endpoint_in_use_whichever_it_is()
    {
        // An override takes the place of both the production and the development address, so the
        // flag no longer matters.
        var settings = new BackendSettings { EventUrlOverride = "http://127.0.0.1:1/ev", SessionUrlOverride = "http://127.0.0.1:1/ping" };
        Assert.Equal("http://127.0.0.1:1/ev", settings.EventUrl(true));
        Assert.Equal("http://127.0.0.1:1/ev", settings.EventUrl(false));
        Assert.Equal("http://127.0.0.1:1/ping", settings.SessionUrl(true));
    }

    [Fact]
    public void No_key_shows_in_the_text_form()
    {
        // The four values share a prefix, so one search of the text covers them.
        var settings = new BackendSettings { XAppKeyAndroid = "SECRET1", XAppKeyIos = "SECRET2", AppsFlyerDevKey = "SECRET3", PrototypeKey = "SECRET4" };
        string text = settings.ToString();
        Assert.DoesNotContain("SECRET", text);
        Assert.Contains(settings.EventUrlProd, text);
    }
}
