namespace Snowdrift.Platform.Audio;

/// <summary>
/// One playing sound, to stop it later. A handle whose voice has ended or was taken by a newer
/// sound is stale: stopping it does nothing. The default handle is stale.
/// </summary>
public readonly record struct VoiceHandle(int Index, int Generation)
{
    /// <summary>True for a handle that was ever given out (it may still be stale).</summary>
    public bool IsSet => Generation != 0;
}
