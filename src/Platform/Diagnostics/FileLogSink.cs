using System.Text;

namespace Snowdrift.Platform.Diagnostics;

/// <summary>
/// Appends log lines to a file (UTF-8), flushing every line so that a crash keeps what came
/// before it. Thread-safe. Dispose to close the file.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private char[] _line = new char[256];

    /// <summary>Opens (or creates) <paramref name="path"/> for appending; creates its folder.</summary>
    public FileLogSink(string path)
    {
        Path = path;
        string? dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
    }

    /// <summary>The log file.</summary>
    public string Path { get; }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        string line = LogFormat.Line(entry);
        lock (_gate)
        {
            _writer.WriteLine(line);
            _writer.Flush();
        }
    }

    /// <inheritdoc />
    public void Write(DateTime timeUtc, LogSeverity severity, ReadOnlySpan<char> message)
    {
        lock (_gate)
        {
            _writer.WriteLine(LogFormat.Line(ref _line, timeUtc, severity, message));
            _writer.Flush();
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_gate)
        {
            _writer.Dispose();
        }
    }
}
