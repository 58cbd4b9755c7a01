using System.Buffers;
using Snowdrift.Platform.Physics;

namespace Snowdrift.Platform.Scenes;

/// <summary>
/// Runs the components' hooks: creation, activation and deactivation as objects change,
/// the first-frame, per-frame, late and physics-step hooks in creation order, trigger
/// contacts, removal and quit. Every hook call is guarded: an exception is logged with the
/// object's name and the frame goes on.
/// </summary>
internal sealed class Lifecycle
{
    private const HookMask WaitsForStart = HookMask.FirstFrame | HookMask.Frame | HookMask.LateFrame | HookMask.PhysicsStep;

    private readonly Engine _engine;
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _frame = new();
    private readonly List<Component> _late = new();
    private readonly List<Component> _physics = new();
    private readonly List<Component> _quit = new();
    private readonly List<SceneObject> _buildRoots = new();
    private int _buildDepth;
    private long _sequence;
    private bool _needsCompaction;

    public Lifecycle(Engine engine)
    {
        _engine = engine;
    }

    public bool IsBuilding => _buildDepth > 0;

    // ---- building ------------------------------------------------------------------------------

    /// <summary>Starts a build: creation steps wait until the outermost build ends.</summary>
    public void BeginBuild()
    {
        _buildDepth++;
        _engine.FrameStages.NotePlacement();
    }

    /// <summary>Remembers the root of a tree made during a build, to wake it when the build ends.</summary>
    public void AddBuildRoot(SceneObject root)
    {
        if (_buildDepth > 0)
        {
            _buildRoots.Add(root);
        }
    }

    /// <summary>Ends a build; the outermost one runs the creation steps of every tree built, pre-order.</summary>
    public void EndBuild()
    {
        if (_buildDepth == 0)
        {
            throw new InvalidOperationException("EndBuild without BeginBuild.");
        }
        _buildDepth--;
        if (_buildDepth > 0)
        {
            return;
        }
        SceneObject[] roots = _buildRoots.ToArray();
        _buildRoots.Clear();
        foreach (SceneObject root in roots)
        {
            if (root.IsAlive() && root.ActiveInHierarchy)
            {
                ActivateTree(root);
            }
        }
    }

    // ---- structure changes -------------------------------------------------------------------

    public void OnComponentAttached(Component c)
    {
        c.Hooks = HookDetector.For(c.GetType());
        if (_buildDepth > 0)
        {
            return;
        }
        if (c.SceneObject.ActiveInHierarchy)
        {
            Wake(c);
        }
    }

    /// <summary>The object became active in the hierarchy: wake its tree, parent before children.</summary>
    public void ActivateTree(SceneObject obj)
    {
        if (_buildDepth > 0)
        {
            return;
        }
        if (!obj.IsAlive() || !obj.ActiveInHierarchy)
        {
            return;
        }
        IReadOnlyList<Component> components = obj.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsDestroyed && obj.ActiveInHierarchy)
            {
                Wake(c);
            }
        }
        if (obj.Transform.ChildCount == 0)
        {
            return;
        }
        Transform[] children = SnapshotChildren(obj.Transform, out int childCount);
        try
        {
            for (int i = 0; i < childCount; i++)
            {
                Transform child = children[i];
                if (ReferenceEquals(child.Parent, obj.Transform))
                {
                    ActivateTree(child.SceneObject);
                }
            }
        }
        finally
        {
            ReturnSnapshot(children, childCount);
        }
    }

    /// <summary>The object stopped being active in the hierarchy: deactivate its tree and end its routines.</summary>
    public void DeactivateTree(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            c.StopAllRoutines();
            if (c.Live)
            {
                MakeNotLive(c);
            }
        }
        if (obj.Transform.ChildCount == 0)
        {
            return;
        }
        Transform[] children = SnapshotChildren(obj.Transform, out int childCount);
        try
        {
            for (int i = 0; i < childCount; i++)
            {
                Transform child = children[i];
                if (child.SceneObject.ActiveSelf)
                {
                    DeactivateTree(child.SceneObject);
                }
            }
        }
        finally
        {
            ReturnSnapshot(children, childCount);
        }
    }

    // The children as they are now, in a pooled array: a woken component may reparent or add
    // children while the walk goes on, and objects switched on and off in play (coins, pickups)
    // must not make a new array each time.
    private static Transform[] SnapshotChildren(Transform parent, out int count)
    {
        count = parent.ChildCount;
        Transform[] children = ArrayPool<Transform>.Shared.Rent(count);
        for (int i = 0; i < count; i++)
        {
            children[i] = parent.GetChild(i);
        }
        return children;
    }

    private static void ReturnSnapshot(Transform[] children, int count)
    {
        Array.Clear(children, 0, count);
        ArrayPool<Transform>.Shared.Return(children);
    }

    public void OnEnabledChanged(Component c)
    {
        if (_buildDepth > 0 || c.IsDestroyed)
        {
            return;
        }
        if (c.Enabled)
        {
            if (c.SceneObject.ActiveInHierarchy)
            {
                Wake(c);
            }
        }
        else if (c.Live)
        {
            MakeNotLive(c);
        }
    }

    private void Wake(Component c)
    {
        if (!c.Created)
        {
            c.Created = true;
            c.CreationSequence = ++_sequence;
            Register(c);
            try
            {
                c.OnCreated();
            }
            catch (Exception ex)
            {
                Report(c, "OnCreated", ex);
            }
        }
        if (!c.IsDestroyed && !c.Live && c.Enabled && c.SceneObject.ActiveInHierarchy)
        {
            MakeLive(c);
        }
    }

    private void MakeLive(Component c)
    {
        c.Live = true;
        if (!c.Started && !c.StartQueued)
        {
            if ((c.Hooks & WaitsForStart) == 0)
            {
                // Nothing of it runs in the frame's phases, so nothing can tell when it starts:
                // a level of a thousand colliders then adds nothing to the start queue.
                c.Started = true;
            }
            else
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
        }
        c.RaiseLiveChanged(true);
        try
        {
            c.OnActivated();
        }
        catch (Exception ex)
        {
            Report(c, "OnActivated", ex);
        }
    }

    private void MakeNotLive(Component c)
    {
        c.Live = false;
        c.RaiseLiveChanged(false);
        try
        {
            c.OnDeactivated();
        }
        catch (Exception ex)
        {
            Report(c, "OnDeactivated", ex);
        }
    }

    private void Register(Component c)
    {
        HookMask hooks = c.Hooks;
        if ((hooks & HookMask.Frame) != 0)
        {
            _frame.Add(c);
        }
        if ((hooks & HookMask.LateFrame) != 0)
        {
            _late.Add(c);
        }
        if ((hooks & HookMask.PhysicsStep) != 0)
        {
            _physics.Add(c);
        }
        if ((hooks & HookMask.Quit) != 0)
        {
            _quit.Add(c);
        }
    }

    // ---- destruction ---------------------------------------------------------------------------

    public void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        var order = new List<SceneObject>();
        Collect(obj, order);
        // Deactivate first (parent before children), then remove, so that removal hooks see a
        // quiet tree.
        foreach (SceneObject o in order)
        {
            foreach (Component c in o.Components.ToArray())
            {
                if (!c.IsDestroyed)
                {
                    c.StopAllRoutines();
                    if (c.Live)
                    {
                        MakeNotLive(c);
                    }
                }
            }
        }
        foreach (SceneObject o in order)
        {
            o.IsDestroyed = true;
            foreach (Component c in o.Components.ToArray())
            {
                FinishComponent(c);
            }
        }
        obj.Transform.DetachForDestroy();
        obj.RemoveFromRoots();
        _engine.OnObjectDestroyed(obj);
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        c.StopAllRoutines();
        if (c.Live)
        {
            MakeNotLive(c);
        }
        FinishComponent(c);
        c.SceneObject.RemoveComponentEntry(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        c.StopAllRoutines();
        bool created = c.Created;
        c.IsDestroyed = true;
        c.Live = false;
        _needsCompaction = true;
        if (created)
        {
            try
            {
                c.OnRemoved();
            }
            catch (Exception ex)
            {
                Report(c, "OnRemoved", ex);
            }
        }
        c.StopAllRoutines();
        c.ReleaseEngineSubscriptions();
        c.RaiseEngineRemoved();
    }

    private static void Collect(SceneObject obj, List<SceneObject> order)
    {
        order.Add(obj);
        foreach (Transform child in obj.Transform.Children)
        {
            Collect(child.SceneObject, order);
        }
    }

    // ---- frame hooks -------------------------------------------------------------------------

    /// <summary>Runs OnFirstFrame for components that became live before this point, in creation order.</summary>
    public void RunFirstFrames()
    {
        int count = _startQueue.Count;
        if (count == 0)
        {
            return;
        }
        if (count > 1)
        {
            _startQueue.Sort(0, count, CreationOrder.Instance);
        }
        for (int i = 0; i < count; i++)
        {
            Component c = _startQueue[i];
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started || !c.Live)
            {
                // Not live any more: it queues again when it becomes live.
                continue;
            }
            c.Started = true;
            try
            {
                c.OnFirstFrame();
            }
            catch (Exception ex)
            {
                Report(c, "OnFirstFrame", ex);
            }
        }
        _startQueue.RemoveRange(0, count);
    }

    public void RunFrame() => RunList(_frame, HookMask.Frame);

    public void RunLateFrame() => RunList(_late, HookMask.LateFrame);

    public void RunPhysicsStep() => RunList(_physics, HookMask.PhysicsStep);

    private void RunList(List<Component> list, HookMask hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = list[i];
            if (!c.Live || !c.Started || c.IsDestroyed)
            {
                continue;
            }
            try
            {
                switch (hook)
                {
                    case HookMask.Frame:
                        c.OnFrame();
                        break;
                    case HookMask.LateFrame:
                        c.OnLateFrame();
                        break;
                    case HookMask.PhysicsStep:
                        c.OnPhysicsStep();
                        break;
                }
            }
            catch (Exception ex)
            {
                Report(c, hook switch { HookMask.Frame => "OnFrame", HookMask.LateFrame => "OnLateFrame", _ => "OnPhysicsStep" }, ex);
            }
        }
    }

    /// <summary>
    /// Delivers a trigger contact to every live component of <paramref name="receiver"/>.
    /// Components that do not handle triggers are skipped without a call.
    /// </summary>
    public void DeliverTrigger(SceneObject receiver, Collider other, bool begin)
    {
        IReadOnlyList<Component> components = receiver.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            Component c = components[i];
            if ((c.Hooks & HookMask.Trigger) == 0 || c.IsDestroyed || !c.Live)
            {
                continue;
            }
            try
            {
                if (begin)
                {
                    c.OnTriggerBegin(other);
                }
                else
                {
                    c.OnTriggerEnd(other);
                }
            }
            catch (Exception ex)
            {
                Report(c, begin ? "OnTriggerBegin" : "OnTriggerEnd", ex);
            }
        }
    }

    /// <summary>Runs OnQuit of every created component that handles it, in creation order.</summary>
    public void RunQuit()
    {
        foreach (Component c in _quit.ToArray())
        {
            if (c.IsDestroyed || !c.Created)
            {
                continue;
            }
            try
            {
                c.OnQuit();
            }
            catch (Exception ex)
            {
                Report(c, "OnQuit", ex);
            }
        }
    }

    /// <summary>Drops destroyed components from the hook lists (end of frame, never while iterating).</summary>
    public void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }
        _frame.RemoveAll(static c => c.IsDestroyed);
        _late.RemoveAll(static c => c.IsDestroyed);
        _physics.RemoveAll(static c => c.IsDestroyed);
        _quit.RemoveAll(static c => c.IsDestroyed);
        _needsCompaction = false;
    }

    public void Report(Component c, string hook, Exception ex)
    {
        string name = c.SceneObjectOrNull?.Name ?? "?";
        _engine.Log.Error($"{c.GetType().Name}.{hook} on '{name}' threw: {ex}");
    }

    private sealed class CreationOrder : IComparer<Component>
    {
        public static readonly CreationOrder Instance = new();

        public int Compare(Component? x, Component? y) => x!.CreationSequence.CompareTo(y!.CreationSequence);
    }
}
