/*
 * Runs the session pinger against a local server on a clock that moves only when the test steps
 * it. Most checks count the requests in net.Sent and compare their send times, which shows when a
 * ping leaves: one at once from StartPing, then one each time the delay has passed after the
 * previous ping ended. Other cases cover refusal, stalled answers, being offline, an unsupported
 * device and null arguments.
 */
using Orvane.Kit.BaseKit.Devices;
using Orvane.Kit.EventKit.Sessions;
using Snowdrift.Platform.Diagnostics;
using Snowdrift.Platform.Net;
using Snowdrift.Tests.Network;

namespace Snowdrift.Tests.EventKit;

public sealed class SessionPingerTests
{
    /// <summary>
    /// Each call adds a new RoutineHost to the host. The delay is in seconds and defaults to 10,
    /// the number on which the timings in the tests below rest.
    /// </summary>
    private static SessionPingerImpl Pinger(NetHost net, string url, DeviceTarget target = DeviceTarget.Android, int delay = 10) =>
        new(net.Add<RoutineHost>(), "0c9d4e2a-7b31-4f6e-a8d5-19e2c3b47f60", url, "games_prototypes", target, delay);

    [Theory]
    [InlineData(DeviceTarget.Android, "android")]
    [InlineData(DeviceTarget.Ios, "ios")]
    public void A_ping_is_an_empty_post_with_the_identifying_headers_in_order(DeviceTarget target, string deviceType)
    {
        using var net = new NetHost();
        net.Http.Identity = new ApplicationIdentity("com.orvane.snowdriftdash", "0.1.0", "Raylib");
        TestHttpServer server = net.Server();
        SessionPingerImpl pinger = Pinger(net, server.Url("/ping"), target);
        pinger.StartPing();
        // No frame has been stepped yet, so the first ping must leave within StartPing itself.
        Assert.Single(net.Sent);
        Assert.True(server.WaitForCount(1));

        ReceivedRequest ping = server.Requests[0];
        Assert.Equal("POST", ping.Method);
        Assert.Equal("/ping", ping.Path);
        Assert.Empty(ping.Body);
        // Only names starting with "X-" are compared, so headers added by the transport play no
        // part in the order.
        Assert.Equal(
            ["X-Installation-Id", "X-Server-App-Key", "X-Device-Type", "X-App-Version", "X-Sdk-Version"],
            ping.HeaderNames.Where(n => n.StartsWith("X-", StringComparison.Ordinal)));
        Assert.Equal("0c9d4e2a-7b31-4f6e-a8d5-19e2c3b47f60", ping.Header("X-Installation-Id"));
        Assert.Equal("games_prototypes", ping.Header("X-Server-App-Key"));
        Assert.Equal(deviceType, ping.Header("X-Device-Type"));
        Assert.Equal("0.1.0", ping.Header("X-App-Version"));
        Assert.Equal("raylib-1.00.00", ping.Header("X-Sdk-Version"));
    }

    [Fact]
    public void Pings_leave_every_delay_plus_answer_time()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server(_ => Reply.Held());
        SessionPingerImpl pinger = Pinger(net, server.Url("/ping"));
        pinger.StartPing();
        for (int ping = 0; ping < 3; ping++)
        {
            // The service takes half a second to answer each ping.
            Assert.True(net.StepUntil(() => server.HeldCount == 1, 30));
            net.StepSeconds(0.5);
            server.ReleaseHeld();
        }
        // Three times and not four: the loop ends as soon as the third ping is released, before
        // another delay can pass.
        float[] times = net.Sent.Select(s => s.Time).ToArray();
        Assert.Equal(3, times.Length);
        for (int i = 1; i < times.Length; i++)
        {
            // Half a second of answer time plus the delay of 10 s makes 10.5 s. Up to two more
            // frames may pass, as the answer and the end of the wait are each noticed only on a
            // frame, and 1 ms covers float rounding.
            Assert.InRange(times[i] - times[i - 1], 10.5f, 10.5f + (2 * (float)net.FrameTime) + 1e-3f);
        }
    }

    [Fact]
    public void Starting_twice_leaves_one_routine_with_one_immediate_ping_per_start()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server();
        SessionPingerImpl pinger = Pinger(net, server.Url("/ping"));
        // Stopping a pinger that was never started must do no harm.
        pinger.StopPing();
        pinger.StartPing();
        pinger.StartPing();
        // Each start sends its own ping at once, which makes two. After 10.5 s one routine adds a
        // single ping, for three in all; had both routines survived there would be four.
        Assert.Equal(2, net.Sent.Count);
        net.StepSeconds(10.5);
        Assert.Equal(3, net.Sent.Count);
        pinger.StopPing();
        Assert.False(pinger.IsPinging);
        // Long enough for two more pings if the routine were still running.
        net.StepSeconds(25);
        Assert.Equal(3, net.Sent.Count);
    }

    [Fact]
    public void A_refusing_endpoint_does_not_stop_the_pinging()
    {
        using var net = new NetHost();
        SessionPingerImpl pinger = Pinger(net, $"http://127.0.0.1:{TestHttpServer.RefusingPort()}/ping");
        pinger.StartPing();
        // A refused ping ends almost at once, so pings leave at about 0, 10, 20 and 30 s, which
        // makes four within 31 s.
        net.StepSeconds(31);
        Assert.Equal(4, net.Sent.Count);
        Assert.All(net.Sent, s => Assert.Equal(HttpRequestResult.ConnectionError, s.Request.Result));
        Assert.True(pinger.IsPinging);
    }

    [Fact]
    public void Offline_by_choice_no_ping_is_made_and_waiting_allocates_nothing_until_the_switch_goes_back()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server();
        net.Http.Reachability.ForcedOffline = true;
        SessionPingerImpl pinger = Pinger(net, server.Url("/ping"));
        pinger.StartPing();
        // Runs past the first delay before measuring, so that what is allocated on starting up is
        // not counted.
        net.StepSeconds(15);

        // The engine's own count, frame by frame (the test host's stepping is left out), in three
        // windows of 10 s: the fewest counts, so that a one-off of the runtime does not.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long bytes = 0;
            // 160 frames make up the window of 10 s, so a frame here is 1/16 s; a change of frame
            // time changes the window's length.
            for (int frame = 0; frame < 160; frame++)
            {
                net.Step();
                bytes += net.Engine.FrameStages.TotalBytes;
            }
            allocated = Math.Min(allocated, bytes);
        }

        Assert.Empty(net.Sent);
        Assert.Equal(0, allocated);
        Assert.True(pinger.IsPinging);
        net.Http.Reachability.ForcedOffline = false;
        // The pinger may be in the middle of a wait when the switch goes back, so a full delay is
        // allowed. A single ping shows that those skipped while offline are not made up for.
        net.StepSeconds(10.5);
        Assert.Single(net.Sent);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ping_whose_answer_stalls_is_given_up_and_the_pinging_goes_on(bool stallInBody)
    {
        using var net = new NetHost();
        int calls = 0;
        // Only the first request meets the stall, either before the answer or within its body;
        // later ones are answered normally. The counter is raised atomically, so it holds even if
        // requests are handled on other threads.
        TestHttpServer server = net.Server(_ => Interlocked.Increment(ref calls) == 1
            ? (stallInBody ? Reply.StalledInBody() : Reply.Held())
            : Reply.Ok());
        SessionPingerImpl pinger = Pinger(net, server.Url("/ping"));
        pinger.StartPing();
        Assert.True(net.StepUntil(() => server.HeldCount == 1, 5));

        // 15 s until the ping is given up, 10 s of delay and 1 s to spare: the second ping has
        // left at about 25 s, and the third is not due before about 35 s.
        net.StepSeconds(15 + 10 + 1);
        Assert.Equal(2, net.Sent.Count);
        Assert.InRange(net.Sent[1].Time - net.Sent[0].Time, 25f, 25f + (2 * (float)net.FrameTime) + 1e-3f);
        Assert.True(net.Sent[0].Request.IsDone);
        Assert.True(pinger.IsPinging);
        Assert.Contains(net.Host.LogLines.Entries, e => e.Severity == LogSeverity.Warning && e.Message.Contains("no answer within 15 s", StringComparison.Ordinal));

        // Brings the clock to about 36.5 s, past the third ping. The second one was answered,
        // which is what the recovery message reports.
        net.StepSeconds(10.5);
        Assert.Equal(3, net.Sent.Count);
        Assert.Contains(net.Host.LogLines.Entries, e => e.Severity == LogSeverity.Info && e.Message.Contains("gets through again", StringComparison.Ordinal));
    }

    [Fact]
    public void A_device_of_no_known_kind_sends_no_ping()
    {
        using var net = new NetHost();
        // The exception is expected to appear in the log, which would otherwise fail the host.
        net.Host.FailOnLoggedError = false;
        TestHttpServer server = net.Server();
        SessionPingerImpl pinger = Pinger(net, server.Url("/ping"), DeviceTarget.NotSupported);
        pinger.StartPing();
        // StartPing itself does not throw to the caller here; the failure shows as a log entry and
        // as a pinger that is not pinging.
        net.StepSeconds(1);
        Assert.Empty(net.Sent);
        Assert.False(pinger.IsPinging);
        Assert.Contains(net.Host.LogLines.Entries, e => e.Message.Contains("ArgumentOutOfRangeException", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_arguments_are_refused()
    {
        using var net = new NetHost();
        RoutineHost host = net.Add<RoutineHost>();
        // One argument is null at a time and the others are filled, so each line tests one check.
        // ThrowsAny accepts any exception type; the message is what is fixed.
        Assert.Equal("Object is null", Assert.ThrowsAny<Exception>(() => new SessionPingerImpl(null!, "id", "u", "k", DeviceTarget.Android, 10)).Message);
        Assert.Equal("Object is null", Assert.ThrowsAny<Exception>(() => new SessionPingerImpl(host, null!, "u", "k", DeviceTarget.Android, 10)).Message);
        Assert.Equal("Object is null", Assert.ThrowsAny<Exception>(() => new SessionPingerImpl(host, "id", null!, "k", DeviceTarget.Android, 10)).Message);
        Assert.Equal("Object is null", Assert.ThrowsAny<Exception>(() => new SessionPingerImpl(host, "id", "u", null!, DeviceTarget.Android, 10)).Message);
    }
}
