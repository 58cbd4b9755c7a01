namespace Snowdrift.Platform.Diagnostics;

/// <summary>Where log lines go (the console, a file, a test's list). Called on the thread that logs.</summary>
public interface ILogSink
{
    /// <summary>Writes one line.</summary>
    void Write(in LogEntry entry);
}
