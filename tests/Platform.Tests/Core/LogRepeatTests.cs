/*
 * Checks how the engine's log folds repeated lines into counts. Each test makes a headless host
 * log through its engine, either by a component that throws or by calling the log directly, and
 * reads the captured entries back through Lines. The host is told not to fail on logged errors,
 * since errors are what the tests produce.
 */
using Snowdrift.Platform.Diagnostics;
using Snowdrift.Platform.Hosting;

namespace Snowdrift.Tests.Platform.Core;

public sealed class LogRepeatTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FailOnLoggedError = false };

    public void Dispose() => _host.Dispose();

    private IEnumerable<string> Lines(LogSeverity severity) =>
        _host.LogLines.Entries.Where(e => e.Severity == severity).Select(e => e.Message);

    [Fact]
    public void A_hook_that_throws_every_frame_is_logged_once_then_counted_and_the_count_closes_at_quit()
    {
        var bad = new Recorder { OnFrameAction = _ => throw new InvalidOperationException("boom") };
        _host.Engine.CreateObject("Exploder").Attach(bad);

        _host.StepFrames(250);
        // 250 throws give four lines: the first in full, one at 10, one at 100, and the closing
        // one that Quit writes. The closing count is 249 because the first throw was already
        // written.
        _host.Engine.Quit();

        string[] errors = Lines(LogSeverity.Error).ToArray();
        Assert.Equal(4, errors.Length);
        Assert.Contains("'Exploder'", errors[0]);
        Assert.Contains("   at ", errors[0]);
        // The first entry continues with a stack trace, but the count lines repeat only its first
        // line. TrimEnd drops the '\r' left where line breaks are "\r\n".
        string first = errors[0][..errors[0].IndexOf('\n')].TrimEnd('\r');
        Assert.Equal(
            [$"{first} (repeated 10 times so far)", $"{first} (repeated 100 times so far)", $"{first} (repeated 249 times)"],
            errors[1..]);
        Assert.Equal(250, _host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Lines_that_differ_alternate_and_information_are_each_written_and_a_flush_forgets_the_counts()
    {
        Log log = _host.Engine.Log;
        for (int i = 0; i < 3; i++)
        {
            log.Error("A failed");
            log.Warning("B is odd");
            log.Info("level 1: won");
        }
        // The same text at another severity counts as a new line, so it is written although the
        // error "A failed" came before.
        log.Warning("A failed");

        Assert.Equal(["A failed"], Lines(LogSeverity.Error));
        Assert.Equal(["B is odd", "A failed"], Lines(LogSeverity.Warning));
        Assert.Equal(3, Lines(LogSeverity.Info).Count());

        // Three errors, one of them written, close as "repeated 2 times". The next "A failed" is
        // then new again, and the second flush adds nothing for it because it had no repeats.
        log.FlushRepeats();
        log.Error("A failed");
        log.FlushRepeats();

        Assert.Equal(["A failed", "A failed (repeated 2 times)", "A failed"], Lines(LogSeverity.Error));
        Assert.Contains("B is odd (repeated 2 times)", Lines(LogSeverity.Warning));
    }

    [Fact]
    public void Only_the_first_of_repeated_errors_reaches_the_error_listeners()
    {
        var heard = new List<string>();
        _host.Engine.Log.ErrorLogged += e => heard.Add(e.Message);

        for (int i = 0; i < 5; i++)
        {
            _host.Engine.Log.Error("disk full");
        }
        _host.Engine.Log.Error("other");

        Assert.Equal(["disk full", "other"], heard);
    }
}
