namespace Snowdrift.Platform.Diagnostics;

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(DateTime TimeUtc, LogSeverity Severity, string Message);
