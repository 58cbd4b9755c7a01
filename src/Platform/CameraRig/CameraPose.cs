using System.Numerics;

namespace Snowdrift.Platform.CameraRig;

/// <summary>Where a camera stands, where it looks and how wide it sees (field of view in degrees, vertical).</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>The pose part way from <paramref name="from"/> to <paramref name="to"/> (t in 0..1; eased progress may overshoot).</summary>
    public static CameraPose Lerp(in CameraPose from, in CameraPose to, float t) => new(
        Vector3.Lerp(from.Position, to.Position, t),
        Quaternion.Normalize(Quaternion.Slerp(from.Rotation, to.Rotation, t)),
        from.FieldOfView + ((to.FieldOfView - from.FieldOfView) * t));
}
