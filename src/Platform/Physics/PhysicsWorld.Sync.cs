/*
 * Carries poses both ways between the scene's transforms and the Jitter bodies. Step calls
 * SyncTransforms before it applies forces and steps the world, and WriteBack after that, before
 * triggers are looked for. Two records on each entry keep the directions apart: a change stamp
 * tells that a transform was altered since it was last handled, and the written pose tells that
 * the solver moved a body. Both directions must update these records, or one would take the
 * other's work for a new move.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<BodyEntry> _writeOrder = new();
    /// <summary>
    /// Engine stamp at the last sweep. WriteBack does not advance it; the stamps kept on each entry
    /// are what stop a later sweep from repeating its writes.
    /// </summary>
    private long _syncedStamp = -1;

    /// <summary>
    /// Brings the Jitter world up to date with the transforms: bodies and colliders whose
    /// transforms changed since they were last placed are moved (a dynamic body is teleported and
    /// keeps its velocity), then joints are remade where they need it. Nothing is read when no
    /// transform anywhere changed since the last call.
    /// </summary>
    internal void SyncTransforms()
    {
        long now = _engine.ChangeStampNow;
        if (now != _syncedStamp)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                BodyEntry body = _bodies[i];
                long stamp = body.Transform.ChangeStamp;
                if (stamp != body.Stamp)
                {
                    body.Stamp = stamp;
                    Teleport(body);
                }
            }
            for (int i = 0; i < _bodies.Count; i++)
            {
                List<ColliderEntry> colliders = _bodies[i].Colliders;
                for (int j = 0; j < colliders.Count; j++)
                {
                    ColliderEntry entry = colliders[j];
                    long stamp = entry.Transform.ChangeStamp;
                    if (stamp != entry.Stamp)
                    {
                        entry.Stamp = stamp;
                        ShapePlacement placement = PlacementOf(entry);
                        // A collider carried along by its body can have a new stamp yet the same
                        // placement, since PlacementOf measures it in the body's frame. Only a
                        // real shift against the body or a new scale pays for Reshape.
                        if (!SamePlacement(placement, entry.Placement))
                        {
                            Reshape(entry, placement);
                        }
                    }
                }
            }
            for (int i = 0; i < _statics.Count; i++)
            {
                ColliderEntry entry = _statics[i];
                long stamp = entry.Transform.ChangeStamp;
                if (stamp != entry.Stamp)
                {
                    entry.Stamp = stamp;
                    MoveStatic(entry);
                }
            }
            _syncedStamp = now;
        }
        // Outside the stamp check because adding, removing or switching a body sets the flag
        // without any transform having to change.
        if (_jointsDirty)
        {
            UpdateJoints();
        }
    }

    private static void Teleport(BodyEntry body)
    {
        Vector3 position = body.Transform.Position;
        Quaternion rotation = body.Transform.Rotation;
        RigidBody jitter = body.Jitter;
        jitter.Position = JitterMath.ToJ(position);
        jitter.Orientation = JitterMath.ToJ(rotation);
        // WriteBack compares against this pose exactly, so a body the solver leaves alone is not
        // written back.
        body.WrittenPosition = position;
        body.WrittenRotation = rotation;
    }

    private void MoveStatic(ColliderEntry entry)
    {
        // The shared body stays at the origin because other colliders hang on it; the pose goes
        // into this entry's shapes instead.
        if (entry.OnSharedStatic)
        {
            ShapePlacement placement = PlacementOf(entry);
            if (!SamePlacement(placement, entry.Placement))
            {
                ReplaceShared(entry, placement);
            }
            return;
        }
        Transform t = entry.Transform;
        Vector3 scale = t.LossyScale;
        // With its own body the pose sits on that body and the shapes carry only scale, so moving
        // or turning needs no reshaping.
        if (scale != entry.Placement.Scale)
        {
            Reshape(entry, ShapePlacement.Identity(scale));
        }
        RigidBody own = entry.OwnBody!;
        own.Position = JitterMath.ToJ(t.Position);
        own.Orientation = JitterMath.ToJ(t.Rotation);
    }

    /// <summary>
    /// Scale must match exactly; position may differ by under 1e-6 units (squared, 1e-12) and
    /// rotation by roughly 0.001 radians. Abs is needed because q and -q are the same rotation.
    /// Skipped shifts leave the stored placement as it was, so slow drift adds up until it counts.
    /// </summary>
    private static bool SamePlacement(in ShapePlacement a, in ShapePlacement b) =>
        a.Scale == b.Scale
        && Vector3.DistanceSquared(a.Position, b.Position) < 1e-12f
        && MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 1f - 1e-7f;

    /// <summary>
    /// Writes the poses of dynamic bodies that moved back to their transforms, parents before
    /// children so that a nested body's pose is not disturbed by its parent's.
    /// </summary>
    private void WriteBack()
    {
        _writeOrder.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            BodyEntry body = _bodies[i];
            // Kinematic bodies follow their transforms, so nothing is copied back.
            if (!body.IsDynamic)
            {
                continue;
            }
            Vector3 position = JitterMath.ToNumerics(body.Jitter.Position);
            Quaternion rotation = JitterMath.ToNumerics(body.Jitter.Orientation);
            if (position == body.WrittenPosition && rotation == body.WrittenRotation)
            {
                continue;
            }
            // Counts ancestors: 0 for a root, 2 for a grandchild.
            int depth = 0;
            for (Transform? t = body.Transform.Parent; t is not null; t = t.Parent)
            {
                depth++;
            }
            body.Depth = depth;
            _writeOrder.Add(body);
        }
        if (_writeOrder.Count > 1)
        {
            _writeOrder.Sort(s_depthOrder);
        }
        for (int i = 0; i < _writeOrder.Count; i++)
        {
            BodyEntry body = _writeOrder[i];
            Vector3 position = JitterMath.ToNumerics(body.Jitter.Position);
            Quaternion rotation = JitterMath.ToNumerics(body.Jitter.Orientation);
            body.Transform.SetPositionAndRotation(position, rotation);
            body.WrittenPosition = position;
            body.WrittenRotation = rotation;
            // The body's own colliders moved with it; their placement in its frame is unchanged.
            body.Stamp = body.Transform.ChangeStamp;
            List<ColliderEntry> colliders = body.Colliders;
            for (int j = 0; j < colliders.Count; j++)
            {
                colliders[j].Stamp = colliders[j].Transform.ChangeStamp;
            }
        }
    }

    /// <summary>
    /// Ids break ties because List.Sort is not stable; bodies of equal depth are written in
    /// creation order.
    /// </summary>
    private static readonly Comparison<BodyEntry> s_depthOrder = static (x, y) =>
    {
        int byDepth = x.Depth.CompareTo(y.Depth);
        return byDepth != 0 ? byDepth : x.Id.CompareTo(y.Id);
    };
}
