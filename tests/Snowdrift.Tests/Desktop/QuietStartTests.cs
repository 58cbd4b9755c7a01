/*
 * Checks what a start logs about the analytics backend by running the real launcher headless for
 * 90 frames. Run writes an optional settings.json into a fresh config folder, calls
 * GameLauncher.Run, requires exit code 0 and returns the log text for the tests to search. The URL
 * theory needs no run and asks BackendSettings directly.
 */
using System.Net;
using System.Net.Sockets;
using Orvane.PrototypeTemplate;

namespace Snowdrift.Tests.Snowdrift.Desktop;

/// <summary>A first start with the shipped settings is offline by design and says so once; a backend that is set up and fails is warned about.</summary>
[Collection(Startup.ProcessWide.Name)]
public sealed class QuietStartTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new object for each test case, so each gets its own folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "snowdrift-quiet-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The URL theory never creates the folder, and Directory.Delete throws when it is missing.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_settings_start_offline_with_one_information_line_and_no_warning()
    {
        string log = Run(settingsJson: null);

        Assert.Single(Lines(log), l => l.Contains("[Info] No analytics backend is set up", StringComparison.Ordinal)
            && l.Contains("event-storage-path-4.dat", StringComparison.Ordinal));
        Assert.DoesNotContain("[Warning]", log);
        Assert.DoesNotContain("[Error]", log);
    }

    [Fact]
    public void A_backend_that_is_set_up_and_cannot_be_reached_is_warned_about()
    {
        int port = FreePort();
        string url = $"http://127.0.0.1:{port}/";
        // With two dollar signs, single braces stay plain JSON and {{url}} inserts the address.
        // All four endpoints point at the dead port, so it makes no difference whether the run
        // uses the production or the development pair.
        string backend = $$"""{"sessionUrlProd": "{{url}}ping", "sessionUrlDev": "{{url}}ping", "eventUrlProd": "{{url}}events", "eventUrlDev": "{{url}}events"}""";
        string log = Run("{\"backend\": " + backend + "}");

        Assert.DoesNotContain("No analytics backend is set up", log);
        // Run has already required exit code 0, so a failed ping may cost a warning but not the
        // run.
        Assert.Contains($"[Warning] The session ping to {url}ping failed", log);
    }

    /// <summary>
    /// notexample.com ends in the same letters as example.com but is another domain, so the match
    /// has to respect the dot between names.
    /// </summary>
    [Theory]
    [InlineData("https://events.orvane.example/v1", true)]
    [InlineData("https://api.example.com/ping", true)]
    [InlineData("https://example.org", true)]
    [InlineData("https://backend.invalid/x", true)]
    [InlineData("https://events.orvane.games/v1", false)]
    [InlineData("https://notexample.com/v1", false)]
    [InlineData("http://127.0.0.1:8080/events", false)]
    public void Only_the_names_kept_for_examples_count_as_no_backend(string url, bool example)
    {
        Assert.Equal(example, BackendSettings.IsExampleEndpoint(url));
        // Only one endpoint is replaced and the others keep their defaults: a single real address
        // is enough to count as set up.
        Assert.Equal(!example, (BackendSettings.Default with { EventUrlProd = url }).IsSetUp);
    }

    private string Run(string? settingsJson)
    {
        string config = Path.Combine(_root, "config");
        Directory.CreateDirectory(config);
        if (settingsJson is not null)
        {
            File.WriteAllText(Path.Combine(config, "settings.json"), settingsJson);
        }
        // Offline is left unset, so a quiet start must follow from the settings alone.
        int code = GameLauncher.Run(new LaunchOptions
        {
            Headless = true,
            Frames = 90,
            DataDir = Path.Combine(_root, "data"),
            ConfigDir = config,
            LogDir = Path.Combine(_root, "log"),
        }, TextWriter.Null);
        Assert.Equal(0, code);
        return File.ReadAllText(Path.Combine(_root, "log", "snowdrift.log"));
    }

    private static string[] Lines(string log) => log.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private static int FreePort()
    {
        // A port that was just free: nothing listens there, so connecting is refused at once.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
