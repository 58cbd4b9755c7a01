using Snowdrift.Platform;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Net;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Storage;

namespace Snowdrift.Tests.Network;

/// <summary>
/// A headless engine for network tests. Before each frame it waits (real time, bounded) until
/// every transfer in flight has either finished or is being held by a test server on purpose,
/// so an answer becomes readable exactly at the next frame's hand-over and game time alone
/// decides the rest: the tests are fast and never depend on the machine's speed.
/// </summary>
internal sealed class NetHost : IDisposable
{
    private readonly List<TestHttpServer> _servers = new();

    public NetHost(AppFolders? folders = null)
    {
        Host = new HeadlessHost(folders);
        Http = HttpService.Of(Engine);
        // Loopback test servers are a local backend: online even on a machine with no network.
        Http.Reachability.AddLocalBackend("http://127.0.0.1/");
        Http.RequestSent += r => Sent.Add((Engine.Clock.Time, r));
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public HttpService Http { get; }

    /// <summary>Every request sent, with the game time of its frame.</summary>
    public List<(float Time, HttpRequest Request)> Sent { get; } = new();

    // 1/16 s: exact in binary, so frame times add up to whole seconds without drift.
    public double FrameTime { get; set; } = 0.0625;

    public float Now => Engine.Clock.Time;

    public TestHttpServer Server(Func<ReceivedRequest, Reply>? handler = null)
    {
        var server = new TestHttpServer(handler);
        _servers.Add(server);
        return server;
    }

    /// <summary>A component on a fresh active object, to host routines.</summary>
    public T Add<T>(string name = "Host") where T : Component, new() => Engine.CreateObject(name).AddComponent<T>();

    public void Step()
    {
        Settle();
        Host.Step(FrameTime);
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        double end = Engine.Clock.TimeAsDouble + seconds - 1e-6;
        while (Engine.Clock.TimeAsDouble < end)
        {
            Step();
        }
    }

    public bool StepUntil(Func<bool> condition, double maxSeconds = 120)
    {
        double end = Engine.Clock.TimeAsDouble + maxSeconds;
        while (!condition())
        {
            if (Engine.Clock.TimeAsDouble > end)
            {
                return false;
            }
            Step();
        }
        return true;
    }

    /// <summary>Waits until every transfer in flight has ended or is held by a server.</summary>
    /// <remarks>
    /// Counting is enough because a held request counts only while its client is connected: a
    /// transfer that gave up (a time-out abort) is then either still in flight or gone, never
    /// a stand-in for a newer transfer that has not reached its server yet.
    /// </remarks>
    public void Settle()
    {
        DateTime end = DateTime.UtcNow.AddSeconds(10);
        while (Http.InFlightCount > _servers.Sum(s => s.HeldCount) && DateTime.UtcNow < end)
        {
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        foreach (TestHttpServer server in _servers)
        {
            server.Dispose();
        }
    }
}
