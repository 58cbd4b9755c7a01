using Snowdrift.Platform.Tweens;

namespace Snowdrift.Platform.CameraRig;

/// <summary>
/// How the brain blends from one virtual camera to another: a time in seconds (0 cuts) and an
/// ease. A null camera on either side matches any camera.
/// </summary>
public sealed class CameraBlend
{
    /// <summary>The camera blended away from, or null for any.</summary>
    public VirtualCamera? From { get; set; }

    /// <summary>The camera blended to, or null for any.</summary>
    public VirtualCamera? To { get; set; }

    /// <summary>Length of the blend in seconds; 0 or less cuts.</summary>
    public float Time { get; set; } = 2f;

    /// <summary>The shape of the blend over its time.</summary>
    public Ease Ease { get; set; } = Ease.InOutSine;
}
