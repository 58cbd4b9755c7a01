using System.Globalization;

namespace Snowdrift.Platform.Diagnostics;

/// <summary>The text form of a log line.</summary>
public static class LogFormat
{
    /// <summary>"2026-12-22T20:01:02.123Z [Info] message".</summary>
    public static string Line(in LogEntry entry) =>
        string.Create(CultureInfo.InvariantCulture, $"{entry.TimeUtc:yyyy-MM-ddTHH:mm:ss.fffZ} [{Name(entry.Severity)}] {entry.Message}");

    /// <summary>
    /// The same line as <see cref="Line(in LogEntry)"/>, written into <paramref name="buffer"/> (made
    /// larger when the line does not fit), so that a sink that keeps its buffer allocates nothing
    /// per line. The span is valid until the buffer is used again.
    /// </summary>
    public static ReadOnlySpan<char> Line(ref char[] buffer, DateTime timeUtc, LogSeverity severity, ReadOnlySpan<char> message)
    {
        while (true)
        {
            Span<char> line = buffer;
            string name = Name(severity);
            int length = TimeLength + 2 + name.Length + 2 + message.Length;
            if (line.Length >= length)
            {
                // By hand: the runtime's custom date format allocates on every call.
                WriteTime(line, timeUtc);
                line[TimeLength] = ' ';
                line[TimeLength + 1] = '[';
                name.CopyTo(line[(TimeLength + 2)..]);
                int at = TimeLength + 2 + name.Length;
                line[at] = ']';
                line[at + 1] = ' ';
                message.CopyTo(line[(at + 2)..]);
                return line[..length];
            }
            buffer = new char[Math.Max(buffer.Length * 2, length)];
        }
    }

    // "yyyy-MM-ddTHH:mm:ss.fffZ"
    private const int TimeLength = 24;

    private static void WriteTime(Span<char> to, DateTime t)
    {
        Digits(to, 0, t.Year, 4);
        to[4] = '-';
        Digits(to, 5, t.Month, 2);
        to[7] = '-';
        Digits(to, 8, t.Day, 2);
        to[10] = 'T';
        Digits(to, 11, t.Hour, 2);
        to[13] = ':';
        Digits(to, 14, t.Minute, 2);
        to[16] = ':';
        Digits(to, 17, t.Second, 2);
        to[19] = '.';
        Digits(to, 20, t.Millisecond, 3);
        to[23] = 'Z';
    }

    private static void Digits(Span<char> to, int at, int value, int count)
    {
        for (int i = at + count - 1; i >= at; i--)
        {
            to[i] = (char)('0' + (value % 10));
            value /= 10;
        }
    }

    private static string Name(LogSeverity severity) => severity switch
    {
        LogSeverity.Info => "Info",
        LogSeverity.Warning => "Warning",
        LogSeverity.Error => "Error",
        _ => severity.ToString(),
    };
}
