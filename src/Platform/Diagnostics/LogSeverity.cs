namespace Snowdrift.Platform.Diagnostics;

/// <summary>How serious a log line is.</summary>
public enum LogSeverity
{
    /// <summary>Information.</summary>
    Info,
    /// <summary>Something unexpected that the program handled.</summary>
    Warning,
    /// <summary>A failure.</summary>
    Error,
}
