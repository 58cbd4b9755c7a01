using System.Numerics;
using Snowdrift.Platform.Rendering;
using EngineColor = Snowdrift.Platform.Mathematics.Color;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// What the drawing reads of each material (its kind, colour, emission, tiling and main
/// texture), read by name once per version of the material rather than by name on every draw.
/// A material not drawn for a while is forgotten. Built without the GPU; main thread only.
/// </summary>
internal sealed class MaterialSurfaces
{
    // A material not drawn for this many frames is forgotten (levels rebuild their own copies).
    private const int IdleFrames = 600;
    private const int SweepEvery = 120;

    private static readonly Vector4 s_noTiling = new(1f, 1f, 0f, 0f);

    private readonly Dictionary<Material, Surface> _surfaces = new(ReferenceEqualityComparer.Instance);
    // Room up front: the first sweep that finds idle entries comes in the middle of play.
    private readonly List<Material> _idle = new(64);
    private long _frame;

    /// <summary>What a draw without a material uses: the default white lit surface.</summary>
    public static Surface Default { get; } = new();

    /// <summary>Materials remembered now.</summary>
    public int Count => _surfaces.Count;

    /// <summary>Starts a frame: every so often, forgets the materials not drawn for a while.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % SweepEvery != 0)
        {
            return;
        }
        foreach (KeyValuePair<Material, Surface> pair in _surfaces)
        {
            if (_frame - pair.Value.LastUsed > IdleFrames)
            {
                _idle.Add(pair.Key);
            }
        }
        foreach (Material m in _idle)
        {
            _surfaces.Remove(m);
        }
        _idle.Clear();
    }

    /// <summary>Materials read for the first time so far (the frame report counts such frames apart).</summary>
    public long FirstCopies { get; private set; }

    /// <summary>The surface of <paramref name="material"/> as it is now (read again when its version moved).</summary>
    public Surface Of(Material? material)
    {
        if (material is null)
        {
            return Default;
        }
        if (!_surfaces.TryGetValue(material, out Surface? surface))
        {
            surface = new Surface();
            _surfaces.Add(material, surface);
            FirstCopies++;
        }
        surface.LastUsed = _frame;
        if (surface.Version != material.Version)
        {
            surface.Read(material);
        }
        return surface;
    }

    /// <summary>One material's values as the drawing reads them.</summary>
    internal sealed class Surface
    {
        /// <summary>The material's version these values were read at (-1: never read).</summary>
        public int Version { get; private set; } = -1;

        /// <summary>How it is drawn.</summary>
        public MaterialKind Kind { get; private set; } = MaterialKind.Lit;

        /// <summary>The main colour.</summary>
        public EngineColor Color { get; private set; } = EngineColor.White;

        /// <summary>The emission colour (zero without one).</summary>
        public Vector3 Emission { get; private set; }

        /// <summary>Texture scale (x, y) and offset (z, w); no scale reads as (1, 1, 0, 0).</summary>
        public Vector4 Tiling { get; private set; } = s_noTiling;

        /// <summary>The main texture, or null.</summary>
        public Texture? MainTexture { get; private set; }

        internal long LastUsed { get; set; }

        internal void Read(Material material)
        {
            Kind = MaterialKinds.Of(material);
            Color = material.Color;
            EngineColor e = material.GetColor("_EmissionColor");
            Emission = new Vector3(e.R, e.G, e.B);
            Tiling = s_noTiling;
            if (material.HasProperty("_Tiling"))
            {
                Vector4 t = material.GetVector("_Tiling");
                if (t.X != 0f || t.Y != 0f)
                {
                    Tiling = t;
                }
            }
            MainTexture = material.MainTexture;
            Version = material.Version;
        }
    }
}
