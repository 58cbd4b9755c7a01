namespace Orvane.PrototypeTemplate;

/// <summary>
/// Recycles copies of one model object: <see cref="Pick"/> hands out an active copy,
/// <see cref="Return"/> takes it back inactive. Main thread.
/// </summary>
public interface IPool<T>
    where T : class
{
    /// <summary>Raised with each instance handed out by <see cref="Pick"/>.</summary>
    event Action<T>? OnObjectPicked;

    /// <summary>Raised with each instance taken back.</summary>
    event Action<T>? OnObjectReturned;

    /// <summary>The object copies are made from.</summary>
    T Model { get; }

    /// <summary>How many copies are made in advance by <see cref="Init"/>.</summary>
    int NumberToInstantiate { get; }

    /// <summary>Makes the holders and the copies made in advance; fails when already initialised.</summary>
    void Init();

    /// <summary>The instance that waited longest, or a new copy; active, under the picked holder.</summary>
    T Pick();

    /// <summary>Takes an instance back (once: a second return does nothing); inactive, under the in-pool holder.</summary>
    void Return(T instance);

    /// <summary>Returns the instance after <paramref name="delay"/> seconds of game time, on the host's routines.</summary>
    void ReturnDelayed(T instance, float delay);

    /// <summary>Returns every handed-out instance, last handed out first.</summary>
    void ReturnAll();

    /// <summary>Returns everything, destroys the holders with every copy, and leaves the pool not initialised.</summary>
    void Clear();
}
