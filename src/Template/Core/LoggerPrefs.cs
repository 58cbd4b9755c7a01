namespace Orvane.PrototypeTemplate;

/// <summary>Which tags the template logger shows.</summary>
public static class LoggerPrefs
{
    /// <summary>
    /// The tags shown; absent or empty shows every tag. It starts with the empty tag alone, so only
    /// untagged messages are shown.
    /// </summary>
#pragma warning disable CA2211 // A process-wide switch by design; tests and the debug panel edit it.
    public static List<string>? LogTagsToDisplay = [""];
#pragma warning restore CA2211
}
