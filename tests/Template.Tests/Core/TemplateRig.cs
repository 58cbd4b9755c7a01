using System.Text.Json;
using Orvane.Kit.BaseKit.Devices;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform;
using Snowdrift.Platform.Scenes;
using Snowdrift.Tests.Network;

namespace Snowdrift.Tests.Template.Core;

/// <summary>
/// A headless game whose first scene is the template's start objects, with the event and
/// session endpoints on local test servers.
/// </summary>
internal sealed class TemplateRig : IDisposable
{
    public const string StartScene = "Start";

    public TemplateRig(bool development = false, Func<ReceivedRequest, Reply>? events = null)
    {
        Net = new NetHost();
        Events = Net.Server(events);
        Sessions = Net.Server();
        Settings = new BackendSettings { EventUrlOverride = Events.Url("/ev"), SessionUrlOverride = Sessions.Url("/ping") };
        Settings.Install(Engine);
        Engine.Services.Set(new DeviceSettings { IsDevelopmentBuild = development });
        Engine.DataDirectory.Prepare();
        Engine.Scenes.Register(new SceneDefinition(StartScene, e => TemplateStartup.Install(e)));
    }

    public NetHost Net { get; }

    public Engine Engine => Net.Engine;

    public TestHttpServer Events { get; }

    public TestHttpServer Sessions { get; }

    public BackendSettings Settings { get; }

    public void Start() => Engine.Scenes.LoadSceneNow(StartScene);

    public TemplateStartup Startup => Engine.FindFirst<TemplateStartup>() ?? throw new InvalidOperationException("No start-up component.");

    /// <summary>Every event posted so far, in order: (type, value).</summary>
    public List<(string Type, string Value)> PostedEvents()
    {
        var all = new List<(string, string)>();
        foreach (ReceivedRequest batch in Events.Requests)
        {
            using JsonDocument doc = JsonDocument.Parse(batch.Body);
            foreach (JsonElement e in doc.RootElement.GetProperty("events").EnumerateArray())
            {
                all.Add((e.GetProperty("event_type").GetString()!, e.GetProperty("value").GetString()!));
            }
        }
        return all;
    }

    /// <summary>Steps until <paramref name="count"/> events have been posted (fails the test after a minute of game time).</summary>
    public List<(string Type, string Value)> WaitForEvents(int count)
    {
        Assert.True(Net.StepUntil(() => PostedEvents().Count >= count, 60), $"Only {PostedEvents().Count} events were posted.");
        return PostedEvents();
    }

    public void Dispose()
    {
        Net.Dispose();
        string root = Path.GetDirectoryName(Engine.Folders.Data)!;
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
