/*
 * Tests the request senders that run a WebRequestRetryWrapper on a component and report through
 * callbacks. BasicRequestSender has three forms, giving the body as text, as a parsed object, or
 * only the fact of success; each is checked for its callbacks, log lines and disposal.
 * RefreshTokenRequestSender adds a detour: on a token error it fetches a new token, hands it to
 * the test, and replays the first request. Callbacks arrive while frames are stepped, so each test
 * steps until its captured variables change and then checks them.
 */
using Orvane.Kit.BaseKit.Async;
using Orvane.Kit.BaseKit.Network;
using Snowdrift.Platform.Diagnostics;
using Snowdrift.Platform.Net;

namespace Snowdrift.Tests.Network;

public sealed class RequestSenderTests
{
    /// <summary>
    /// The public fields are spelled like the JSON keys, "name" and "level", from which the parser
    /// fills them.
    /// </summary>
    public sealed class Profile
    {
        public string name = "";
        public int level;
    }

    /// <summary>
    /// Passes a factory, not a request, because an HttpRequest can be sent only once and each try
    /// needs a new one. The setUp action runs on every new request, so it sees the values current
    /// at that try.
    /// </summary>
    private static WebRequestRetryWrapper Wrapper(NetHost net, string url, Action<HttpRequest>? setUp = null) =>
        new(() =>
        {
            var request = new HttpRequest(net.Http, url, "GET") { CollectsResponseBody = true };
            setUp?.Invoke(request);
            return request;
        }, null, 15, 30, 0);

    [Fact]
    public void Each_form_reports_success_and_only_the_typed_form_logs_it()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server(_ => Reply.Ok("{\"name\":\"snow\",\"level\":3}"));
        var sender = new BasicRequestSender(net.Add<AsyncJobExecutorBehaviour>(), LogLevel.Debug, "Profile");
        string? text = null;
        Profile? profile = null;
        bool done = false;
        var failures = new List<RequestError>();

        // The typed lambda parameter picks the text form; the parameterless lambda two calls below
        // picks the form without a body.
        sender.RequestJob(Wrapper(net, server.Url("/text")), (string t) => text = t, failures.Add, false);
        sender.RequestJob<Profile>(Wrapper(net, server.Url("/typed")), p => profile = p, failures.Add, false);
        sender.RequestJob(Wrapper(net, server.Url("/none")), () => done = true, failures.Add, false);
        Assert.True(net.StepUntil(() => text is not null && profile is not null && done));

        Assert.Empty(failures);
        Assert.Equal("{\"name\":\"snow\",\"level\":3}", text);
        Assert.Equal("snow", profile!.name);
        Assert.Equal(3, profile.level);
        string[] lines = net.Host.LogLines.Entries.Select(e => e.Message).ToArray();
        Assert.Equal(3, lines.Count(l => l.StartsWith("[Profile] Send request : http://127.0.0.1:", StringComparison.Ordinal)));
        // Three requests succeeded but a single success line is expected, and the next check ties
        // it to the typed request's URL.
        string success = Assert.Single(lines, l => l.Contains("request succeed", StringComparison.Ordinal));
        Assert.Equal($"[Profile] request succeed :  {server.Url("/typed")}\ncontent :\n{{\"name\":\"snow\",\"level\":3}}", success);
    }

    [Fact]
    public void A_body_that_is_not_the_type_fails_once_with_a_parsing_error()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server(_ => Reply.Ok("not json"));
        var sender = new BasicRequestSender(net.Add<AsyncJobExecutorBehaviour>(), LogLevel.Production, "P");
        var failures = new List<RequestError>();
        int successes = 0;
        sender.RequestJob<Profile>(Wrapper(net, server.Url("/typed")), _ => successes++, failures.Add, false);
        Assert.True(net.StepUntil(() => failures.Count > 0));
        // Further frames give a wrongly repeated callback the chance to show up before the counts
        // are checked.
        net.StepFrames(3);

        RequestError error = Assert.Single(failures);
        Assert.Equal(0, successes);
        // The transfer itself went well, so the status is None and the HTTP code 200. Only detail
        // reveals the parsing failure, and serverDetail keeps the raw body.
        Assert.Equal(RequestErrorStatus.None, error.ErrorStatus);
        Assert.Equal(200, error.httpError);
        Assert.StartsWith("data parsing error : ", error.detail);
        Assert.Equal("not json", error.serverDetail);
        // The body failed to parse, yet at the Production level neither the request nor the
        // failure is logged.
        Assert.Empty(net.Host.LogLines.Entries);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(404)]
    public void The_request_is_disposed_after_the_callback_when_asked(int status)
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server(_ => new Reply(status, "x"));
        var sender = new BasicRequestSender(net.Add<AsyncJobExecutorBehaviour>(), LogLevel.Production, "P");
        WebRequestRetryWrapper wrapper = Wrapper(net, server.Url("/x"));
        // Null means that no callback has run yet. Either callback records whether the request was
        // already disposed at that moment.
        bool? disposedInCallback = null;
        sender.RequestJob(wrapper, (string _) => disposedInCallback = wrapper.Request.IsDisposed, _ => disposedInCallback = wrapper.Request.IsDisposed, true);
        Assert.True(net.StepUntil(() => disposedInCallback is not null));
        Assert.False(disposedInCallback);
        // No frame runs between the callback's step and this check, so disposal must follow within
        // the same step.
        Assert.True(wrapper.Request.IsDisposed);
    }

    [Fact]
    public void A_failure_is_logged_with_the_header_and_the_error()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server(_ => new Reply(404, "gone"));
        var sender = new BasicRequestSender(net.Add<AsyncJobExecutorBehaviour>(), LogLevel.Debug, "Shop");
        RequestError? error = null;
        sender.RequestJob(Wrapper(net, server.Url("/item")), () => { }, e => error = e, false);
        Assert.True(net.StepUntil(() => error is not null));
        Assert.Equal(RequestErrorStatus.HttpError, error!.Value.ErrorStatus);
        LogEntry failure = Assert.Single(net.Host.LogLines.Entries, e => e.Message.Contains("Fail request", StringComparison.Ordinal));
        Assert.Equal($"[Shop] Fail request : {server.Url("/item")}  Error :\n{error.Value}", failure.Message);
        // The failure is logged as Info, not Error, so a search for errors in the log would miss
        // it.
        Assert.Equal(LogSeverity.Info, failure.Severity);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("typed")]
    [InlineData("none")]
    public void A_token_error_fetches_a_token_and_replays_the_request_in_its_form(string form)
    {
        using var net = new NetHost();
        string token = "old";
        // Works as a small script: /data answers 401 while the header says "Bearer old", /token
        // hands out "fresh", and /data succeeds once the header says "Bearer fresh".
        TestHttpServer server = net.Server(r => r.Path switch
        {
            "/token" => Reply.Ok("fresh"),
            _ when r.Header("Authorization") == "Bearer fresh" => Reply.Ok("{\"name\":\"ok\",\"level\":1}"),
            _ => new Reply(401, "expired"),
        });
        var events = new List<string>();
        var sender = new RefreshTokenRequestSender(
            net.Add<AsyncJobExecutorBehaviour>(),
            LogLevel.Production,
            () => new HttpRequest(net.Http, server.Url("/token"), "POST") { CollectsResponseBody = true },
            w => w.Request.ResponseCode == 401,
            raw =>
            {
                events.Add("token " + raw);
                // Has to happen before the replay, whose new request reads this variable for its
                // Authorization header; with the old value the server would answer 401 again.
                token = raw;
            },
            "Api");
        // The lambda captures the variable and not its value, so the first try sends "old" and the
        // replay "fresh".
        WebRequestRetryWrapper wrapper = Wrapper(net, server.Url("/data"), r => r.SetRequestHeader("Authorization", "Bearer " + token));
        Action<RequestError> fail = e => events.Add("fail " + e.ErrorStatus);
        switch (form)
        {
            case "text":
                sender.RequestJob(wrapper, (string t) => events.Add("text " + t), fail, false);
                break;
            case "typed":
                sender.RequestJob<Profile>(wrapper, p => events.Add("typed " + p.name), fail, false);
                break;
            default:
                sender.RequestJob(wrapper, () => events.Add("none"), fail, false);
                break;
        }
        // Two events are expected, the token and then the form's own success; a failure would be
        // recorded as an event too and show in the comparison.
        Assert.True(net.StepUntil(() => events.Count == 2));
        net.StepFrames(3);

        string expected = form switch
        {
            "text" => "text {\"name\":\"ok\",\"level\":1}",
            "typed" => "typed ok",
            _ => "none",
        };
        Assert.Equal(["token fresh", expected], events);
        Assert.Equal(["/data", "/token", "/data"], server.Requests.Select(r => r.Path));
        // The server saw three requests, but the wrapper counts only its own two tries; the token
        // request runs outside it.
        Assert.Equal(2, wrapper.currentNumberOfTry);
        Assert.Contains(net.Host.LogLines.Entries, e => e.Message == "[Api] token Error -> Ask for refresh token");
    }

    [Fact]
    public void A_failed_token_request_reaches_the_initial_failure_callback()
    {
        using var net = new NetHost();
        TestHttpServer server = net.Server(r => r.Path == "/token" ? new Reply(500, "down") : new Reply(401));
        var sender = new RefreshTokenRequestSender(net.Add<AsyncJobExecutorBehaviour>(), LogLevel.Production, "Api");
        // Supplies the three functions through setters instead of the constructor, before the
        // first job needs them.
        sender.SetRefreshTokenCreatorFunction(() => new HttpRequest(net.Http, server.Url("/token"), "POST"));
        sender.SetIsTokenErrorFunction(w => w.Request.ResponseCode == 401);
        int tokens = 0;
        sender.SetOnTokenRequestSuccess(_ => tokens++);
        RequestError? error = null;
        sender.RequestJob(Wrapper(net, server.Url("/data")), (string _) => { }, e => error = e, false);
        Assert.True(net.StepUntil(() => error is not null));
        // The caller gets the token request's 500, not the 401 that started the refresh, and the
        // token callback never runs.
        Assert.Equal(500, error!.Value.httpError);
        Assert.Equal(0, tokens);
    }
}
