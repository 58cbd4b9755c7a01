namespace Orvane.Kit.BaseKit.Network;

/// <summary>The base kit's log switch: only <see cref="Debug"/> writes the request logs.</summary>
public enum LogLevel
{
    /// <summary>No request logs.</summary>
    Production = 0,

    /// <summary>Request logs as information lines.</summary>
    Debug = 1,
}
