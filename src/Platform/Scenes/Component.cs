using System.Collections;
using Snowdrift.Platform.Diagnostics;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Platform.Scenes;

/// <summary>
/// A behaviour attached to a scene object. Override the hooks you need; the engine calls them on
/// the main thread in the frame order of <see cref="Engine"/>:
/// <c>OnCreated</c> once when the object is first active (at once on creation, or on first activation),
/// <c>OnActivated</c>/<c>OnDeactivated</c> when the component starts or stops being live
/// (enabled on an object active in the hierarchy), <c>OnFirstFrame</c> before its first frame,
/// <c>OnFrame</c> every frame, <c>OnLateFrame</c> after the frame's tweens, routines and agents,
/// <c>OnPhysicsStep</c> after each fixed physics step, trigger contacts, <c>OnRemoved</c> when
/// destroyed, <c>OnQuit</c> when the application quits.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;
    private List<Routine>? _routines;
    private List<Action>? _engineSubscriptions;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    internal SceneObject? SceneObjectOrNull => _sceneObject;

    /// <summary>The engine of the object.</summary>
    public Engine Engine => SceneObject.Engine;

    /// <summary>The object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The object's name.</summary>
    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    /// <summary>The object's tag.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>Whether the object carries the tag.</summary>
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>The engine's clock.</summary>
    public Clock Time => Engine.Clock;

    /// <summary>This frame's input.</summary>
    public InputState Input => Engine.Input;

    /// <summary>The engine's tweens.</summary>
    public TweenEngine Tweens => Engine.Tweens;

    /// <summary>The engine's shared random generator.</summary>
    public SharedRandom Random => Engine.Random;

    /// <summary>The engine's log.</summary>
    public Log Log => Engine.Log;

    /// <summary>
    /// The enabled flag. Disabling a live component runs <c>OnDeactivated</c> and stops its
    /// per-frame hooks; its routines go on (only deactivating the object stops them).
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (_sceneObject is not null && !IsDestroyed)
            {
                Engine.Lifecycle.OnEnabledChanged(this);
            }
        }
    }

    /// <summary>True once destroyed (or when its object was destroyed).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject is not null && _sceneObject.ActiveInHierarchy;

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool Live { get; set; }
    internal bool StartQueued { get; set; }
    internal long CreationSequence { get; set; }
    internal HookMask Hooks { get; set; }

    internal void Bind(SceneObject owner) => _sceneObject = owner;

    // ---- hooks -------------------------------------------------------------------------------

    /// <summary>The creation step: once, when the object is first active in the hierarchy.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Runs when the component becomes live (enabled on an active object).</summary>
    protected internal virtual void OnActivated()
    {
    }

    /// <summary>Runs when the component stops being live.</summary>
    protected internal virtual void OnDeactivated()
    {
    }

    /// <summary>Once, before the component's first frame.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Every frame while live.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Every frame while live, after tweens, routines and navigation agents.</summary>
    protected internal virtual void OnLateFrame()
    {
    }

    /// <summary>After each fixed physics step while live.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>A trigger contact began between a collider of this object and <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerBegin(Collider other)
    {
    }

    /// <summary>A trigger contact ended.</summary>
    protected internal virtual void OnTriggerEnd(Collider other)
    {
    }

    /// <summary>When the component is destroyed (only if its creation step ran).</summary>
    protected internal virtual void OnRemoved()
    {
    }

    /// <summary>When the application quits, before the scene is torn down.</summary>
    protected internal virtual void OnQuit()
    {
    }

    /// <summary>Engine components (colliders, lights, graphics) register with their systems here.</summary>
    private protected virtual void OnLiveChanged(bool live)
    {
    }

    /// <summary>Engine components release what they registered when destroyed.</summary>
    private protected virtual void OnEngineRemoved()
    {
    }

    internal void RaiseLiveChanged(bool live) => OnLiveChanged(live);

    internal void RaiseEngineRemoved() => OnEngineRemoved();

    // ---- routines ----------------------------------------------------------------------------

    /// <summary>
    /// Starts a routine hosted by this component and runs its first step at once. On an object
    /// that is not active the routine does not start: a warning is logged and a finished handle
    /// returned.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Engine.Log.Warning($"Routine '{routine.GetType().Name}' not started: object '{(_sceneObject?.Name ?? "?")}' is not active.");
            return Routine.Finished;
        }
        var handle = new Routine(this, routine);
        (_routines ??= new List<Routine>()).Add(handle);
        Engine.Routines.Start(handle);
        return handle;
    }

    /// <summary>
    /// Makes a routine handle that is not running yet, for a routine started again and again (at
    /// every level, say) without making anything each time: start it with
    /// <see cref="StartRoutine(Routine)"/>. Its body is rewound with <see cref="IEnumerator.Reset"/>
    /// before every run, so it must be an enumerator that can be reset (an iterator method's
    /// cannot).
    /// </summary>
    public Routine KeepRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        // The host's list of running routines is made now too, so that the first start, at an
        // event, makes nothing.
        _routines ??= new List<Routine>(1);
        return new Routine(this, body, kept: true);
    }

    /// <summary>
    /// Runs a handle from <see cref="KeepRoutine"/> from its start, stopping its current run if
    /// there is one, and runs its first step at once. On an object that is not active it does not
    /// start: a warning is logged and the handle stays finished.
    /// </summary>
    public Routine StartRoutine(Routine kept)
    {
        ArgumentNullException.ThrowIfNull(kept);
        if (!kept.IsKept || kept.Host != this)
        {
            throw new ArgumentException("Only a routine kept by this component can be started again.", nameof(kept));
        }
        kept.Stop();
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Engine.Log.Warning($"Routine '{kept.BodyName}' not started: object '{(_sceneObject?.Name ?? "?")}' is not active.");
            return kept;
        }
        kept.Rewind();
        (_routines ??= new List<Routine>()).Add(kept);
        Engine.Routines.Start(kept);
        return kept;
    }

    /// <summary>Stops a routine of this component; a finished or null handle does nothing.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.IsFinished)
        {
            return;
        }
        routine.Stop();
    }

    /// <summary>Stops every routine this component hosts.</summary>
    public void StopAllRoutines()
    {
        if (_routines is null)
        {
            return;
        }
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            _routines[i].Stop();
        }
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    /// <summary>
    /// Remembers how to undo a subscription to an engine service, so that destroying the
    /// component removes it.
    /// </summary>
    public void AddEngineSubscription(Action unsubscribe)
    {
        ArgumentNullException.ThrowIfNull(unsubscribe);
        (_engineSubscriptions ??= new List<Action>()).Add(unsubscribe);
    }

    internal void ReleaseEngineSubscriptions()
    {
        if (_engineSubscriptions is null)
        {
            return;
        }
        foreach (Action a in _engineSubscriptions)
        {
            a();
        }
        _engineSubscriptions = null;
    }

    // ---- shortcuts ---------------------------------------------------------------------------

    /// <summary>The first component of a kind on this object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Finds a component of a kind on this object.</summary>
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    /// <summary>All components of a kind on this object.</summary>
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    /// <summary>The first component of a kind on this object or below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>All components of a kind on this object and below it.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The first component of a kind on this object or above it.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Creates an empty object, under <paramref name="parent"/> or at the active scene's roots.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => Engine.CreateObject(name, parent);

    /// <summary>Clones an object template (or a live object) under a parent.</summary>
    public SceneObject Clone(IObjectTemplate template, Transform? parent = null) => Engine.Clone(template, parent);

    /// <summary>Destroys an object (and its children) at once.</summary>
    public void Destroy(SceneObject? obj) => Engine.Destroy(obj);

    /// <summary>Destroys a single component at once.</summary>
    public void Destroy(Component? component) => Engine.Destroy(component);

    /// <summary>Destroys an object at the end of the frame.</summary>
    public void DestroyAtEndOfFrame(SceneObject? obj) => Engine.DestroyAtEndOfFrame(obj);

    /// <summary>The first live component of a kind in the loaded scenes.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class => Engine.FindFirst<T>(includeInactive);

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} on {(_sceneObject?.Name ?? "nothing")}";
}
