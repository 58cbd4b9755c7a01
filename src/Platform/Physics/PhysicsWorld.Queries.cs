/*
 * Answers ray queries and collider bounds against the world as it stands. A ray query runs in
 * three steps: BeginRay checks the input, syncs transforms and stores the ray in fields; CastRay
 * walks Jitter's tree; and RayFilter, called for each candidate, picks the exact test for its
 * shape and passes hits to Record. The fields carry the ray and its results because the tree's
 * callback receives only a proxy. Record keeps either the single nearest hit or a list with one
 * hit per collider, which RaycastAll then sorts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Kept in a field so that casting a ray reuses one delegate instead of allocating.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    /// <summary>
    /// The caller's list during RaycastAll; null when only the nearest hit is wanted.
    /// </summary>
    private List<RaycastHit>? _rayResults;
    private JVector _rayOrigin;
    private JVector _rayDirection;
    private float _rayMax;
    private int _rayMask;
    private bool _rayTriggers;
    private bool _rayFirstOnly;
    private bool _rayHasBest;
    private RaycastHit _rayBest;
    private int _rayBestId;

    /// <inheritdoc />
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask layerMask, TriggerHits triggers = TriggerHits.Include)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, null))
        {
            return false;
        }
        CastRay();
        hit = _rayBest;
        return _rayHasBest;
    }

    /// <inheritdoc />
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, LayerMask layerMask, TriggerHits triggers = TriggerHits.Include)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, results))
        {
            return 0;
        }
        CastRay();
        // Lets go of the caller's list, so that the world does not keep it alive between queries.
        _rayResults = null;
        if (results.Count > 1)
        {
            // The tree reports candidates in its own order, not by distance, so nearest-first
            // holds only after this sort.
            results.Sort(s_hitOrder);
        }
        return results.Count;
    }

    /// <summary>The world box around a collider's shapes as they are now.</summary>
    internal Bounds BoundsOf(ColliderEntry entry)
    {
        SyncTransforms();
        if (entry.Shapes.Length == 0)
        {
            // A collider without shapes, such as one with an empty mesh, gets a box of zero size
            // at its transform's position.
            return new Bounds(entry.Transform.Position, default);
        }
        JBoundingBox box = entry.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < entry.Shapes.Length; i++)
        {
            JBoundingBox other = entry.Shapes[i].WorldBoundingBox;
            box = JBoundingBox.CreateMerged(box, other);
        }
        return Bounds.FromMinMax(JitterMath.ToNumerics(box.Min), JitterMath.ToNumerics(box.Max));
    }

    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, TriggerHits triggers, List<RaycastHit>? results)
    {
        float length = direction.Length();
        // The comparisons are negated so that NaN fails them too. A maximum distance of zero or
        // positive infinity is accepted.
        if (!(length > 1e-12f) || !float.IsFinite(length) || !JitterMath.IsFinite(origin) || !(maxDistance >= 0f))
        {
            return false;
        }
        // Must run before the cast, so that the tree reflects colliders moved or changed since the
        // last step.
        SyncTransforms();
        _rayOrigin = JitterMath.ToJ(origin);
        // With a unit direction, lambda is a distance in world units: direction (0, 0, 5) with a
        // maximum of 10 reaches 10 units, not 50.
        _rayDirection = JitterMath.ToJ(direction / length);
        _rayMax = maxDistance;
        _rayMask = mask.Value;
        _rayTriggers = triggers == TriggerHits.Include;
        _rayResults = results;
        _rayFirstOnly = results is null;
        _rayHasBest = false;
        _rayBest = default;
        _rayBestId = int.MaxValue;
        return true;
    }

    private void CastRay()
    {
        // The pre-filter does the exact test itself and always declines, so the tree visits every
        // candidate along the ray: that gives all hits, two-sided triangles and our own masks.
        DynamicTree tree = _world.DynamicTree;
        if (float.IsPositiveInfinity(_rayMax))
        {
            tree.RayCast(_rayOrigin, _rayDirection, _rayFilter, null, out _, out _, out _);
        }
        else
        {
            // The tree gets a slightly longer reach, 100.0101 for a maximum of 100, so rounding
            // does not lose a candidate near the end. RayFilter then applies the exact limit.
            tree.RayCast(_rayOrigin, _rayDirection, (_rayMax * 1.0001f) + 1e-4f, _rayFilter, null, out _, out _, out _);
        }
    }

    private bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Entry: var entry } || !entry.IsRegistered)
        {
            return false;
        }
        // Each layer is one bit of the mask: layer 3 is hit only if the bit worth 8 is set.
        if ((_rayMask & (1 << entry.Layer)) == 0 || (!_rayTriggers && entry.IsTrigger))
        {
            return false;
        }
        JVector normal;
        float lambda;
        if (proxy is ColliderTriangle triangle)
        {
            if (!RayTriangle(triangle, out normal, out lambda))
            {
                return false;
            }
        }
        else if (proxy is ColliderShape { Kind: not PrimitiveKind.Other } primitive)
        {
            if (!RayPrimitive(primitive, out normal, out lambda))
            {
                return false;
            }
        }
        else
        {
            var shape = (RigidBodyShape)proxy;
            if (!shape.RayCast(_rayOrigin, _rayDirection, out normal, out lambda))
            {
                return false;
            }
            if (lambda <= 0f && normal.LengthSquared() == 0f)
            {
                // The ray starts inside this shape.
                return false;
            }
        }
        // The limit is inclusive: a hit at exactly the maximum distance counts.
        if (lambda > _rayMax || lambda < 0f)
        {
            return false;
        }
        Record(entry, lambda, normal);
        return false;
    }

    private void Record(ColliderEntry entry, float lambda, JVector normal)
    {
        Vector3 n = JitterMath.ToNumerics(normal);
        float nl = n.Length();
        // A normal too short to normalise is replaced by one pointing back along the ray.
        n = nl > 1e-12f ? n / nl : -JitterMath.ToNumerics(_rayDirection);
        Vector3 point = JitterMath.ToNumerics(_rayOrigin) + (JitterMath.ToNumerics(_rayDirection) * lambda);
        var hit = new RaycastHit(entry.Collider, point, n, lambda);
        if (_rayFirstOnly)
        {
            // At equal distance the lower entry id wins, so the answer does not depend on the
            // order in which the tree visits shapes.
            if (!_rayHasBest || lambda < _rayBest.Distance || (lambda == _rayBest.Distance && entry.Id < _rayBestId))
            {
                _rayBest = hit;
                _rayBestId = entry.Id;
                _rayHasBest = true;
            }
            return;
        }
        List<RaycastHit> results = _rayResults!;
        // Only a collider with several shapes can be reported twice, so the others skip this scan
        // of the list.
        if (entry.Shapes.Length > 1)
        {
            // One hit per collider: a mesh may be crossed at several triangles.
            for (int i = 0; i < results.Count; i++)
            {
                if (ReferenceEquals(results[i].Collider, entry.Collider))
                {
                    if (lambda < results[i].Distance)
                    {
                        results[i] = hit;
                    }
                    return;
                }
            }
        }
        results.Add(hit);
    }

    /// <summary>
    /// Exact ray test against a box or a sphere; a ray that starts inside misses, as with the
    /// general test.
    /// </summary>
    private bool RayPrimitive(ColliderShape shape, out JVector normal, out float lambda)
    {
        normal = default;
        lambda = 0f;
        Jitter2.Dynamics.RigidBody body = shape.RigidBody;
        Quaternion bodyRotation = JitterMath.ToNumerics(body.Orientation);
        // The shape's centre is stored in the body's frame, so it is turned by the body's rotation
        // before the body's position is added.
        Vector3 center = JitterMath.ToNumerics(body.Position) + Vector3.Transform(shape.Center, bodyRotation);
        Vector3 o = JitterMath.ToNumerics(_rayOrigin);
        Vector3 d = JitterMath.ToNumerics(_rayDirection);
        if (shape.Kind == PrimitiveKind.Sphere)
        {
            Vector3 m = o - center;
            float r = shape.Radius;
            float b = Vector3.Dot(m, d);
            float c = Vector3.Dot(m, m) - (r * r);
            // A c of zero or less means the ray starts inside or on the sphere; a positive b means
            // it points away from the centre.
            if (c <= 0f || b > 0f)
            {
                return false;
            }
            float disc = (b * b) - c;
            if (disc < 0f)
            {
                return false;
            }
            // The smaller root is the near side. From (0, 0, -5) along +Z to a unit sphere at the
            // origin, b is -5, c is 24 and disc is 1, so lambda is 4.
            lambda = -b - MathF.Sqrt(disc);
            normal = JitterMath.ToJ((o + (d * lambda) - center) / r);
            return true;
        }

        // The product applies the shape's own rotation first, then the body's. Its conjugate, the
        // inverse of a unit quaternion, takes the ray into the box's frame, where the faces are
        // axis-aligned.
        Quaternion rotation = bodyRotation * shape.Rotation;
        Quaternion inverse = Quaternion.Conjugate(rotation);
        Vector3 lo = Vector3.Transform(o - center, inverse);
        Vector3 ld = Vector3.Transform(d, inverse);
        Vector3 h = shape.HalfExtents;
        // The ray is inside the box where its intervals between the three pairs of faces overlap,
        // from the latest entry to the earliest exit. With half size 1, a start at -3 and
        // direction 1, one axis gives 2 to 4.
        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i];
            float di = ld[i];
            float hi = h[i];
            // A ray parallel to this pair of faces cannot be divided by di; it either misses
            // outright or leaves the interval unchanged.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }
                continue;
            }
            float t1 = (-hi - oi) / di;
            float t2 = (hi - oi) / di;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            // The axis entered last is the one whose face the ray hits, and it decides the normal.
            if (t1 > enter)
            {
                enter = t1;
                axis = i;
            }
            exit = MathF.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }
        // A box wholly behind the ray is refused here too, since its entry is negative.
        if (axis < 0 || enter < 0f)
        {
            // Parallel to every slab it is inside of, or starting inside the box.
            return false;
        }
        Vector3 local = Vector3.Zero;
        // The face that is hit looks against the ray: moving towards +X, the ray meets the -X
        // face.
        local[axis] = ld[axis] > 0f ? -1f : 1f;
        lambda = enter;
        normal = JitterMath.ToJ(Vector3.Transform(local, rotation));
        return true;
    }

    /// <summary>
    /// Ray against one triangle from either side, edges included (Jitter's own test culls back
    /// faces and can slip between two triangles along their shared edge).
    /// </summary>
    private bool RayTriangle(ColliderTriangle triangle, out JVector normal, out float lambda)
    {
        triangle.GetWorldVertices(out JVector ja, out JVector jb, out JVector jc);
        Vector3 a = JitterMath.ToNumerics(ja);
        Vector3 e1 = JitterMath.ToNumerics(jb) - a;
        Vector3 e2 = JitterMath.ToNumerics(jc) - a;
        Vector3 d = JitterMath.ToNumerics(_rayDirection);
        Vector3 o = JitterMath.ToNumerics(_rayOrigin);
        normal = default;
        lambda = 0f;
        Vector3 p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        float scale = e1.LengthSquared() * e2.LengthSquared();
        // Refuses a ray parallel to the triangle and a triangle without area. Both sides grow with
        // the fourth power of the triangle's size, so the test is the same for small and large
        // triangles.
        if (det * det <= 1e-14f * scale)
        {
            return false;
        }
        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        // Accepts points slightly beyond the edges, so that neighbouring triangles overlap a
        // little and a ray along their shared edge hits at least one despite rounding.
        const float Slack = 1e-5f;
        if (u < -Slack || u > 1f + Slack)
        {
            return false;
        }
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -Slack || u + v > 1f + Slack)
        {
            return false;
        }
        float t = Vector3.Dot(e2, q) * inv;
        if (t < 0f)
        {
            return false;
        }
        Vector3 n = Vector3.Cross(e1, e2);
        // Turns the normal to face the ray's origin, whichever side was hit. Its length is left as
        // it is, because Record normalises it.
        if (Vector3.Dot(n, d) > 0f)
        {
            n = -n;
        }
        normal = JitterMath.ToJ(n);
        lambda = t;
        return true;
    }

    // A cached delegate: sorting through an IComparer allocates a new delegate on every call.
    private static readonly Comparison<RaycastHit> s_hitOrder = static (x, y) =>
    {
        int byDistance = x.Distance.CompareTo(y.Distance);
        // Equal distances fall back to the entry id for a stable order; a collider without an
        // entry counts as 0.
        return byDistance != 0 ? byDistance : (x.Collider.Entry?.Id ?? 0).CompareTo(y.Collider.Entry?.Id ?? 0);
    };
}
