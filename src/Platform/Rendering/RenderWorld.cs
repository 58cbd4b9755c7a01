using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// What one engine draws: the live cameras, lights, renderers, 3D texts, particle systems and
/// trails (each listed while it is enabled on an active object), and the render settings. Cameras
/// keep the order in which they became live; the other lists are in no particular order (the
/// backend sorts what it draws), so that thousands of objects come and go in constant time. The
/// backend reads these lists every frame instead of walking the scene; the effects system
/// advances the particle systems and trails. Main thread only; the lists change only in the
/// engine's hooks, never during the effects and render phases.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> _cameras = new();
    private readonly LiveSet<Light> _lights = new();
    private readonly LiveSet<Renderer> _renderers = new();
    private readonly LiveSet<TextMesh> _texts = new();
    private readonly LiveSet<ParticleSystem> _particleSystems = new();
    private readonly LiveSet<TrailRenderer> _trails = new();
    private uint _seeds = 0x9E3779B9u;

    private RenderWorld()
    {
    }

    /// <summary>The render world of <paramref name="engine"/> (made on first use).</summary>
    public static RenderWorld Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        RenderWorld? world = engine.Services.Get<RenderWorld>();
        if (world is null)
        {
            world = new RenderWorld();
            engine.Services.Set(world);
        }
        return world;
    }

    /// <summary>The render settings.</summary>
    public RenderSettings Settings { get; } = new();

    /// <summary>Live cameras.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Live lights.</summary>
    public IReadOnlyList<Light> Lights => _lights.Items;

    /// <summary>Live renderers of every kind (mesh, skinned mesh, sprite, trail).</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers.Items;

    /// <summary>Live 3D texts.</summary>
    public IReadOnlyList<TextMesh> Texts => _texts.Items;

    /// <summary>Live particle systems.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems.Items;

    /// <summary>Live trails (also listed among <see cref="Renderers"/>).</summary>
    public IReadOnlyList<TrailRenderer> Trails => _trails.Items;

    /// <summary>
    /// The main camera: the first live camera marked <see cref="Camera.IsMain"/>, else the first
    /// live camera whose object is tagged "MainCamera"; null when there is none.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (Camera c in _cameras)
            {
                if (c.IsMain)
                {
                    return c;
                }
            }
            foreach (Camera c in _cameras)
            {
                if (c.CompareTag(Tags.MainCamera))
                {
                    return c;
                }
            }
            return null;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the live cameras in draw order (lower <see cref="Camera.Depth"/> first; ties in list order).</summary>
    public void GetCamerasInDrawOrder(List<Camera> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(_cameras);
        // Insertion sort: stable, allocation-free, and there are a handful of cameras.
        for (int i = 1; i < into.Count; i++)
        {
            Camera c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    // Effects seed themselves from the engine, in the order they first need a number, so a scene
    // played twice looks the same.
    internal uint NextSeed()
    {
        _seeds = (_seeds * 1_664_525u) + 1_013_904_223u;
        return _seeds == 0 ? 1u : _seeds;
    }

    internal void Set(Camera c, bool live) => Toggle(_cameras, c, live);

    internal void Set(Light l, bool live) => _lights.Set(l, live);

    internal void Set(Renderer r, bool live)
    {
        _renderers.Set(r, live);
        if (r is TrailRenderer t)
        {
            _trails.Set(t, live);
        }
    }

    internal void Set(TextMesh t, bool live) => _texts.Set(t, live);

    internal void Set(ParticleSystem p, bool live) => _particleSystems.Set(p, live);

    private static void Toggle<T>(List<T> list, T item, bool live) where T : class
    {
        if (live)
        {
            if (!list.Contains(item))
            {
                list.Add(item);
            }
        }
        else
        {
            list.Remove(item);
        }
    }
}
