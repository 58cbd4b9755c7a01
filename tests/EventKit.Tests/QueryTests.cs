/*
 * Checks what Query.POST sends and what it reports, against a local HTTP server and a network host
 * stepped by hand. Post starts the request as a routine; the test then steps frames until the
 * routine is finished and reads the results its callback collected. Asserting a single result also
 * proves that the callback ran exactly once per request. Times are read from the host's own clock.
 */
using System.Text;
using Orvane.Kit.BaseKit.Network;
using Orvane.Kit.EventKit;
using Snowdrift.Platform.Net;
using Snowdrift.Platform.Routines;
using Snowdrift.Tests.Network;

namespace Snowdrift.Tests.EventKit;

public sealed class QueryTests
{
    /// <summary>
    /// Only starts the routine, so the caller must step the host before reading the list. The list
    /// is returned still empty or partly filled, and the callback adds to that same object later.
    /// </summary>
    private static (Routine Routine, List<QueryResult> Results) Post(NetHost net, string url, string body)
    {
        var results = new List<QueryResult>();
        Routine routine = net.Add<RoutineHost>().StartRoutine(Query.POST(net.Http, url, body, "K3y", results.Add));
        return (routine, results);
    }

    [Fact]
    public void The_batch_goes_out_as_utf8_with_the_kit_headers_in_order()
    {
        using var net = new NetHost();
        net.Http.Identity = new ApplicationIdentity("abc.def", "1.4", "raylib");
        TestHttpServer server = net.Server();
        // Holds characters outside ASCII on purpose: in UTF-8 the é takes two bytes and the emoji
        // four, so another encoding, or a length counted in chars, would not match the received
        // bytes.
        const string body = "{\"events\":[{\"value\":\"é😀\"}]}";
        (Routine routine, List<QueryResult> results) = Post(net, server.Url("/ev"), body);
        Assert.True(net.StepUntil(() => routine.IsFinished));

        ReceivedRequest received = Assert.Single(server.Requests);
        Assert.Equal("POST", received.Method);
        Assert.Equal(Encoding.UTF8.GetBytes(body), received.Body);
        // This is the order on the wire. Content-Type comes after User-Agent here, though
        // AddCustomHeaders sets it first, as the next test shows.
        Assert.Equal(
            ["Host", "X-APP-ID", "X-Device-Type", "X-App-Version", "X-App-Key", "User-Agent", "Content-Type", "Content-Length"],
            received.HeaderNames);
        Assert.Equal("abc.def", received.Header("X-APP-ID"));
        Assert.Equal("android", received.Header("X-Device-Type"));
        Assert.Equal("1.4", received.Header("X-App-Version"));
        Assert.Equal("K3y", received.Header("X-App-Key"));
        // Joined from the identity's id, the device type and the version, with dashes between:
        // "abc.def", "android", "1.4".
        Assert.Equal("abc.def-android-1.4", received.Header("User-Agent"));
        Assert.Equal("application/json", received.Header("Content-Type"));
        Assert.True(Assert.Single(results).IsSuccess);
    }

    [Fact]
    public void The_headers_are_set_in_the_kit_order()
    {
        using var net = new NetHost();
        // The request is never sent; only its header list is read, which gives the order in which
        // the headers were set.
        var request = new HttpRequest(net.Http, "http://127.0.0.1/ev", "POST");
        Query.AddCustomHeaders(request, "k");
        Assert.Equal(["Content-Type", "X-APP-ID", "X-Device-Type", "X-App-Version", "X-App-Key", "User-Agent"], request.Headers.Select(h => h.Key));
    }

    [Fact]
    public void An_empty_answer_is_a_success_with_an_empty_text()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server();
        (Routine routine, List<QueryResult> results) = Post(net, server.Url("/ev"), "{}");
        Assert.True(net.StepUntil(() => routine.IsFinished));
        QueryResult result = Assert.Single(results);
        Assert.True(result.IsSuccess);
        // An empty body must arrive as an empty string and not as null, while the error text stays
        // null on success.
        Assert.Equal("", result.ResponseString);
        Assert.Null(result.ErrorString);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(503)]
    [InlineData(404)]
    public void An_error_status_is_a_failure_after_one_try(int status)
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server(_ => new Reply(status, "no"));
        (Routine routine, List<QueryResult> results) = Post(net, server.Url("/ev"), "{}");
        Assert.True(net.StepUntil(() => routine.IsFinished));
        // Keeps stepping after the routine has ended, so that a retry made within two seconds
        // would raise the server's count above one.
        net.StepSeconds(2);
        QueryResult result = Assert.Single(results);
        Assert.False(result.IsSuccess);
        Assert.Equal(status, result.ResponseCode);
        Assert.Equal(RequestErrorStatus.HttpError, result.Status);
        // The error text begins with the status line, for example "HTTP/1.1 503"; what follows the
        // code is left open.
        Assert.StartsWith($"HTTP/1.1 {status}", result.ErrorString);
        Assert.Equal(1, server.Count);
    }

    [Fact]
    public void An_unanswered_post_fails_after_fifteen_seconds()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server(_ => Reply.Held());
        float start = net.Now;
        (Routine routine, List<QueryResult> results) = Post(net, server.Url("/ev"), "{}");
        Assert.True(net.StepUntil(() => routine.IsFinished));
        // The lower bound shows that the request is not given up early. The extra 0.1 s allows for
        // the timeout being noticed only when a frame is stepped.
        Assert.InRange(net.Now - start, 15f, 15.1f);
        QueryResult result = Assert.Single(results);
        Assert.False(result.IsSuccess);
        Assert.Equal(RequestErrorStatus.TimeOut, result.Status);
    }

    [Fact]
    public void An_answer_that_came_in_the_frame_the_internet_went_away_is_a_success()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server(_ => Reply.Ok("taken"));
        (Routine routine, List<QueryResult> results) = Post(net, server.Url("/ev"), "{}");
        // The order matters: the answer must be in before the switch to offline, and no frame may
        // be stepped between, so the routine meets both in the same frame.
        Assert.True(net.Http.WaitForRequestsInFlight(TimeSpan.FromSeconds(5)));
        net.Http.Reachability.ForcedOffline = true;
        Assert.True(net.StepUntil(() => routine.IsFinished, 2));
        QueryResult result = Assert.Single(results);
        Assert.True(result.IsSuccess);
        Assert.Equal("taken", result.ResponseString);
        Assert.Equal(200, result.ResponseCode);
    }

    [Fact]
    public void A_refused_connection_is_a_failure()
    {
        using var net = new NetHost();
        (Routine routine, List<QueryResult> results) = Post(net, $"http://127.0.0.1:{TestHttpServer.RefusingPort()}/ev", "{}");
        Assert.True(net.StepUntil(() => routine.IsFinished));
        QueryResult result = Assert.Single(results);
        Assert.False(result.IsSuccess);
        Assert.Equal(RequestErrorStatus.NetworkError, result.Status);
        // Only the presence of a text is checked, so its wording may change without breaking this
        // test.
        Assert.False(string.IsNullOrEmpty(result.ErrorString));
    }
}
