namespace Snowdrift.Platform.Hosting;

/// <summary>Thrown by a host set to fail on logged errors, after the frame in which errors were logged.</summary>
public sealed class LoggedErrorException : Exception
{
    /// <summary>An exception listing the error lines.</summary>
    public LoggedErrorException(IReadOnlyList<string> errors)
        : base("Errors were logged during the frame:\n" + string.Join("\n", errors))
    {
        Errors = errors;
    }

    /// <summary>The error lines.</summary>
    public IReadOnlyList<string> Errors { get; }
}
