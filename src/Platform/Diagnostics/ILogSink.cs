namespace Snowdrift.Platform.Diagnostics;

/// <summary>Where log lines go (the console, a file, a test's list). Called on the thread that logs.</summary>
public interface ILogSink
{
    /// <summary>Writes one line.</summary>
    void Write(in LogEntry entry);

    /// <summary>
    /// Writes one line whose message is lent for the call only (a line built in the caller's own
    /// buffer, so that a report made during play allocates nothing). A sink that keeps lines must
    /// copy it; the default makes a <see cref="LogEntry"/> of it.
    /// </summary>
    void Write(DateTime timeUtc, LogSeverity severity, ReadOnlySpan<char> message) =>
        Write(new LogEntry(timeUtc, severity, message.ToString()));
}
