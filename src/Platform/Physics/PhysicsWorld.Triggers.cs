using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Snowdrift.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly Dictionary<long, TriggerPair> _contacts = new();
    private readonly HashSet<long> _seen = new();
    private readonly List<TriggerPair> _enters = new();
    private readonly List<TriggerPair> _exits = new();
    private readonly List<long> _dropped = new();

    /// <summary>Number of trigger pairs in contact after the last step.</summary>
    public int TriggerContactCount => _contacts.Count;

    /// <summary>
    /// Finds this step's trigger pairs. Jitter never tests kinematic against static bodies, so
    /// the pairs are found here: every collider of a body asks the tree for what its box
    /// touches, and each candidate that may form a pair (one side a trigger, their layers meet,
    /// not the same body) gets an exact overlap test. Two colliders without a body are never
    /// looked at, which keeps thousands of static pickups free.
    /// </summary>
    private void DetectTriggers()
    {
        _seen.Clear();
        _enters.Clear();
        _exits.Clear();
        DynamicTree tree = _world.DynamicTree;
        for (int bi = 0; bi < _bodies.Count; bi++)
        {
            BodyEntry body = _bodies[bi];
            List<ColliderEntry> movers = body.Colliders;
            for (int ci = 0; ci < movers.Count; ci++)
            {
                ColliderEntry mover = movers[ci];
                if (mover.Shapes.Length == 0)
                {
                    continue;
                }
                RigidBodyShape moverShape = mover.Shapes[0];
                JBoundingBox box = moverShape.WorldBoundingBox;
                _candidates.Clear();
                tree.Query(_candidates, box);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not IColliderShape { Entry: var other } || other == mover || !other.IsRegistered || other.Body == body)
                    {
                        continue;
                    }
                    if (!mover.IsTrigger && !other.IsTrigger)
                    {
                        continue;
                    }
                    long key = PairKey(mover.Id, other.Id);
                    if (_seen.Contains(key) || !LayersMeet(mover.Layer, other.Layer))
                    {
                        continue;
                    }
                    if (!Overlaps(moverShape, (RigidBodyShape)_candidates[k]))
                    {
                        continue;
                    }
                    _seen.Add(key);
                    if (!_contacts.ContainsKey(key))
                    {
                        _enters.Add(TriggerPair.Of(key, mover, other));
                    }
                }
            }
        }
        foreach (KeyValuePair<long, TriggerPair> contact in _contacts)
        {
            if (!_seen.Contains(contact.Key))
            {
                _exits.Add(contact.Value);
            }
        }
        for (int i = 0; i < _exits.Count; i++)
        {
            _contacts.Remove(_exits[i].Key);
        }
        for (int i = 0; i < _enters.Count; i++)
        {
            _contacts.Add(_enters[i].Key, _enters[i]);
        }
        // Detection order follows the tree's layout; dispatch follows creation order instead.
        if (_exits.Count > 1)
        {
            _exits.Sort(s_pairOrder);
        }
        if (_enters.Count > 1)
        {
            _enters.Sort(s_pairOrder);
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        RigidBody ra = a.RigidBody;
        RigidBody rb = b.RigidBody;
        JQuaternion oa = ra.Orientation;
        JQuaternion ob = rb.Orientation;
        JVector pa = ra.Position;
        JVector pb = rb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>
    /// Reports this step's ends, then its beginnings, each once per pair to both colliders'
    /// objects (and to the objects of their bodies when those are ancestors). A callback may
    /// disable, deactivate or destroy anything: a pair whose collider is no longer live is
    /// skipped from then on.
    /// </summary>
    private void DispatchTriggers()
    {
        for (int i = 0; i < _exits.Count; i++)
        {
            Deliver(_exits[i], begin: false);
        }
        for (int i = 0; i < _enters.Count; i++)
        {
            Deliver(_enters[i], begin: true);
        }
        _exits.Clear();
        _enters.Clear();
    }

    private void Deliver(in TriggerPair pair, bool begin)
    {
        DeliverSide(pair, pair.First, pair.Second, begin);
        DeliverSide(pair, pair.Second, pair.First, begin);
    }

    private void DeliverSide(in TriggerPair pair, ColliderEntry self, ColliderEntry other, bool begin)
    {
        if (!pair.IsCurrent)
        {
            return;
        }
        _engine.Lifecycle.DeliverTrigger(self.Object, other.Collider, begin);
        if (pair.IsCurrent && self.Body is { } body && body.Object != self.Object)
        {
            _engine.Lifecycle.DeliverTrigger(body.Object, other.Collider, begin);
        }
    }

    /// <summary>Ends every contact of a collider that stopped being live, without reporting the end.</summary>
    private void DropContacts(ColliderEntry entry)
    {
        if (_contacts.Count == 0)
        {
            return;
        }
        _dropped.Clear();
        foreach (KeyValuePair<long, TriggerPair> contact in _contacts)
        {
            if (contact.Value.First == entry || contact.Value.Second == entry)
            {
                _dropped.Add(contact.Key);
            }
        }
        for (int i = 0; i < _dropped.Count; i++)
        {
            _contacts.Remove(_dropped[i]);
        }
    }

    private static readonly Comparison<TriggerPair> s_pairOrder = static (x, y) => x.Key.CompareTo(y.Key);
}
