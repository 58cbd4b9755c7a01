/*
 * Drives a WebRequestRetryWrapper frame by frame against a local test server and checks its final
 * status, its count of tries and its timing. A typical test creates a NetHost, builds the wrapper
 * through Wrapper, starts SendWebRequest as a routine through Run and steps frames until the
 * routine finishes. Time moves with the frames the test steps, so a limit can be hit on an exact
 * frame. The server's replies, Abort and the forced offline flag bring about the different
 * outcomes.
 */
using Orvane.Kit.BaseKit.Network;
using Snowdrift.Platform.Net;
using Snowdrift.Platform.Routines;

namespace Snowdrift.Tests.Network;

public sealed class WebRequestRetryWrapperTests
{
    /// <summary>
    /// The wrapper gets a factory rather than a request, so it can build a new HttpRequest for a
    /// further try. The limits are in seconds; a test that is about a limit passes its own values
    /// instead of these defaults.
    /// </summary>
    private static WebRequestRetryWrapper Wrapper(NetHost net, string url, int timeOutByTry = 15, int total = 30, int maxAutoRetry = 3, bool collect = true) =>
        new(() => new HttpRequest(net.Http, url, "GET") { CollectsResponseBody = collect }, null, timeOutByTry, total, maxAutoRetry);

    /// <summary>
    /// Only starts the routine; the caller must step frames to bring it to its end.
    /// </summary>
    private static Routine Run(NetHost net, IWebRequestRetryWrapper wrapper) => net.Add<RoutineHost>().StartRoutine(wrapper.SendWebRequest());

    /// <summary>
    /// maxAutoRetry bounds the tries in total, not the extra ones: 3 gives three sends, and 1 and 0
    /// both give one, since the first try goes out regardless. A 404 stops after one try although
    /// the limit would allow three.
    /// </summary>
    [Theory]
    [InlineData(200, 3, 1, RequestErrorStatus.None)]
    [InlineData(404, 3, 1, RequestErrorStatus.HttpError)]
    [InlineData(500, 3, 3, RequestErrorStatus.HttpError)]
    [InlineData(503, 3, 3, RequestErrorStatus.HttpError)]
    [InlineData(503, 1, 1, RequestErrorStatus.HttpError)]
    [InlineData(503, 0, 1, RequestErrorStatus.HttpError)]
    public void Only_server_errors_are_retried_a_second_apart(int status, int maxAutoRetry, int tries, RequestErrorStatus expected)
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server(_ => new Reply(status));
        WebRequestRetryWrapper wrapper = Wrapper(net, server.Url("/x"), maxAutoRetry: maxAutoRetry);
        Routine routine = Run(net, wrapper);
        Assert.True(net.StepUntil(() => routine.IsFinished));

        Assert.Equal(expected, wrapper.requestStatus);
        Assert.Equal(tries, wrapper.currentNumberOfTry);
        Assert.Equal(tries, server.Count);
        // Gaps are taken between send times, so a case with a single try makes no pass through the
        // loop and is checked by its counts alone.
        float[] times = net.Sent.Select(s => s.Time).ToArray();
        for (int i = 1; i < times.Length; i++)
        {
            // With frames of 1/16 s the upper bound is 1 + 3/16 + 0.001, about 1.19 s; the last
            // term leaves room for float rounding.
            float gap = times[i] - times[i - 1];
            // One frame for the answer to be seen, then the one-second pause.
            Assert.InRange(gap, 1.0f, 1.0f + (3 * (float)net.FrameTime) + 1e-3f);
        }
    }

    [Fact]
    public void A_refused_connection_ends_as_a_network_error_without_retry()
    {
        using var net = new NetHost();
        // The connection is refused, so no status code arrives. maxAutoRetry stays at 3, so the
        // single try below comes from the kind of failure and not from the limit.
        WebRequestRetryWrapper wrapper = Wrapper(net, $"http://127.0.0.1:{TestHttpServer.RefusingPort()}/x");
        Routine routine = Run(net, wrapper);
        Assert.True(net.StepUntil(() => routine.IsFinished));
        Assert.Equal(RequestErrorStatus.NetworkError, wrapper.requestStatus);
        Assert.Equal(1, wrapper.currentNumberOfTry);
    }

    [Fact]
    public void A_try_without_answer_times_out_and_is_not_aborted()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server(_ => Reply.Held());
        // The per-try limit is far below the total and more tries are allowed, so an end after
        // about 2 s can only come from the per-try limit.
        WebRequestRetryWrapper wrapper = Wrapper(net, server.Url("/x"), timeOutByTry: 2, total: 30, maxAutoRetry: 3);
        float start = net.Now;
        Routine routine = Run(net, wrapper);
        Assert.True(net.StepUntil(() => routine.IsFinished));

        Assert.Equal(RequestErrorStatus.TimeOut, wrapper.requestStatus);
        Assert.True(wrapper.TimedOut);
        // Still in progress, so the default rule does not retry it.
        Assert.Equal(1, wrapper.currentNumberOfTry);
        // The end may come at most one frame late, which gives a range of 2 to 2.0635 s.
        Assert.InRange(net.Now - start, 2f, 2f + (float)net.FrameTime + 1e-3f);
        Assert.False(wrapper.Request.IsDone);
    }

    [Fact]
    public void An_answer_seen_in_the_frame_of_the_per_try_time_out_is_retried()
    {
        using var net = new NetHost();
        int calls = 0;
        // Only the first request is held; the next one is answered with success, so the retry can
        // end the routine.
        TestHttpServer server = net.Server(_ => Interlocked.Increment(ref calls) == 1 ? Reply.Held() : Reply.Ok());
        WebRequestRetryWrapper wrapper = Wrapper(net, server.Url("/x"), timeOutByTry: 2, total: 30, maxAutoRetry: 3);
        Routine routine = Run(net, wrapper);
        // Frames of 1/16 s add up exactly: the 32nd frame reaches the 2 s limit.
        net.StepFrames(31);
        // 31 frames make 1.9375 s, one frame short of the limit, so the wrapper must still be
        // waiting.
        Assert.False(routine.IsFinished);
        // The release has to fall between these two steps. Earlier, the answer would be seen
        // before the limit and the first try would succeed; later, the request would still be open
        // at the limit and the routine would end as a time out.
        server.ReleaseHeld();
        // This frame reaches the per-try limit and sees the answer at the same time.
        net.Step();
        Assert.True(wrapper.Request.IsDone);
        Assert.True(net.StepUntil(() => routine.IsFinished));

        Assert.Equal(RequestErrorStatus.None, wrapper.requestStatus);
        // The first answer came, but its try had run out of time. Because that request was done,
        // unlike in the previous test, a second try was made.
        Assert.Equal(2, wrapper.currentNumberOfTry);
    }

    [Fact]
    public void The_total_time_out_ends_the_request()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server(_ => Reply.Held());
        // The total is shorter than the per-try limit, so it is the total that ends the wait.
        WebRequestRetryWrapper wrapper = Wrapper(net, server.Url("/x"), timeOutByTry: 10, total: 3);
        float start = net.Now;
        Routine routine = Run(net, wrapper);
        Assert.True(net.StepUntil(() => routine.IsFinished));
        Assert.Equal(RequestErrorStatus.TimeOut, wrapper.requestStatus);
        Assert.True(wrapper.TimedOut);
        Assert.InRange(net.Now - start, 3f, 3f + (float)net.FrameTime + 1e-3f);
    }

    [Fact]
    public void The_total_time_out_wins_over_a_success_seen_in_the_same_frame()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server(_ => Reply.Held());
        WebRequestRetryWrapper wrapper = Wrapper(net, server.Url("/x"), timeOutByTry: 10, total: 3);
        Routine routine = Run(net, wrapper);
        // 47 frames make 2.9375 s, so the routine is still waiting; the 48th frame reaches the
        // total of 3 s.
        net.StepFrames(47);
        Assert.False(routine.IsFinished);
        server.ReleaseHeld();
        net.Step();

        Assert.True(routine.IsFinished);
        // The request itself reads as a success, yet the wrapper reports a time out. Callers must
        // go by requestStatus and not by the result of the request.
        Assert.Equal(HttpRequestResult.Success, wrapper.Request.Result);
        Assert.Equal(RequestErrorStatus.TimeOut, wrapper.requestStatus);
    }

    [Fact]
    public void Abort_during_the_wait_cancels()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server(_ => Reply.Held());
        WebRequestRetryWrapper wrapper = Wrapper(net, server.Url("/x"));
        Routine routine = Run(net, wrapper);
        net.StepFrames(2);
        wrapper.Abort();
        // Abort sets the status at once, before another frame runs. The same check after the step
        // makes sure that the routine does not replace it with an error status when it ends.
        Assert.Equal(RequestErrorStatus.Canceled, wrapper.requestStatus);
        net.Step();
        Assert.True(routine.IsFinished);
        Assert.Equal(RequestErrorStatus.Canceled, wrapper.requestStatus);
        Assert.Equal("Request aborted", wrapper.Request.Error);
    }

    [Fact]
    public void Abort_during_the_pause_before_a_retry_sends_no_new_try()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server(_ => new Reply(503));
        WebRequestRetryWrapper wrapper = Wrapper(net, server.Url("/x"));
        Routine routine = Run(net, wrapper);
        Assert.True(net.StepUntil(() => wrapper.Request.IsDone));
        // Four frames are a quarter of a second, well inside the one-second pause, so Abort falls
        // between two tries.
        net.StepFrames(4);
        wrapper.Abort();
        // Two seconds outlast the pause, so a retry that was still pending would show up as a
        // second request on the server.
        net.StepSeconds(2);
        Assert.True(routine.IsFinished);
        Assert.Equal(RequestErrorStatus.Canceled, wrapper.requestStatus);
        Assert.Equal(1, server.Count);
        Assert.Equal(1, wrapper.currentNumberOfTry);
    }

    [Fact]
    public void Losing_the_internet_during_the_wait_ends_with_no_internet_even_after_an_answer()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server();
        WebRequestRetryWrapper wrapper = Wrapper(net, server.Url("/x"));
        Routine routine = Run(net, wrapper);
        net.Http.Reachability.ForcedOffline = true;
        Assert.True(net.StepUntil(() => routine.IsFinished));
        // The request went through and was answered, so only the lost connection can explain the
        // status below.
        Assert.Equal(HttpRequestResult.Success, wrapper.Request.Result);
        Assert.Equal(RequestErrorStatus.NoInternetConnection, wrapper.requestStatus);
    }

    [Fact]
    public void A_run_after_retry_keeps_counting_tries()
    {
        using var net = new NetHost();
        int calls = 0;
        // A 404 is not retried by the wrapper itself, so the first run ends after one try and
        // leaves the second to an explicit Retry.
        TestHttpServer server = net.Server(_ => Interlocked.Increment(ref calls) == 1 ? new Reply(404) : Reply.Ok());
        WebRequestRetryWrapper wrapper = Wrapper(net, server.Url("/x"));
        RoutineHost host = net.Add<RoutineHost>();
        Routine first = host.StartRoutine(wrapper.SendWebRequest());
        Assert.True(net.StepUntil(() => first.IsFinished));
        Assert.Equal(RequestErrorStatus.HttpError, wrapper.requestStatus);

        // Kept here so that its disposal by Retry can be checked.
        HttpRequest old = wrapper.Request;
        wrapper.Retry();
        Assert.True(old.IsDisposed);
        Routine second = host.StartRoutine(wrapper.SendWebRequest());
        Assert.True(net.StepUntil(() => second.IsFinished));
        Assert.Equal(RequestErrorStatus.None, wrapper.requestStatus);
        // The count goes on from 1 to 2 across the two runs instead of starting over.
        Assert.Equal(2, wrapper.currentNumberOfTry);
    }

    /// <summary>
    /// The first column picks the scenario in the test; the others are the expected status, HTTP
    /// code, detail and server detail. Outcomes without an answer give code 0 and an empty server
    /// detail. The two 404 rows get the same body from the server and differ only in whether the
    /// request collects it: "nope" if it does, null if not.
    /// </summary>
    public static TheoryData<string, RequestErrorStatus, long, string, string?> ErrorCases => new()
    {
        { "timeout", RequestErrorStatus.TimeOut, 0, "the request has timed out", "" },
        { "cancel", RequestErrorStatus.Canceled, 0, "request has been cancel", "" },
        { "offline", RequestErrorStatus.NoInternetConnection, 0, "not internet connection", "" },
        { "404 kept", RequestErrorStatus.HttpError, 404, "HTTP/1.1 404 Not Found", "nope" },
        { "404 dropped", RequestErrorStatus.HttpError, 404, "HTTP/1.1 404 Not Found", null },
    };

    [Theory]
    [MemberData(nameof(ErrorCases))]
    public void Errors_are_mapped_from_the_outcome(string scenario, RequestErrorStatus status, long code, string detail, string? serverDetail)
    {
        using var net = new NetHost();
        // Outside the 404 rows the reply is held, so that no answer gets in before the time out,
        // the abort or the loss of the internet.
        TestHttpServer server = net.Server(_ => scenario.StartsWith("404", StringComparison.Ordinal) ? new Reply(404, "nope") : Reply.Held());
        // maxAutoRetry 0 still allows the one try, and the 1 s limit ends the timeout scenario
        // after 16 frames.
        WebRequestRetryWrapper wrapper = Wrapper(net, server.Url("/x"), timeOutByTry: 1, total: 5, maxAutoRetry: 0, collect: scenario != "404 dropped");
        Routine routine = Run(net, wrapper);
        if (scenario == "cancel")
        {
            // One frame passes first, so that the abort falls into the wait.
            net.Step();
            wrapper.Abort();
        }
        if (scenario == "offline")
        {
            net.Http.Reachability.ForcedOffline = true;
        }
        Assert.True(net.StepUntil(() => routine.IsFinished));

        RequestError error = NetworkUtils.GetErrorFromFailedRequest(wrapper);
        Assert.Equal(status, error.ErrorStatus);
        Assert.Equal(code, error.httpError);
        Assert.Equal(detail, error.detail);
        Assert.Equal(serverDetail, error.serverDetail);
    }

    [Fact]
    public void An_error_reads_on_four_lines()
    {
        // The text is compared as a whole: lines are joined by a bare \n on every platform, with
        // no line break at the end.
        var error = new RequestError(RequestErrorStatus.HttpError, 503, "HTTP/1.1 503 Service Unavailable", "busy");
        Assert.Equal("Request error :\nstatus : HttpError\nhttpError : 503\ndetail : HTTP/1.1 503 Service Unavailable\nserver detail : busy", error.ToString());
    }
}
