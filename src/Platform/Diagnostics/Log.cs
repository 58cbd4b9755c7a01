namespace Snowdrift.Platform.Diagnostics;

/// <summary>
/// The engine's log: information, warning and error lines to every sink, and the forced fatal
/// stop. Thread-safe: background work may log too.
/// </summary>
public sealed class Log
{
    /// <summary>Exit code of the forced fatal stop.</summary>
    public const int FatalExitCode = 70;

    private readonly object _gate = new();
    private ILogSink[] _sinks = Array.Empty<ILogSink>();
    private int _errorCount;

    // Warnings and errors seen, by text, with how often each came again since.
    private const int MaxRemembered = 1024;
    private readonly Dictionary<(LogSeverity Severity, string Message), RepeatCount> _repeats = new();

    /// <summary>Errors logged so far.</summary>
    public int ErrorCount => Volatile.Read(ref _errorCount);

    /// <summary>Raised after an error line is written (the headless host can fail a test on it).</summary>
    public event Action<LogEntry>? ErrorLogged;

    /// <summary>
    /// What the forced fatal stop does after writing its message. The default ends the process
    /// with <see cref="FatalExitCode"/>; tests replace it.
    /// </summary>
    public Action<string> FatalHandler { get; set; } = static _ => Environment.Exit(FatalExitCode);

    /// <summary>Adds a sink.</summary>
    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    /// <summary>Removes a sink.</summary>
    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    /// <summary>Logs an information line.</summary>
    public void Info(string message) => Write(LogSeverity.Info, message);

    /// <summary>
    /// Logs an information line lent by the caller (built in a buffer it keeps): sinks that write
    /// it out allocate nothing for it. The span is not kept past the call.
    /// </summary>
    public void Info(ReadOnlySpan<char> message)
    {
        DateTime now = DateTime.UtcNow;
        ILogSink[] sinks = Volatile.Read(ref _sinks);
        foreach (ILogSink sink in sinks)
        {
            try
            {
                sink.Write(now, LogSeverity.Info, message);
            }
            catch (IOException)
            {
                // A full disk or a closed console must not take the game down with it.
            }
        }
    }

    /// <summary>Logs a warning.</summary>
    public void Warning(string message) => Write(LogSeverity.Warning, message);

    /// <summary>Logs an error.</summary>
    public void Error(string message) => Write(LogSeverity.Error, message);

    /// <summary>
    /// Logs a line of the given severity. A warning or error with the very text of one already
    /// logged (the same failure from the same place, say every frame) is not written again but
    /// counted: a line "… (repeated N times so far)" is written when the count reaches 10, 100,
    /// 1,000 and so on, and <see cref="FlushRepeats"/> writes the final count. Repeats still count
    /// in <see cref="ErrorCount"/> but raise no <see cref="ErrorLogged"/>.
    /// </summary>
    public void Write(LogSeverity severity, string message)
    {
        message ??= string.Empty;
        if (severity is LogSeverity.Warning or LogSeverity.Error)
        {
            long repeats = CountRepeat(severity, message);
            if (repeats > 0)
            {
                if (severity == LogSeverity.Error)
                {
                    Interlocked.Increment(ref _errorCount);
                }
                if (IsCountLine(repeats))
                {
                    WriteToSinks(new LogEntry(DateTime.UtcNow, severity, RepeatLine(message, repeats, final: false)));
                }
                return;
            }
        }
        var entry = new LogEntry(DateTime.UtcNow, severity, message);
        WriteToSinks(entry);
        if (severity == LogSeverity.Error)
        {
            Interlocked.Increment(ref _errorCount);
            ErrorLogged?.Invoke(entry);
        }
    }

    /// <summary>
    /// Writes the final count of every repeated warning and error (those repeated since their last
    /// count line) and forgets them, so the next occurrence is written in full again. The engine
    /// calls it at quit.
    /// </summary>
    public void FlushRepeats()
    {
        List<(LogSeverity Severity, string Message, long Repeats)> pending;
        lock (_gate)
        {
            pending = _repeats.Where(r => r.Value.Repeats > 0 && !IsCountLine(r.Value.Repeats))
                .Select(r => (r.Key.Severity, r.Key.Message, r.Value.Repeats)).ToList();
            _repeats.Clear();
        }
        foreach ((LogSeverity severity, string message, long repeats) in pending)
        {
            WriteToSinks(new LogEntry(DateTime.UtcNow, severity, RepeatLine(message, repeats, final: true)));
        }
    }

    // 0 for a line not seen before (now remembered), else how many times it has come again.
    private long CountRepeat(LogSeverity severity, string message)
    {
        lock (_gate)
        {
            var key = (severity, message);
            if (_repeats.TryGetValue(key, out RepeatCount? count))
            {
                return ++count.Repeats;
            }
            if (_repeats.Count >= MaxRemembered)
            {
                // Many different lines: start over rather than grow without end (their counts are lost).
                _repeats.Clear();
            }
            _repeats.Add(key, new RepeatCount());
            return 0;
        }
    }

    private void WriteToSinks(LogEntry entry)
    {
        ILogSink[] sinks = Volatile.Read(ref _sinks);
        foreach (ILogSink sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (IOException)
            {
                // A full disk or a closed console must not take the game down with it.
            }
        }
    }

    private static string RepeatLine(string message, long repeats, bool final)
    {
        // The first line names the failure and its place; a stack trace below it was written once.
        int end = message.IndexOf('\n');
        string first = (end < 0 ? message : message[..end]).TrimEnd('\r');
        string times = repeats == 1 ? "once more" : $"{repeats} times";
        return final ? $"{first} (repeated {times})" : $"{first} (repeated {times} so far)";
    }

    // 10, 100, 1,000, ...: the counts that get a line while the repeats go on.
    private static bool IsCountLine(long n)
    {
        if (n < 10)
        {
            return false;
        }
        while (n % 10 == 0)
        {
            n /= 10;
        }
        return n == 1;
    }

    /// <summary>
    /// The forced fatal stop: writes the message as an error to the log and to stderr, then ends
    /// the process at once (exit code 70) through <see cref="FatalHandler"/>.
    /// </summary>
    public void FatalStop(string message)
    {
        Write(LogSeverity.Error, "Fatal: " + message);
        try
        {
            Console.Error.WriteLine(message);
            Console.Error.Flush();
        }
        catch (IOException)
        {
            // Nothing more can be said if stderr is gone.
        }
        FatalHandler(message);
    }

    private sealed class RepeatCount
    {
        public long Repeats;
    }
}
