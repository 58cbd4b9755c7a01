/*
 * Follows an event through the sender: it waits in memory, leaves in a batch a second and a half
 * after the latest event, and goes to the queue file if it is made offline, its post fails or the
 * game quits first. Each test builds a SenderRig, steps its frames and compares what the server
 * received, the pending events, the stored queue or the log. The sender also makes an
 * advertising_id event of its own soon after the start, so tests that count requests or events
 * must let it leave first or reckon with it. Tests that prepare something before the start pass
 * initialize: false and call Initialize themselves.
 */
using Orvane.Kit.EventKit;
using Snowdrift.Platform.Diagnostics;
using Snowdrift.Tests.Network;

namespace Snowdrift.Tests.EventKit;

public sealed class EventSenderTests
{
    /// <summary>
    /// Each new event restarts the wait. With events at 0, 0.5 and 1.0 s the batch is due at 2.5 s,
    /// not at 1.5 s.
    /// </summary>
    [Fact]
    public void Three_events_half_a_second_apart_leave_as_one_batch_a_second_and_a_half_after_the_third()
    {
        using var rig = new SenderRig();
        rig.Net.StepSeconds(0.25);
        int before = rig.Server.Count;
        float third = 0;
        for (int i = 0; i < 3; i++)
        {
            rig.Sender.SendEvent("e", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            third = rig.Net.Now;
            rig.Net.StepSeconds(0.5);
        }
        // The loop already stepped 0.5 s after the third event, so this reaches 1.4 s, just short
        // of the 1.5 s wait.
        rig.Net.StepSeconds(0.9);
        Assert.Equal(before, rig.Server.Count);
        Assert.True(rig.Net.StepUntil(() => rig.Server.Count > before, 1));

        ReceivedRequest batch = rig.Server.Requests[^1];
        // The advertising id may share this batch ahead of the three events, so only the last
        // three are compared.
        Assert.Equal(["e", "e", "e"], SenderRig.TypesOf(batch).TakeLast(3));
        Assert.Equal(["0", "1", "2"], SenderRig.ValuesOf(batch).TakeLast(3));
        float sent = rig.Net.Sent[^1].Time;
        // The post can start only on a frame, so it may be up to one frame late; the extra
        // thousandth absorbs float rounding.
        Assert.InRange(sent - third, 1.5f, 1.5f + (float)rig.Net.FrameTime + 1e-3f);
        Assert.Equal("X4ppK3y", batch.Header("X-App-Key"));
        Assert.Equal("/ev", batch.Path);
    }

    [Fact]
    public void The_first_batch_holds_the_first_event_then_the_advertising_id_with_the_standard_fields()
    {
        using var rig = new SenderRig();
        rig.Sender.SendEvent("application_start", "{\"app_key\":\"k\"}");
        Assert.True(rig.Net.StepUntil(() => rig.Server.Count == 1, 3));
        // The further three seconds give a stray second batch time to show up; Assert.Single below
        // would then fail.
        rig.Net.StepSeconds(3);

        ReceivedRequest batch = Assert.Single(rig.Server.Requests);
        // The event is sent before any frame has run, so it comes ahead of the advertising id,
        // which joins the same batch while the wait runs.
        Assert.Equal(["application_start", "advertising_id"], SenderRig.TypesOf(batch));
        using var doc = System.Text.Json.JsonDocument.Parse(batch.Body);
        System.Text.Json.JsonElement ad = doc.RootElement.GetProperty("events")[1];
        Assert.Equal(
            ["event_type", "value", "installation_id", "local_ts_millis", "online", "vendor_id", "apps_flyer_id", "os_version"],
            ad.EnumerateObject().Select(p => p.Name));
        Assert.Equal(AdvertisingIdServiceStandIn.LimitedTrackingId, ad.GetProperty("value").GetString());
        Assert.Equal(rig.Sender.InstallationId, ad.GetProperty("installation_id").GetString());
        // A GUID written with hyphens has 32 digits and 4 hyphens, 36 characters.
        Assert.Equal(36, rig.Sender.InstallationId.Length);
        Assert.True(ad.GetProperty("online").GetBoolean());
        Assert.Equal("android-vendor-id", ad.GetProperty("vendor_id").GetString());
        Assert.Equal("", ad.GetProperty("apps_flyer_id").GetString());
        Assert.Equal("30", ad.GetProperty("os_version").GetString());
        long millis = ad.GetProperty("local_ts_millis").GetInt64();
        Assert.InRange(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - millis, 0, 60_000);
    }

    [Fact]
    public void Offline_events_go_to_the_file_and_the_next_online_batch_carries_them_after_the_new_event()
    {
        using var rig = new SenderRig(offline: true);
        // Two frames are enough for the advertising id to be made, which puts it first in the
        // stored queue.
        rig.Net.StepFrames(2);
        rig.Sender.SendEvent("offline_1", "a");
        rig.Sender.SendEvent("offline_2", "b");
        rig.Net.StepSeconds(3);
        Assert.Equal(0, rig.Server.Count);
        Assert.Equal(["advertising_id", "offline_1", "offline_2"], SenderRig.TypesOf(rig.StoredQueue()));
        Assert.False(rig.Net.Http.Reachability.IsReachable);

        rig.Offline = false;
        rig.Sender.SendEvent("online", "c");
        Assert.True(rig.Net.StepUntil(() => rig.Server.Count == 1, 3));

        Assert.Equal(["online", "advertising_id", "offline_1", "offline_2"], SenderRig.TypesOf(rig.Server.Requests[0]));
        // A delivered batch empties the queue file but leaves it in place, so an existing file
        // does not mean that events are waiting.
        Assert.Empty(rig.StoredQueue());
        Assert.True(File.Exists(rig.QueuePath));
        Assert.Empty(rig.Sender.PersistedEvents);
    }

    [Fact]
    public void The_queue_keeps_the_newest_three_hundred()
    {
        using var rig = new SenderRig(offline: true);
        rig.Net.StepFrames(2);
        // With the advertising id 302 events are made. The cap of 300 drops the two oldest, the
        // advertising id and event 1, which leaves 2 to 301.
        for (int i = 1; i <= 301; i++)
        {
            rig.Sender.SendEvent("e", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        PersistedEventList stored = rig.StoredQueue();
        Assert.Equal(300, stored.Count);
        Assert.Equal("2", SenderRig.ValuesOf(stored)[0]);
        Assert.Equal("301", SenderRig.ValuesOf(stored)[^1]);
    }

    /// <summary>
    /// Being offline matters at two moments. An event made offline goes to the file at once, but
    /// one made online whose batch comes due offline stays in PendingEvents, ahead of newer events.
    /// </summary>
    [Fact]
    public void Events_of_a_job_that_finds_the_machine_offline_wait_in_memory_for_the_next_batch()
    {
        using var rig = new SenderRig();
        Assert.True(rig.Net.StepUntil(() => rig.Server.Count == 1, 3));
        rig.Sender.SendEvent("first", "1");
        rig.Net.StepSeconds(0.5);
        rig.Offline = true;
        // The batch is due 1.5 s after the event. The machine goes offline at 0.5 s and this step
        // runs to 2.5 s, so the due moment falls while it is offline.
        rig.Net.StepSeconds(2);
        Assert.Equal(1, rig.Server.Count);
        Assert.Equal(["first"], SenderRig.TypesOf(rig.Sender.PendingEvents));

        rig.Offline = false;
        rig.Sender.SendEvent("second", "2");
        Assert.True(rig.Net.StepUntil(() => rig.Server.Count == 2, 3));
        Assert.Equal(["first", "second"], SenderRig.TypesOf(rig.Server.Requests[1]));
    }

    /// <summary>
    /// Server errors and a missing answer both keep the batch. Status 0 stands for no answer: the
    /// reply is held until the sender gives up on the post.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(503)]
    [InlineData(0)]
    public void A_batch_whose_post_fails_waits_in_the_queue_for_the_next_batch(int status)
    {
        // Only the first request fails; the next gets an ordinary answer, so the second batch can
        // deliver the events that were kept.
        int calls = 0;
        using var rig = new SenderRig(r => Interlocked.Increment(ref calls) == 1 ? (status == 0 ? Reply.Held() : new Reply(status)) : Reply.Ok());
        rig.Sender.SendEvent("lost?", "1");
        // PostsInFlight is also 0 before the batch leaves, so the request count has to be checked
        // with it. The 30 s limit leaves room for the timeout of the held case.
        Assert.True(rig.Net.StepUntil(() => rig.Sender.PostsInFlight == 0 && rig.Server.Count == 1, 30));
        rig.Net.StepFrames(2);
        // The timed-out try is released, not left to arrive late, and no longer counts as held:
        // the next batch's frames wait for that batch's own transfer.
        Assert.Equal(0, rig.Net.Http.InFlightCount);
        Assert.Equal(0, rig.Server.HeldCount);

        Assert.Equal(["lost?", "advertising_id"], SenderRig.TypesOf(rig.StoredQueue()));
        Assert.Contains(rig.Net.Host.LogLines.Entries, e => e.Severity == LogSeverity.Warning && e.Message.Contains("wait in the queue", StringComparison.Ordinal));

        rig.Sender.SendEvent("next", "2");
        Assert.True(rig.Net.StepUntil(() => rig.Server.Count == 2, 3));
        // The new event leads and the failed batch follows in its stored order, as with events
        // queued offline.
        Assert.Equal(["next", "lost?", "advertising_id"], SenderRig.TypesOf(rig.Server.Requests[1]));
    }

    /// <summary>
    /// No server ever sees this batch, so there is no request to wait for. Three seconds cover the
    /// 1.5 s wait and the failed connection.
    /// </summary>
    [Fact]
    public void A_batch_refused_by_a_refused_connection_is_kept()
    {
        using var rig = new SenderRig(url: $"http://127.0.0.1:{TestHttpServer.RefusingPort()}/ev");
        rig.Sender.SendEvent("e", "1");
        rig.Net.StepSeconds(3);
        Assert.Equal(["e", "advertising_id"], SenderRig.TypesOf(rig.StoredQueue()));
    }

    /// <summary>
    /// A 404 is handled unlike a 5xx or a timeout: the batch does not return to the queue, and the
    /// log entry is an error rather than a warning. If it were kept, each later batch would carry
    /// the refused events again.
    /// </summary>
    [Fact]
    public void A_batch_the_backend_refuses_is_dropped_with_an_error_naming_the_status()
    {
        using var rig = new SenderRig(_ => new Reply(404));
        rig.Sender.SendEvent("e", "1");
        Assert.True(rig.Net.StepUntil(() => rig.Server.Count == 1 && rig.Sender.PostsInFlight == 0, 5));
        Assert.Empty(rig.StoredQueue());
        LogEntry error = Assert.Single(rig.Net.Host.LogLines.Entries, e => e.Severity == LogSeverity.Error);
        Assert.Contains("HTTP 404", error.Message);
    }

    [Fact]
    public void Quitting_writes_the_pending_events_to_the_queue()
    {
        using var rig = new SenderRig();
        Assert.True(rig.Net.StepUntil(() => rig.Server.Count == 1, 3));
        rig.Sender.SendEvent("pending", "1");
        // Half a second is less than the 1.5 s wait, so the event is still only in memory when the
        // game quits.
        rig.Net.StepSeconds(0.5);
        rig.Net.Engine.Quit();
        Assert.Equal(["pending"], SenderRig.TypesOf(rig.StoredQueue()));
    }

    /// <summary>
    /// Quit blocks while a post is in flight, but only for a limited time. An answer within that
    /// time counts as delivery; otherwise the events are written to the queue file.
    /// </summary>
    [Fact]
    public void Quitting_waits_for_a_post_in_flight_and_keeps_it_only_if_it_did_not_get_through()
    {
        using var delivered = new SenderRig(_ => Reply.Held());
        Assert.True(delivered.Net.StepUntil(() => delivered.Server.HeldCount == 1, 3));
        // Quit blocks the test's own thread, so another thread has to release the answer, 0.3 s
        // later and well within the wait.
        var release = new Thread(() =>
        {
            Thread.Sleep(300);
            delivered.Server.ReleaseHeld();
        });
        release.Start();
        delivered.Net.Engine.Quit();
        release.Join();
        // Either no file or an empty queue is accepted, since nothing may have been saved before.
        Assert.False(File.Exists(delivered.QueuePath) && delivered.StoredQueue().Count > 0);

        using var stuck = new SenderRig(_ => Reply.Held());
        Assert.True(stuck.Net.StepUntil(() => stuck.Server.HeldCount == 1, 3));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        stuck.Net.Engine.Quit();
        // The held answer is never released here, so Quit runs its full wait of about two seconds.
        // The lower bound allows for timer slack, the upper one for a slow machine.
        Assert.InRange(watch.Elapsed.TotalSeconds, 1.9, 10);
        Assert.Equal(["advertising_id"], SenderRig.TypesOf(stuck.StoredQueue()));
    }

    [Fact]
    public void Calls_before_initialisation_and_a_second_initialisation_are_refused()
    {
        using var rig = new SenderRig(initialize: false);
        const string NotYet = "Game Event Sender is not yet initialized, please call `initialize()` before any other call";
        Assert.Equal(NotYet, Assert.ThrowsAny<Exception>(() => rig.Sender.SendEvent("e", "v")).Message);
        Assert.Equal(NotYet, Assert.ThrowsAny<Exception>(() => rig.Sender.AddInterceptor(new ConfigEventInterceptor())).Message);
        rig.Initialize();
        Assert.Equal("Initialize can't be called twice", Assert.ThrowsAny<Exception>(rig.Initialize).Message);
    }

    /// <summary>
    /// The config interceptor's field comes last, after the standard ones. Running it twice would
    /// put the same key again, which the builder refuses, so the send would throw.
    /// </summary>
    [Fact]
    public void An_interceptor_added_twice_runs_once_and_a_failing_one_drops_only_its_event()
    {
        using var rig = new SenderRig();
        var interceptor = new ConfigEventInterceptor();
        rig.Sender.AddInterceptor(interceptor);
        rig.Sender.AddInterceptor(interceptor);
        rig.Sender.SendEvent("with_configs", "1");
        Assert.Equal("[]", rig.Sender.PendingEvents[^1].Fields[^1].Value);

        rig.Sender.AddInterceptor(new OnlineAgain());
        // The count is taken just before the failing send. The exception reaches the caller, and
        // the event must not have joined the pending list by then.
        int pending = rig.Sender.PendingEvents.Count;
        Exception error = Assert.ThrowsAny<Exception>(() => rig.Sender.SendEvent("bad", "2"));
        Assert.Equal("Key already put: online", error.Message);
        Assert.Equal(pending, rig.Sender.PendingEvents.Count);
    }

    /// <summary>
    /// Passing true leaves the callback without an answer; passing false calls it before the method
    /// returns. Neither call needs the sender to be initialised.
    /// </summary>
    [Fact]
    public void Tracking_transparency_is_only_answered_when_not_wanted()
    {
        using var rig = new SenderRig(initialize: false);
        var answers = new List<AuthorizationStatus>();
        rig.Sender.EnableTrackingTransparency(true, answers.Add);
        Assert.Empty(answers);
        rig.Sender.EnableTrackingTransparency(false, answers.Add);
        Assert.Equal([AuthorizationStatus.NOT_DETERMINED], answers);
        Assert.Contains(rig.Net.Host.LogLines.Entries, e => e.Message == "ATT is currently only supported on iOs");
    }

    [Fact]
    public void A_broken_queue_file_does_not_stop_the_start()
    {
        using var rig = new SenderRig(initialize: false);
        // The queue is read during initialisation, so the broken file has to be in place before
        // that call.
        Directory.CreateDirectory(Path.GetDirectoryName(rig.QueuePath)!);
        File.WriteAllBytes(rig.QueuePath, [0, 1, 2, 3]);
        rig.Initialize();
        rig.Sender.SendEvent("e", "1");
        Assert.Contains(rig.Net.Host.LogLines.Entries, e => e.Severity == LogSeverity.Error && e.Message.Contains("cannot be read", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(rig.QueuePath)!, EventStorage.FileName + ".corrupt-*"));
    }

    [Fact]
    public void The_attribution_stand_in_never_logs_the_developer_key()
    {
        using var rig = new SenderRig();
        Assert.DoesNotContain(rig.Net.Host.LogLines.Entries, e => e.Message.Contains("Tq7mZr2KwPb9LxNc3VdYsA", StringComparison.Ordinal));
        var sdk = Assert.IsType<AttributionSdkStandIn>(rig.Sender.AttributionSdk);
        // Shows that the attribution service did start, so the missing key in the log is not just
        // the result of nothing having run.
        Assert.True(sdk.IsStarted);
        Assert.Equal(rig.Sender.InstallationId, sdk.CustomerUserId);
    }

    /// <summary>
    /// Puts a key the sender has already set as a standard field, which makes the builder throw in
    /// the middle of SendEvent.
    /// </summary>
    private sealed class OnlineAgain : EventInterceptor
    {
        public void Intercept(Event.Builder builder) => builder.Put("online", true);
    }
}
