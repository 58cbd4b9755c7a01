using System.Globalization;

namespace Snowdrift.Platform.Diagnostics;

/// <summary>The text form of a log line.</summary>
public static class LogFormat
{
    /// <summary>"2026-12-22T20:01:02.123Z [Info] message".</summary>
    public static string Line(in LogEntry entry) =>
        string.Create(CultureInfo.InvariantCulture, $"{entry.TimeUtc:yyyy-MM-ddTHH:mm:ss.fffZ} [{entry.Severity}] {entry.Message}");
}
