/*
 * Exercises HttpRequest against a real loopback server, from setting headers to reading the
 * outcome. A test creates a NetHost, usually starts a server with a scripted reply, sends the
 * request and steps frames until it is done. Network work runs in real time, but its outcome is
 * handed to the request during a frame, so most checks need a step first; Abort and refused
 * arguments take effect at once. The failure tests tell ProtocolError, where a server answered
 * with an error status, from ConnectionError, where no complete answer was obtained.
 */
using System.Text;
using Snowdrift.Platform.Net;

namespace Snowdrift.Tests.Network;

public sealed class HttpRequestTests
{
    [Fact]
    public void Headers_go_out_in_the_order_set_with_the_raw_body()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server(_ => Reply.Ok("answer"));
        // The é takes two bytes in UTF-8 and the emoji four, so a body re-encoded on the way would
        // not match byte for byte.
        byte[] body = Encoding.UTF8.GetBytes("{\"é\":\"😀\"}");
        var request = new HttpRequest(net.Http, server.Url("/ev"), "POST") { Body = body, CollectsResponseBody = true };
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("X-Second", "2");
        request.SetRequestHeader("X-Third", "3");
        request.SetRequestHeader("User-Agent", "abc.def-android-1.4");
        // Differs from X-Second only in case, so it replaces that value but keeps the first
        // spelling and position: four headers remain, and "two" is sent.
        request.SetRequestHeader("x-second", "two");

        request.Send();
        Assert.True(net.StepUntil(() => request.IsDone));

        Assert.Equal(["Content-Type", "X-Second", "X-Third", "User-Agent"], request.Headers.Select(h => h.Key));
        ReceivedRequest received = Assert.Single(server.Requests);
        Assert.Equal("POST", received.Method);
        Assert.Equal("/ev", received.Path);
        Assert.Equal(body, received.Body);
        // The transport writes Host first and the content headers last; ours keep their order between.
        string[] ours = received.HeaderNames.Where(n => n.StartsWith("X-", StringComparison.Ordinal) || n == "User-Agent").ToArray();
        Assert.Equal(["X-Second", "X-Third", "User-Agent"], ours);
        Assert.Equal("Host", received.HeaderNames[0]);
        Assert.Equal("two", received.Header("X-Second"));
        Assert.Equal("application/json", received.Header("Content-Type"));
        Assert.Equal(HttpRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("answer", request.ResponseText);
    }

    [Theory]
    [InlineData(404, HttpRequestResult.ProtocolError)]
    [InlineData(500, HttpRequestResult.ProtocolError)]
    [InlineData(200, HttpRequestResult.Success)]
    public void The_status_decides_the_result_class(int status, HttpRequestResult expected)
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server(_ => new Reply(status, "body"));
        var request = new HttpRequest(net.Http, server.Url("/x"), "GET");
        request.Send();
        Assert.True(net.StepUntil(() => request.IsDone));
        Assert.Equal(expected, request.Result);
        Assert.Equal(status, request.ResponseCode);
        // The server did send a body, but CollectsResponseBody was not set, so no text is kept.
        Assert.Null(request.ResponseText);
        if (expected == HttpRequestResult.ProtocolError)
        {
            Assert.StartsWith($"HTTP/1.1 {status}", request.Error);
        }
    }

    [Fact]
    public void The_outcome_becomes_readable_only_at_the_next_hand_over()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server();
        var request = new HttpRequest(net.Http, server.Url("/x"), "GET");
        request.Send();
        // Waits in real time without running a frame. The transfer is over by then, yet the
        // request must still report InProgress.
        Assert.True(net.Http.WaitForRequestsInFlight(TimeSpan.FromSeconds(5)));
        Assert.False(request.IsDone);
        Assert.Equal(HttpRequestResult.InProgress, request.Result);
        // Steps the host directly, since the transfer has already been waited for; this single
        // frame performs the hand-over.
        net.Host.Step(0.01);
        Assert.True(request.IsDone);
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error()
    {
        using var net = new NetHost();
        var request = new HttpRequest(net.Http, $"http://127.0.0.1:{TestHttpServer.RefusingPort()}/x", "GET");
        request.Send();
        Assert.True(net.StepUntil(() => request.IsDone));
        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        // No response arrived, so there is no status to report and the code stays 0.
        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Theory]
    [InlineData("http://example.com/ev", "Plain http is only allowed to loopback addresses")]
    [InlineData("ftp://127.0.0.1/ev", "Unsupported URL scheme")]
    [InlineData("not a url", "Malformed URL")]
    public void Requests_that_must_not_leave_fail_without_being_sent(string url, string message)
    {
        using var net = new NetHost();
        int sent = 0;
        // Counts sends through the service's event, because these addresses have no test server
        // that could count arrivals.
        net.Http.RequestSent += _ => sent++;
        var request = new HttpRequest(net.Http, url, "POST");
        request.Send();
        // One frame is enough: the request is refused before any network work, so there is no
        // transfer to wait for.
        net.Step();
        Assert.True(request.IsDone);
        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        Assert.Contains(message, request.Error);
        Assert.Equal(0, sent);
    }

    [Fact]
    public void Offline_no_request_leaves_the_process()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server();
        // NetHost has registered loopback as a local backend, which would count as online; the
        // forced state has to win over it.
        net.Http.Reachability.ForcedOffline = true;
        var request = new HttpRequest(net.Http, server.Url("/ev"), "POST");
        request.Send();
        net.StepFrames(3);
        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        Assert.Contains("Offline", request.Error);
        Assert.Equal(0, server.Count);
    }

    [Fact]
    public void Abort_ends_a_transfer_in_flight_at_once()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server(_ => Reply.Held());
        var request = new HttpRequest(net.Http, server.Url("/x"), "GET");
        request.Send();
        // Waits until the server has the whole request, so that Abort hits a running transfer and
        // not one that is still connecting.
        Assert.True(server.WaitForCount(1));
        request.Abort();
        Assert.True(request.IsDone);
        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);
        // Lets the cancelled transfer finish and then runs a frame, to prove that its late outcome
        // does not overwrite the abort message.
        Assert.True(net.Http.WaitForRequestsInFlight(TimeSpan.FromSeconds(5)));
        net.Step();
        Assert.Equal("Request aborted", request.Error);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_transfer_ends_by_its_own_time_out_wherever_the_answer_stalls(bool stallInBody, bool collect)
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server(_ => stallInBody ? Reply.StalledInBody() : Reply.Held());
        // The limit is 300 ms of real time, not game time, so it runs out while the test waits
        // below without stepping any frame.
        var request = new HttpRequest(net.Http, server.Url("/x"), "GET")
        {
            CollectsResponseBody = collect,
            Timeout = TimeSpan.FromMilliseconds(300),
        };
        request.Send();
        Assert.True(server.WaitForCount(1));

        // Held by the server for good: only the request's own limit can end the transfer.
        Assert.True(net.Http.WaitForRequestsInFlight(TimeSpan.FromSeconds(20)));
        net.Step();
        Assert.True(request.IsDone);
        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
        // A single arrival shows that the request does not retry by itself after a time-out.
        Assert.Equal(1, server.Count);
    }

    [Fact]
    public void A_time_out_must_be_positive_and_set_before_sending()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server();
        var request = new HttpRequest(net.Http, server.Url("/x"), "GET");
        Assert.Equal(HttpService.DefaultTimeout, request.Timeout);
        // Zero is refused by the setter itself, before sending; after Send even a valid value is
        // refused, with a different exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => request.Timeout = TimeSpan.Zero);
        request.Send();
        Assert.Throws<InvalidOperationException>(() => request.Timeout = TimeSpan.FromSeconds(1));
    }

    [Theory]
    [InlineData("Content-Length")]
    [InlineData("Host")]
    [InlineData("Bad Name")]
    public void Transport_owned_or_invalid_header_names_are_refused(string name)
    {
        using var net = new NetHost();
        // No server is needed, because the name is checked when the header is set and the request
        // is never sent.
        var request = new HttpRequest(net.Http, "http://127.0.0.1/x", "GET");
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, "1"));
    }

    [Fact]
    public void A_header_value_cannot_smuggle_a_line_break()
    {
        using var net = new NetHost();
        var request = new HttpRequest(net.Http, "http://127.0.0.1/x", "GET");
        // If the line break were let through, the text after it would go out as a header of its
        // own.
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader("X-Key", "a\r\nX-Evil: 1"));
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server();
        var request = new HttpRequest(net.Http, server.Url("/x"), "GET");
        request.Send();
        Assert.Throws<InvalidOperationException>(request.Send);
        request.Dispose();
        // By now the request is both sent and disposed, so this also fixes which check comes
        // first: disposal.
        Assert.Throws<ObjectDisposedException>(request.Send);
    }
}
