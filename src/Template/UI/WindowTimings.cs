namespace Orvane.PrototypeTemplate;

/// <summary>The durations the animated windows share.</summary>
public static class WindowTimings
{
    /// <summary>Seconds of an opening animation.</summary>
    public const float OpenSeconds = 0.35f;

    /// <summary>Seconds of a closing animation.</summary>
    public const float CloseSeconds = 0.2f;
}
