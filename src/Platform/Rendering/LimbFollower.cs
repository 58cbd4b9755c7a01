using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// Points its object's forward axis (+Z) from the object's position (the limb's root) at a target
/// point and, with <see cref="Stretch"/>, scales the object along that axis so that a limb of
/// <see cref="Length"/> units reaches it. Runs in the late step, after whatever moved the target.
/// </summary>
public sealed class LimbFollower : Component
{
    /// <summary>The object to reach; when null, <see cref="TargetPoint"/> is used.</summary>
    public Transform? Target { get; set; }

    /// <summary>The world point to reach when there is no <see cref="Target"/>.</summary>
    public Vector3 TargetPoint { get; set; }

    /// <summary>The limb's length along +Z at a local z scale of 1, world units.</summary>
    public float Length { get; set; } = 1f;

    /// <summary>True to stretch the limb to reach; false only turns it.</summary>
    public bool Stretch { get; set; } = true;

    /// <summary>The largest stretch factor.</summary>
    public float MaxStretch { get; set; } = 4f;

    /// <summary>The up direction the limb keeps while it turns.</summary>
    public Vector3 Up { get; set; } = Vector3.UnitY;

    /// <summary>Turns and stretches the limb now (the late step does this every frame).</summary>
    public void Follow()
    {
        Vector3 goal = Target is { } t && t.SceneObject.IsAlive() ? t.Position : TargetPoint;
        Vector3 to = goal - Transform.Position;
        float distance = to.Length();
        if (distance < 1e-5f)
        {
            return;
        }
        Vector3 dir = to / distance;
        Vector3 up = MathF.Abs(Vector3.Dot(dir, Vector3.Normalize(Up))) > 0.999f ? Vector3.UnitX : Up;
        Transform.Rotation = MathEx.LookRotation(dir, up);
        if (Stretch && Length > 0f)
        {
            float parentScale = Transform.Parent?.LossyScale.X ?? 1f;
            float factor = Math.Clamp(distance / (Length * MathF.Max(parentScale, 1e-6f)), 0f, MaxStretch);
            Vector3 s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(s.X, s.Y, factor);
        }
    }

    /// <inheritdoc />
    protected internal override void OnLateFrame() => Follow();
}
