namespace Snowdrift.Platform.Diagnostics;

/// <summary>Writes log lines to standard output (errors and warnings to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly LogSeverity _minimum;
    private readonly object _gate = new();
    private char[] _line = new char[256];

    /// <summary>A console sink showing lines of at least <paramref name="minimum"/> severity.</summary>
    public ConsoleLogSink(LogSeverity minimum = LogSeverity.Info)
    {
        _minimum = minimum;
    }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        if (entry.Severity < _minimum)
        {
            return;
        }
        string line = LogFormat.Line(entry);
        if (entry.Severity == LogSeverity.Info)
        {
            Console.Out.WriteLine(line);
        }
        else
        {
            Console.Error.WriteLine(line);
        }
    }

    /// <inheritdoc />
    public void Write(DateTime timeUtc, LogSeverity severity, ReadOnlySpan<char> message)
    {
        if (severity < _minimum)
        {
            return;
        }
        lock (_gate)
        {
            ReadOnlySpan<char> line = LogFormat.Line(ref _line, timeUtc, severity, message);
            (severity == LogSeverity.Info ? Console.Out : Console.Error).WriteLine(line);
        }
    }
}
