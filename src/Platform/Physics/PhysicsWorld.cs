using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Physics;

/// <summary>
/// The engine's physics world on Jitter2: colliders, bodies and joints of the live scene, the
/// fixed step, trigger contacts and ray casts. Stepped single-threaded in Jitter's deterministic
/// solve mode, so a scenario run twice gives the same poses. Which layers meet comes from the
/// engine's project settings at the moment of each test. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem
{
    private readonly Engine _engine;
    private readonly World _world;
    private readonly List<BodyEntry> _bodies = new();
    private readonly List<ColliderEntry> _statics = new();

    // Static primitive colliders share this one body at the origin and carry their world pose in
    // their shapes: a level of a thousand pickups then costs a thousand tree entries, not a
    // thousand Jitter bodies with their islands, and comes and goes in a fraction of the time.
    private readonly RigidBody _sharedStatic;
    private readonly PairTable? _pairTable;
    private int _nextColliderId;
    private int _nextBodyId;

    /// <summary>A world for <paramref name="engine"/> with gravity (0, -9.81, 0).</summary>
    public PhysicsWorld(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 2,
        };
        _pairTable = PairTable.Of(_world);
        _world.BroadPhaseFilter = new ContactFilter(this);
        _sharedStatic = _world.CreateRigidBody();
        _sharedStatic.MotionType = MotionType.Static;
        _rayFilter = RayFilter;
    }

    /// <summary>Slots the candidate-pair table is brought back to once it holds few pairs.</summary>
    public const int SmallPairSlots = 256;

    /// <summary>Slots of the physics library's table of candidate pairs (each world step walks all of them).</summary>
    public int PairSlots => _world.DynamicTree.HashSetInfo.TotalSize;

    internal DynamicTree Tree => _world.DynamicTree;

    // Jitter's table of candidate pairs never holds fewer than 16,384 slots, and every world step
    // walks every slot to find the pairs to test: about 25 µs a step here, while a running level
    // holds a handful of candidate pairs (thousands only for a moment, while a level is placed
    // around the character). So once the pairs are few they are moved into a small table, kept
    // from one time to the next so that this allocates nothing, placed slot for slot as the
    // library places them (its hash of the two ids, then the next free slot); the library grows
    // it again as it grows any table. The table is the library's own field: where a version
    // renames it, the table stays large and nothing else changes (a test says so).
    private sealed class PairTable
    {
        private const System.Reflection.BindingFlags Instance = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        private readonly object _table;
        private readonly System.Reflection.FieldInfo _slots;
        private readonly Array _small;

        private PairTable(object table, System.Reflection.FieldInfo slots, Array small)
        {
            _table = table;
            _slots = slots;
            _small = small;
        }

        public static PairTable? Of(World world)
        {
            object? table = typeof(DynamicTree).GetField("potentialPairs", Instance)?.GetValue(world.DynamicTree);
            System.Reflection.FieldInfo? slots = table?.GetType().GetField("Slots", Instance);
            // A pair is one 64-bit id (the two 32-bit ids side by side); anything else is not the table this knows.
            if (table is null || slots?.GetValue(table) is not Array current || current.GetType().GetElementType() is not { } pair
                || System.Runtime.InteropServices.Marshal.SizeOf(pair) != sizeof(long))
            {
                return null;
            }
            return new PairTable(table, slots, Array.CreateInstance(pair, SmallPairSlots));
        }

        public void Shrink()
        {
            var current = (Array)_slots.GetValue(_table)!;
            if (ReferenceEquals(current, _small))
            {
                return;
            }
            long[] from = System.Runtime.CompilerServices.Unsafe.As<long[]>(current);
            long[] to = System.Runtime.CompilerServices.Unsafe.As<long[]>(_small);
            Array.Clear(to);
            int mask = to.Length - 1;
            for (int i = 0; i < from.Length; i++)
            {
                long id = from[i];
                if (id == 0)
                {
                    continue;
                }
                int slot = HashCode.Combine((int)id, (int)(id >> 32)) & mask;
                while (to[slot] != 0)
                {
                    slot = (slot + 1) & mask;
                }
                to[slot] = id;
            }
            _slots.SetValue(_table, _small);
        }
    }

    private void KeepPairTableSmall()
    {
        (int slots, int pairs) = _world.DynamicTree.HashSetInfo;
        // A quarter full at most once small, so that it does not grow straight back.
        if (slots > SmallPairSlots && pairs * 4 <= SmallPairSlots)
        {
            _pairTable?.Shrink();
        }
    }

    /// <summary>Gravity in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => JitterMath.ToNumerics(_world.Gravity);
        set => _world.Gravity = JitterMath.ToJ(value);
    }

    /// <summary>
    /// How many world steps one fixed step is cut into (default 1). Each world step looks for
    /// contacts anew, and that look costs the same however few bodies move (the physics library
    /// walks its whole table of candidate pairs), so the steadiness of short steps is had from
    /// <see cref="SubstepsPerStep"/> instead.
    /// </summary>
    public int WorldStepsPerStep { get; set; } = 1;

    /// <summary>
    /// How many solver substeps one world step is cut into (default 2: Jitter is steadiest with
    /// steps of at most 1/60 s, and the engine's fixed step is 0.02 s). Substeps integrate and
    /// solve the contacts found at the start of the world step.
    /// </summary>
    public int SubstepsPerStep
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Number of live colliders.</summary>
    public int ColliderCount
    {
        get
        {
            int n = _statics.Count;
            foreach (BodyEntry b in _bodies)
            {
                n += b.Colliders.Count;
            }
            return n;
        }
    }

    /// <inheritdoc />
    public void Step(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            return;
        }
        SyncTransforms();
        ApplyPendingForces(seconds);
        int steps = Math.Max(1, WorldStepsPerStep);
        float dt = seconds / steps;
        for (int i = 0; i < steps; i++)
        {
            _world.Step(dt, false);
        }
        KeepPairTableSmall();
        WriteBack();
        DetectTriggers();
        DispatchTriggers();
    }

    // ---- colliders -----------------------------------------------------------------------------

    internal void AddCollider(Collider collider)
    {
        if (collider.Entry is { IsRegistered: true })
        {
            return;
        }
        ColliderEntry entry;
        if (collider.Retired is { } retired && retired.World == this)
        {
            collider.Retired = null;
            entry = retired;
            entry.Id = ++_nextColliderId;
            entry.IsRegistered = true;
        }
        else
        {
            entry = new ColliderEntry(this, collider, ++_nextColliderId) { IsRegistered = true };
        }
        collider.Entry = entry;
        Attach(entry, collider.CanJoinBody ? FindBody(entry.Transform) : null);
    }

    /// <summary>Makes the entry and shapes a collider that is off will take up when it goes live.</summary>
    internal void Prepare(Collider collider)
    {
        var entry = new ColliderEntry(this, collider, 0);
        entry.Spare = BuildShapes(entry, PlacementOf(entry));
        collider.Retired = entry;
    }

    internal void RemoveCollider(Collider collider)
    {
        ColliderEntry? entry = collider.Entry;
        if (entry is null || !entry.IsRegistered)
        {
            return;
        }
        Detach(entry);
        Retire(entry);
    }

    // Off every body already: the collider is no longer live, and its entry waits for it to come back.
    private void Retire(ColliderEntry entry)
    {
        entry.IsRegistered = false;
        entry.Collider.Entry = null;
        entry.Collider.Retired = entry;
        DropContacts(entry);
    }

    internal void OnShapeChanged(ColliderEntry entry)
    {
        ShapePlacement placement = PlacementOf(entry);
        Reshape(entry, placement);
    }

    private void Attach(ColliderEntry entry, BodyEntry? body)
    {
        entry.Body = body;
        entry.OnSharedStatic = body is null && entry.Collider.CanJoinBody;
        ShapePlacement placement = PlacementOf(entry);
        entry.Placement = placement;
        RigidBody target;
        if (body is not null)
        {
            target = body.Jitter;
            entry.ListIndex = body.Colliders.Count;
            body.Colliders.Add(entry);
        }
        else
        {
            if (entry.OnSharedStatic)
            {
                target = _sharedStatic;
            }
            else
            {
                target = _world.CreateRigidBody();
                target.Tag = entry;
                target.MotionType = MotionType.Static;
                target.Position = JitterMath.ToJ(entry.Transform.Position);
                target.Orientation = JitterMath.ToJ(entry.Transform.Rotation);
            }
            entry.OwnBody = target;
            entry.ListIndex = _statics.Count;
            _statics.Add(entry);
        }
        entry.Shapes = ReuseOrBuildShapes(entry, placement);
        foreach (RigidBodyShape shape in entry.Shapes)
        {
            target.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        if (body is not null)
        {
            UpdateMass(body);
        }
        entry.Stamp = entry.Transform.ChangeStamp;
    }

    private void Detach(ColliderEntry entry)
    {
        if (entry.Body is { } body)
        {
            foreach (RigidBodyShape shape in entry.Shapes)
            {
                body.Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
            RemoveAt(body.Colliders, entry.ListIndex, static (e, i) => e.ListIndex = i);
            if (body.IsRegistered)
            {
                UpdateMass(body);
            }
        }
        else if (entry.OwnBody is { } own)
        {
            if (entry.OnSharedStatic)
            {
                RemoveShapesFrom(own, entry.Shapes);
            }
            else
            {
                _world.Remove(own);
            }
            RemoveAt(_statics, entry.ListIndex, static (e, i) => e.ListIndex = i);
        }
        // A primitive's shapes are off every body now and can be placed again; a mesh's went with
        // its own body.
        entry.Spare = entry.Body is not null || entry.OnSharedStatic ? entry.Shapes : null;
        entry.OnSharedStatic = false;
        entry.OwnBody = null;
        entry.Body = null;
        entry.Shapes = Array.Empty<RigidBodyShape>();
    }

    private RigidBodyShape[] ReuseOrBuildShapes(ColliderEntry entry, ShapePlacement placement)
    {
        RigidBodyShape[]? spare = entry.Spare;
        entry.Spare = null;
        if (spare is { Length: > 0 })
        {
            entry.Shapes = spare;
            if (entry.Collider.TryUpdateShapes(entry, placement))
            {
                return spare;
            }
        }
        return BuildShapes(entry, placement);
    }

    private static void RemoveShapesFrom(RigidBody body, RigidBodyShape[] shapes)
    {
        // Jitter finds a shape by a linear search of the body's list; a level destroyed whole goes
        // oldest collider first, so its shapes are found near the front of the shared body's list.
        for (int i = shapes.Length - 1; i >= 0; i--)
        {
            body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>
    /// Places a collider on the shared static body anew. The shapes leave the body and come back,
    /// so the world's tree holds their new boxes: a static body's shapes are not refreshed by steps.
    /// </summary>
    private void ReplaceShared(ColliderEntry entry, ShapePlacement placement)
    {
        // A primitive that moves (a walking guard's volume, a swinging lamp's pool) is posed in
        // place and only its box in the tree is renewed: off the body and back on would search
        // the list of every static shape of the level, at every frame it moves.
        if (entry.Shapes.Length > 0 && entry.Collider.TryUpdateShapes(entry, placement))
        {
            DynamicTree tree = _world.DynamicTree;
            foreach (RigidBodyShape shape in entry.Shapes)
            {
                tree.Update(shape);
            }
            entry.Placement = placement;
            return;
        }
        RemoveShapesFrom(_sharedStatic, entry.Shapes);
        if (entry.Shapes.Length == 0 || !entry.Collider.TryUpdateShapes(entry, placement))
        {
            entry.Shapes = BuildShapes(entry, placement);
        }
        foreach (RigidBodyShape shape in entry.Shapes)
        {
            _sharedStatic.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        entry.Placement = placement;
    }

    private void Reshape(ColliderEntry entry, ShapePlacement placement)
    {
        if (entry.OnSharedStatic)
        {
            ReplaceShared(entry, placement);
            return;
        }
        if (entry.Shapes.Length == 0 || !entry.Collider.TryUpdateShapes(entry, placement))
        {
            RigidBody target = entry.JitterBody;
            foreach (RigidBodyShape shape in entry.Shapes)
            {
                target.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
            entry.Shapes = BuildShapes(entry, placement);
            foreach (RigidBodyShape shape in entry.Shapes)
            {
                target.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }
        entry.Placement = placement;
        if (entry.Body is { } body)
        {
            UpdateMass(body);
        }
    }

    private RigidBodyShape[] BuildShapes(ColliderEntry entry, ShapePlacement placement)
    {
        try
        {
            return entry.Collider.CreateShapes(entry, placement);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            // A broken mesh must not take the frame down: the collider stays, without a shape.
            _engine.Log.Error($"The {entry.Collider.GetType().Name} on '{entry.Object.Name}' has no shape: {ex.Message}");
            return Array.Empty<RigidBodyShape>();
        }
    }

    /// <summary>Where the collider's shapes sit in the frame of the Jitter body that carries them.</summary>
    private static ShapePlacement PlacementOf(ColliderEntry entry)
    {
        Transform t = entry.Transform;
        Vector3 scale = t.LossyScale;
        if (entry.Body is not { } body)
        {
            return entry.OnSharedStatic ? new ShapePlacement(t.Position, t.Rotation, scale) : ShapePlacement.Identity(scale);
        }
        Transform b = body.Transform;
        Quaternion inverse = Quaternion.Inverse(b.Rotation);
        Vector3 position = Vector3.Transform(t.Position - b.Position, inverse);
        Quaternion rotation = Quaternion.Normalize(inverse * t.Rotation);
        return new ShapePlacement(position, rotation, scale);
    }

    /// <summary>The nearest live body at or above <paramref name="t"/>.</summary>
    private static BodyEntry? FindBody(Transform t)
    {
        for (Transform? at = t; at is not null; at = at.Parent)
        {
            IReadOnlyList<Component> components = at.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is PhysicsBody { Entry: { IsRegistered: true } entry })
                {
                    return entry;
                }
            }
        }
        return null;
    }

    // ---- bodies --------------------------------------------------------------------------------

    internal void AddBody(PhysicsBody body)
    {
        if (body.Entry is { IsRegistered: true })
        {
            return;
        }
        RigidBody jitter = _world.CreateRigidBody();
        var entry = new BodyEntry(this, body, jitter, ++_nextBodyId) { IsRegistered = true };
        jitter.Tag = entry;
        jitter.Position = JitterMath.ToJ(entry.Transform.Position);
        jitter.Orientation = JitterMath.ToJ(entry.Transform.Rotation);
        jitter.AffectedByGravity = body.UseGravity;
        jitter.MotionType = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplyDamping(entry);
        body.Entry = entry;
        entry.ListIndex = _bodies.Count;
        _bodies.Add(entry);
        entry.Stamp = entry.Transform.ChangeStamp;
        entry.WrittenPosition = entry.Transform.Position;
        entry.WrittenRotation = entry.Transform.Rotation;
        UpdateMass(entry);

        // Colliders already live below the body join it (down to the next body), keeping their
        // contacts: they were the same volumes a moment ago.
        foreach (Collider collider in body.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (collider.Entry is { IsRegistered: true } ce && collider.CanJoinBody && ce.Body != entry && FindBody(ce.Transform) == entry)
            {
                Detach(ce);
                Attach(ce, entry);
            }
        }
        _jointsDirty = true;
    }

    // The colliders of a body being removed, kept from removal to removal.
    private readonly List<ColliderEntry> _leftByBody = new();

    internal void RemoveBody(PhysicsBody body)
    {
        BodyEntry? entry = body.Entry;
        if (entry is null || !entry.IsRegistered)
        {
            return;
        }
        entry.IsRegistered = false;
        body.Entry = null;
        List<ColliderEntry> colliders = _leftByBody;
        colliders.Clear();
        colliders.AddRange(entry.Colliders);
        foreach (ColliderEntry ce in colliders)
        {
            Detach(ce);
        }
        _world.Remove(entry.Jitter);
        RemoveAt(_bodies, entry.ListIndex, static (e, i) => e.ListIndex = i);
        foreach (ColliderEntry ce in colliders)
        {
            Collider collider = ce.Collider;
            if (collider.IsDestroyed || !collider.Enabled || !collider.SceneObject.ActiveInHierarchy)
            {
                // Going out with the body (its object deactivated or destroyed): built again as a
                // static volume only to be removed a moment later, it would cost shapes for nothing.
                Retire(ce);
                continue;
            }
            // A collider that stays live falls back to a body further up, or becomes static.
            Attach(ce, FindBody(ce.Transform));
        }
        colliders.Clear();
        _jointsDirty = true;
    }

    internal void OnMotionChanged(BodyEntry entry)
    {
        RigidBody jitter = entry.Jitter;
        if (entry.Body.IsKinematic)
        {
            jitter.MotionType = MotionType.Kinematic;
            // Jitter keeps a kinematic body's velocity and would move it by that velocity.
            jitter.Velocity = JVector.Zero;
            jitter.AngularVelocity = JVector.Zero;
            entry.PendingForce = Vector3.Zero;
        }
        else
        {
            jitter.MotionType = MotionType.Dynamic;
            jitter.SetActivationState(true);
        }
        UpdateMass(entry);
        _jointsDirty = true;
    }

    internal void OnMassChanged(BodyEntry entry) => UpdateMass(entry);

    internal void OnDampingChanged(BodyEntry entry) => ApplyDamping(entry);

    /// <summary>
    /// Jitter damps by a fraction per world step; the bodies say how much velocity fades per
    /// second, so the fraction follows from the length of a world step.
    /// </summary>
    private void ApplyDamping(BodyEntry entry)
    {
        float dt = _engine.Clock.FixedDeltaTime / Math.Max(1, WorldStepsPerStep);
        float linear = 1f - MathF.Exp(-entry.Body.Drag * dt);
        float angular = 1f - MathF.Exp(-entry.Body.AngularDrag * dt);
        entry.Jitter.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    /// <summary>Forces act over the whole step, so they go in as the impulse of the step.</summary>
    private void ApplyPendingForces(float seconds)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            BodyEntry body = _bodies[i];
            if (body.PendingForce == Vector3.Zero)
            {
                continue;
            }
            if (body.IsDynamic)
            {
                JVector impulse = JitterMath.ToJ(body.PendingForce * seconds);
                body.Jitter.ApplyImpulse(impulse, true);
            }
            body.PendingForce = Vector3.Zero;
        }
    }

    private void UpdateMass(BodyEntry entry)
    {
        try
        {
            entry.Jitter.SetMassInertia(entry.Body.Mass);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            // Only shapes without volume get here; the body keeps the mass it had.
            _engine.Log.Warning($"The body on '{entry.Object.Name}' keeps its previous mass: {ex.Message}");
        }
    }

    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>Removes by swapping the last element in, so removal is O(1); <paramref name="reindex"/> fixes the moved one.</summary>
    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> reindex)
    {
        int last = list.Count - 1;
        if (index < last)
        {
            T moved = list[last];
            list[index] = moved;
            reindex(moved, index);
        }
        list.RemoveAt(last);
    }

    private bool LayersMeet(int a, int b) => _engine.Settings.LayersMeet(a, b);

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Keeps Jitter from making contacts that our rules forbid: triggers, layers kept apart, joined limbs.</summary>
    private sealed class ContactFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;

        public ContactFilter(PhysicsWorld owner)
        {
            _owner = owner;
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
            {
                return true;
            }
            ColliderEntry ea = a.Entry;
            ColliderEntry eb = b.Entry;
            if (ea.IsTrigger || eb.IsTrigger || !_owner.LayersMeet(ea.Layer, eb.Layer))
            {
                return false;
            }
            return ea.Body is not { } ba || eb.Body is not { } bb || !_owner._joined.Contains(PairKey(ba.Id, bb.Id));
        }
    }
}
