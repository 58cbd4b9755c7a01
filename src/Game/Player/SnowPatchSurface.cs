using Snowdrift.Game.Flow;
using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Player;

/// <summary>
/// The visible snow of a patch: draws the patch from its own copy of the patch's mesh, sinks that
/// copy around every pickup of the patch that has been eaten (deactivated), so the character's
/// way through the snow stays carved for the rest of the level, and lets a glint twinkle now and
/// then on the snow still standing. Sits on the patch object beside its
/// <see cref="SnowPickupGenerator"/> and mesh renderer; the pickups are the patch's children.
/// Main thread.
/// </summary>
public sealed class SnowPatchSurface : Component
{
    // How far the carved floor's edge runs up to the untouched snow, as a share of the radius.
    private const float FlatBottomShare = 0.5f;

    // A glint shows only where the snow stands at least this share of its highest point.
    private const float GlintHeightShare = 0.55f;

    private float _carvedHeight = 0.03f;
    private float _carveRadius = 0.75f;
    private Color _carvedTint = new(0.8f, 0.86f, 0.97f, 1f);
    private ParticleSystem? _glints;
    private Vector2 _glintInterval = new(0.15f, 0.45f);

    [NotCopied] private Mesh? _surface;
    [NotCopied] private Vector3[] _rest = [];
    [NotCopied] private Vector3[] _vertices = [];
    [NotCopied] private Vector3[] _normals = [];
    [NotCopied] private Color[] _restColors = [];
    [NotCopied] private Color[] _colors = [];
    [NotCopied] private readonly HashSet<SceneObject> _eaten = new();
    [NotCopied] private float _restTop;
    [NotCopied] private float _restReach;
    [NotCopied] private bool _dirty;
    [NotCopied] private float _nextGlint;
    [NotCopied] private uint _random;

    /// <summary>The height, in the patch's own units, that eaten snow sinks to (just above the track).</summary>
    public float CarvedHeight
    {
        get => _carvedHeight;
        set => _carvedHeight = value;
    }

    /// <summary>How far around an eaten pickup, in world units across the ground, the snow is carved.</summary>
    public float CarveRadius
    {
        get => _carveRadius;
        set => _carveRadius = value;
    }

    /// <summary>The colour the carved floor takes over the mesh's own colours (packed snow).</summary>
    public Color CarvedTint
    {
        get => _carvedTint;
        set => _carvedTint = value;
    }

    /// <summary>The effect a glint is emitted from (its shape moved onto the snow); none for no glints.</summary>
    public ParticleSystem? Glints
    {
        get => _glints;
        set => _glints = value;
    }

    /// <summary>The shortest and longest wait between two glints, in seconds.</summary>
    public Vector2 GlintInterval
    {
        get => _glintInterval;
        set => _glintInterval = value;
    }

    /// <summary>The mesh drawn for this patch (its own copy), once the patch has been set up.</summary>
    public Mesh? Surface => _surface;

    /// <summary>How many of the patch's pickups have been carved away.</summary>
    public int EatenCount => _eaten.Count;

    protected override void OnCreated()
    {
        EnsureSurface();
        ReserveForPickups();
    }

    /// <summary>
    /// Makes room to remember every pickup below the patch as eaten, so that eating them allocates
    /// nothing: with the build for baked pickups, and by the generator when it makes new ones.
    /// </summary>
    public void ReserveForPickups() => _eaten.EnsureCapacity(Transform.ChildCount);

    protected override void OnFrame()
    {
        if (!EnsureSurface())
        {
            return;
        }
        Transform self = Transform;
        // Room for every pickup up front (a no-op once there is): the set grows with the level's
        // first frames, not at pickups eaten in the running level.
        _eaten.EnsureCapacity(self.ChildCount);
        for (int i = 0; i < self.ChildCount; i++)
        {
            SceneObject child = self.GetChild(i).SceneObject;
            if (!child.ActiveSelf && !child.IsDestroyed && child.CompareTag(GameTags.Pickup) && _eaten.Add(child))
            {
                Carve(child.Transform.Position);
            }
        }
        PressUnderCharacter();
        Glint();
    }

    protected override void OnLateFrame()
    {
        if (_dirty && _surface is not null)
        {
            _dirty = false;
            Refresh(_surface);
        }
    }

    /// <summary>Sinks the snow around the world point <paramref name="world"/> (only ever lower: carving never fills).</summary>
    public void Carve(Vector3 world)
    {
        if (!EnsureSurface())
        {
            return;
        }
        Vector3 local = Transform.InverseTransformPoint(world);
        Vector3 scale = Vector3.Abs(Transform.LossyScale);
        float radius = MathF.Max(_carveRadius, 1e-3f);
        for (int i = 0; i < _vertices.Length; i++)
        {
            Vector3 rest = _rest[i];
            float dx = (rest.X - local.X) * scale.X;
            float dz = (rest.Z - local.Z) * scale.Z;
            float d = MathF.Sqrt((dx * dx) + (dz * dz)) / radius;
            if (d >= 1f)
            {
                continue;
            }
            // A flat floor in the middle, then a smooth wall up to the snow left standing.
            float wall = SmoothStep(FlatBottomShare, 1f, d);
            float floor = MathF.Min(_carvedHeight, rest.Y);
            float y = floor + ((rest.Y - floor) * wall);
            if (y < _vertices[i].Y)
            {
                _vertices[i].Y = y;
                _colors[i] = _restColors[i] * Color.Lerp(_carvedTint, Color.White, wall);
                _dirty = true;
            }
        }
    }

    // The snow also gives way right where the character stands: a small ball or snowball is lower
    // than the heap, and until the pickups ahead of it are eaten the heap would hide it from the
    // camera. Only ever lower, like the carving of eaten pickups, so it stays a trail.
    private void PressUnderCharacter()
    {
        if (GameManager.PlayerController is not { } player || !player.IsAlive())
        {
            return;
        }
        Vector3 at = player.Transform.Position;
        Vector3 local = Transform.InverseTransformPoint(at);
        Vector3 scale = Vector3.Abs(Transform.LossyScale);
        float reach = (_restReach * MathF.Max(scale.X, scale.Z)) + _carveRadius;
        Vector3 centre = Transform.Position;
        float dx = at.X - centre.X;
        float dz = at.Z - centre.Z;
        if ((dx * dx) + (dz * dz) < reach * reach && MathF.Abs(local.Y * scale.Y) < 2f)
        {
            Carve(at);
        }
    }

    // The first time it is asked, the patch gets its own copy of the mesh it was given (the mesh
    // is shared with every other patch), with normals worked out the same way carving will.
    private bool EnsureSurface()
    {
        if (_surface is not null)
        {
            return true;
        }
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        Mesh? shared = renderer?.Mesh;
        if (renderer is null || shared is null || shared.Vertices.Length == 0)
        {
            return false;
        }
        _rest = (Vector3[])shared.Vertices.Clone();
        _vertices = (Vector3[])shared.Vertices.Clone();
        _restColors = shared.Colors.Length == _rest.Length ? (Color[])shared.Colors.Clone() : Enumerable.Repeat(Color.White, _rest.Length).ToArray();
        _colors = (Color[])_restColors.Clone();
        _normals = new Vector3[_rest.Length];
        _restTop = 0f;
        _restReach = 0f;
        foreach (Vector3 v in _rest)
        {
            _restTop = MathF.Max(_restTop, v.Y);
            _restReach = MathF.Max(_restReach, MathF.Sqrt((v.X * v.X) + (v.Z * v.Z)));
        }
        var surface = new Mesh(shared.Name + " (" + Name + ")");
        surface.Vertices = _vertices;
        surface.Uvs = shared.Uvs;
        var lists = new int[shared.SubMeshCount][];
        for (int s = 0; s < lists.Length; s++)
        {
            lists[s] = shared.GetSubMeshTriangles(s).ToArray();
        }
        surface.SetSubMeshes(lists);
        Refresh(surface);
        _surface = surface;
        renderer.Mesh = surface;
        Vector3 p = Transform.Position;
        _random = (uint)HashCode.Combine(p.X, p.Z) | 1u;
        _nextGlint = NextRange(_glintInterval);
        return true;
    }

    private void Refresh(Mesh surface)
    {
        Mesh.SmoothNormals(_vertices, surface.Triangles, _normals);
        surface.Normals = _normals;
        surface.Colors = _colors;
        surface.Vertices = _vertices;
    }

    private void Glint()
    {
        if (!_glints.IsAlive() || _restTop <= 0f)
        {
            return;
        }
        _nextGlint -= Time.DeltaTime;
        if (_nextGlint > 0f)
        {
            return;
        }
        _nextGlint = NextRange(_glintInterval);
        // A few tries at a point of snow still standing high; a patch eaten bare stops glinting.
        for (int attempt = 0; attempt < 4; attempt++)
        {
            int i = (int)(Next01() * _vertices.Length) % _vertices.Length;
            if (_vertices[i].Y >= _restTop * GlintHeightShare)
            {
                _glints!.EmitAt(Transform.TransformPoint(_vertices[i]), 1);
                return;
            }
        }
    }

    private static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private float NextRange(Vector2 range) => range.X + ((range.Y - range.X) * Next01());

    // The glints' own xorshift32: looks must not draw from the game's shared random numbers.
    private float Next01()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16_777_216f);
    }
}
