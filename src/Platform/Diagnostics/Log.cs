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

    /// <summary>Logs a warning.</summary>
    public void Warning(string message) => Write(LogSeverity.Warning, message);

    /// <summary>Logs an error.</summary>
    public void Error(string message) => Write(LogSeverity.Error, message);

    /// <summary>Logs a line of the given severity.</summary>
    public void Write(LogSeverity severity, string message)
    {
        var entry = new LogEntry(DateTime.UtcNow, severity, message ?? string.Empty);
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
        if (severity == LogSeverity.Error)
        {
            Interlocked.Increment(ref _errorCount);
            ErrorLogged?.Invoke(entry);
        }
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
}
