using System.Collections;
using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// A pool of copies of a model's scene object. <typeparamref name="T"/> is what the pool hands
/// out: <see cref="Transform"/>, <see cref="SceneObject"/>, or a kind of component found on each
/// copy. Copies live under a holder "&lt;model&gt; Pool" made under the host's object, with the
/// children "Picked &lt;model&gt;" (handed out, active) and "In Pool &lt;model&gt;" (waiting, inactive).
/// Main thread.
/// </summary>
public sealed class PoolImpl<T> : IPool<T>
    where T : class
{
    private readonly Component _parent;
    private readonly IObjectTemplate? _template;
    private readonly Queue<T> _pool = new();
    private readonly List<T> _picked = new();
    private SceneObject? _poolParent;
    private SceneObject? _pickedParent;
    private SceneObject? _inPoolParent;
    private bool _isInit;

    /// <summary>
    /// A pool of copies of <paramref name="model"/> hosted by <paramref name="parent"/> (owner of
    /// the holders, host of delayed returns); initialises it at once.
    /// </summary>
    /// <exception cref="ArgumentException"><typeparamref name="T"/> is not a transform, a scene object or a component.</exception>
    public PoolImpl(T model, int numberToInstantiate, Component parent)
    {
        Precondition.CheckNotNull(model);
        Precondition.CheckNotNull(parent);
        if (model is not (Transform or SceneObject or Component))
        {
            throw new ArgumentException($"A pool hands out transforms, scene objects or components, not {typeof(T).Name}.", nameof(model));
        }
        Model = model;
        NumberToInstantiate = numberToInstantiate;
        _parent = parent;
        Init();
    }

    /// <summary>
    /// A pool of copies built from an object template (a content file): each copy is a fresh
    /// clone of <paramref name="template"/>, and <typeparamref name="T"/> is the transform, the
    /// scene object or a kind of component of the copy. The model is a first copy, made now and
    /// kept inactive under the holder, so <see cref="Model"/> names what the pool hands out.
    /// </summary>
    /// <exception cref="ArgumentException"><typeparamref name="T"/> is not a transform, a scene object or a component the template carries.</exception>
    public PoolImpl(IObjectTemplate template, int numberToInstantiate, Component parent)
    {
        Precondition.CheckNotNull(template);
        Precondition.CheckNotNull(parent);
        _parent = parent;
        _template = template;
        NumberToInstantiate = numberToInstantiate;
        SceneObject model = parent.Engine.Clone(template, parent.Transform);
        model.Name = template.Name;
        model.SetActive(false);
        Model = Pick(model) ?? throw new ArgumentException($"The template '{template.Name}' has no {typeof(T).Name}.", nameof(template));
        Init();
        // The model sits with the copies so that clearing the pool takes it too.
        model.Transform.SetParent(_poolParent!.Transform, keepWorldPose: false);
    }

    public event Action<T>? OnObjectPicked;

    public event Action<T>? OnObjectReturned;

    public T Model { get; }

    public int NumberToInstantiate { get; }

    /// <summary>The instances handed out, in the order they were handed out.</summary>
    public IReadOnlyList<T> Picked => _picked;

    /// <summary>How many instances wait in the pool.</summary>
    public int WaitingCount => _pool.Count;

    /// <summary>The holder of the copies (null while not initialised).</summary>
    public SceneObject? PoolParent => _poolParent;

    /// <exception cref="InvalidOperationException">The pool is already initialised.</exception>
    public void Init()
    {
        if (_isInit)
        {
            throw new InvalidOperationException($"{typeof(T).Name} Pool is already Init");
        }
        string modelName = ObjectOf(Model).Name;
        var engine = _parent.Engine;
        _poolParent = engine.CreateObject(modelName + " Pool", _parent.Transform);
        _pickedParent = engine.CreateObject("Picked " + modelName, _poolParent.Transform);
        _inPoolParent = engine.CreateObject("In Pool " + modelName, _poolParent.Transform);
        _pool.Clear();
        _picked.Clear();
        _isInit = true;

        // Take them all before putting any back, or every take would find the one just returned.
        var made = new T[Math.Max(0, NumberToInstantiate)];
        for (int i = 0; i < made.Length; i++)
        {
            made[i] = Take();
        }
        foreach (T instance in made)
        {
            PutBack(instance);
        }
    }

    /// <summary>
    /// Makes the pool hold at least <paramref name="count"/> copies, made now (call it where content
    /// is placed, a level's build) and waiting, with room in its lists and holders for all of them
    /// and for <paramref name="count"/> more children of <paramref name="alsoParentedUnder"/>, where
    /// picked copies go for a while: picking and returning that many then allocates nothing.
    /// </summary>
    public void Reserve(int count, Transform? alsoParentedUnder = null)
    {
        if (!_isInit)
        {
            Init();
        }
        while (_pool.Count + _picked.Count < count)
        {
            PutBack(CreateCopy());
        }
        int total = _pool.Count + _picked.Count;
        _pool.EnsureCapacity(total);
        _picked.EnsureCapacity(total);
        _pickedParent!.Transform.EnsureChildCapacity(total);
        _inPoolParent!.Transform.EnsureChildCapacity(total + 1);
        alsoParentedUnder?.EnsureChildCapacity(alsoParentedUnder.ChildCount + count);
    }

    public T Pick()
    {
        T instance = Take();
        OnObjectPicked?.Invoke(instance);
        return instance;
    }

    public void Return(T instance)
    {
        Precondition.CheckNotNull(instance);
        if (PutBack(instance))
        {
            OnObjectReturned?.Invoke(instance);
        }
    }

    /// <summary>
    /// Returns the instance after <paramref name="delay"/> seconds of game time. An instance that
    /// waits in the pool already is left alone; one destroyed before the delay ends (by
    /// <see cref="Clear"/>, a scene load) is skipped. Nothing happens while the host's object is inactive.
    /// </summary>
    public void ReturnDelayed(T instance, float delay)
    {
        Precondition.CheckNotNull(instance);
        if (_pool.Contains(instance))
        {
            return;
        }
        _parent.StartRoutine(ReturnAfter(instance, delay));
    }

    public void ReturnAll()
    {
        T[] picked = _picked.ToArray();
        for (int i = picked.Length - 1; i >= 0; i--)
        {
            Return(picked[i]);
        }
    }

    public void Clear()
    {
        ReturnAll();
        _parent.Engine.Destroy(_poolParent);
        _poolParent = null;
        _pickedParent = null;
        _inPoolParent = null;
        _pool.Clear();
        _picked.Clear();
        _isInit = false;
    }

    private IEnumerator ReturnAfter(T instance, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (IsAlive(instance))
        {
            Return(instance);
        }
    }

    private T Take()
    {
        if (!_isInit)
        {
            Init();
        }
        T? instance = null;
        while (instance is null && _pool.Count > 0)
        {
            T waiting = _pool.Dequeue();
            // Something outside the pool may have destroyed a waiting copy: never hand it out.
            if (IsAlive(waiting))
            {
                instance = waiting;
            }
        }
        instance ??= CreateCopy();
        _picked.Add(instance);
        SceneObject obj = ObjectOf(instance);
        obj.Transform.SetParent(_pickedParent!.Transform, keepWorldPose: true);
        obj.SetActive(true);
        return instance;
    }

    private bool PutBack(T instance)
    {
        if (_pool.Contains(instance))
        {
            return false;
        }
        if (!IsAlive(instance))
        {
            // A destroyed copy cannot be handed out again; it only leaves the picked list.
            _picked.Remove(instance);
            return false;
        }
        if (!_isInit)
        {
            Init();
        }
        _pool.Enqueue(instance);
        _picked.Remove(instance);
        SceneObject obj = ObjectOf(instance);
        obj.Transform.SetParent(_inPoolParent!.Transform, keepWorldPose: true);
        obj.SetActive(false);
        return true;
    }

    private static T? Pick(SceneObject copy)
    {
        if (typeof(T) == typeof(Transform))
        {
            return (T)(object)copy.Transform;
        }
        if (typeof(T) == typeof(SceneObject))
        {
            return (T)(object)copy;
        }
        return copy.GetComponent(typeof(T)) as T;
    }

    private T CreateCopy()
    {
        SceneObject original = ObjectOf(Model);
        SceneObject copy = _template is not null ? _parent.Engine.Clone(_template) : _parent.Engine.Clone(original);
        copy.Name = original.Name + " instance";
        return Model switch
        {
            Transform => (T)(object)copy.Transform,
            SceneObject => (T)(object)copy,
            _ => copy.GetComponent(Model.GetType()) as T
                ?? throw new InvalidOperationException($"The copy of '{original.Name}' has no {Model.GetType().Name}."),
        };
    }

    private static SceneObject ObjectOf(T item) => item switch
    {
        Transform transform => transform.SceneObject,
        SceneObject obj => obj,
        Component component => component.SceneObject,
        _ => throw new ArgumentException($"A pool hands out transforms, scene objects or components, not {item.GetType().Name}."),
    };

    private static bool IsAlive(T item) => item switch
    {
        Transform transform => transform.IsAlive(),
        SceneObject obj => obj.IsAlive(),
        Component component => component.IsAlive(),
        _ => false,
    };
}
