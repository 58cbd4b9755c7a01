namespace Orvane.PrototypeTemplate;

/// <summary>The level of a template log message.</summary>
public enum LogLevel
{
    Verbose = 0,
    Warning = 1,
    Error = 2,
}
