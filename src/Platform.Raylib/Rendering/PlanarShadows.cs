using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using EngineMesh = Snowdrift.Platform.Rendering.Mesh;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// The directional light's shadows as flattened copies of the casters laid on the floor under
/// each of them. A software rasteriser pays for a shadow map on every lit pixel; these cost only
/// the pixels of the shadows themselves. Floors are the flat receivers (boxes, planes and slabs
/// whose height is small beside their width and depth); a caster's shadow lies on the highest
/// floor under its centre that its bottom stands on or above. Floors themselves cast nothing.
/// What a caster's shadow needs (its floor, its flattening matrix, its box, its placed vertices)
/// is kept from frame to frame until the caster's transform or bounds, the floors or the light
/// change, as a renderer keeps its bounds: a level's many still casters cost a look-up a frame.
/// Built without the GPU.
/// </summary>
internal sealed class PlanarShadows
{
    /// <summary>How far above its floor a shadow lies, in world units, so that it wins the depth test.</summary>
    public const float Lift = 0.01f;

    // A caster whose bottom dips this far into a floor still stands on it.
    private const float Tolerance = 0.05f;

    // Light nearly parallel to the floors would stretch shadows without end.
    private const float MinimumDescent = 0.1f;

    // Entries of renderers no longer seen are dropped once they outnumber the live casters by this many.
    private const int SpareEntries = 64;

    private readonly List<Bounds> _floors = new();
    private readonly List<Bounds> _newFloors = new();
    private readonly List<Renderer> _floorOwners = new();
    private readonly List<Renderer> _newFloorOwners = new();
    private readonly List<Bounds> _movedFloors = new();
    private readonly FloorIndex _floorIndex = new();
    private readonly List<Bounds> _shadowBounds = new();
    private readonly List<Entry> _casterEntries = new();
    private readonly Dictionary<Renderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> _gone = new(SpareEntries);
    private readonly List<(Renderer Renderer, EngineMesh Mesh, Bounds Bounds, int Layer)> _candidates = new();
    private int _floorsVersion;

    // True when the latest change of the floors was only some of them moving (each one's box
    // before and after is in _movedFloors); false when floors came or went.
    private bool _floorsOnlyMoved;
    private long _builds;

    /// <summary>True when a directional light casts shadows this frame.</summary>
    public bool Active { get; private set; }

    /// <summary>The casters: a mesh and the matrix that places it and flattens it onto its floor.</summary>
    public List<(Renderer Renderer, EngineMesh Mesh, Matrix4x4 World, int Layer)> Casters { get; } = new();

    /// <summary>
    /// The box each caster's shadow can cover, in the order of <see cref="Casters"/>: its bounds
    /// flattened onto its floor. A camera skips the shadows outside its view, which would otherwise
    /// be placed on the CPU and sent to the rasteriser every frame for the whole level.
    /// </summary>
    public IReadOnlyList<Bounds> ShadowBounds => _shadowBounds;

    /// <summary>The floors found this frame.</summary>
    public IReadOnlyList<Bounds> Floors => _floors;

    /// <summary>How many casters had their shadow worked out again in the latest build (the others were kept).</summary>
    public int Replanned { get; private set; }

    /// <summary>How many renderers' shadows are kept for the next builds (those of renderers gone are dropped in time).</summary>
    public int KeptCount => _entries.Count;

    /// <summary>No shadows this frame (what was kept for the casters stays for the next build).</summary>
    public void Clear()
    {
        Active = false;
        Casters.Clear();
        _shadowBounds.Clear();
        _casterEntries.Clear();
        Replanned = 0;
    }

    /// <summary>Plans the shadows of light travelling along <paramref name="direction"/> over <paramref name="renderers"/>.</summary>
    public void Build(Vector3 direction, int lightLayers, IReadOnlyList<Renderer> renderers)
    {
        Clear();
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }
        Vector3 l = Vector3.Normalize(direction);
        if (l.Y > -MinimumDescent)
        {
            return;
        }
        Active = true;
        _builds++;
        FindFloorsAndCandidates(lightLayers, renderers);
        for (int i = 0; i < _candidates.Count; i++)
        {
            (Renderer r, EngineMesh mesh, Bounds bounds, int layer) = _candidates[i];
            Entry entry = EntryOf(r);
            long stamp = r.Transform.ChangeStamp;
            if (entry.Stamp != stamp || entry.Bounds != bounds || entry.Light != l || !FloorsStillHold(entry, bounds))
            {
                Place(entry, r, bounds, l);
                entry.Stamp = stamp;
                entry.Bounds = bounds;
                entry.Light = l;
                Replanned++;
            }
            entry.FloorsVersion = _floorsVersion;
            if (entry.HasFloor)
            {
                Casters.Add((r, mesh, entry.World, layer));
                _shadowBounds.Add(entry.ShadowBounds);
                _casterEntries.Add(entry);
            }
        }
        ForgetGone();
        _candidates.Clear();
    }

    /// <summary>
    /// The vertices of <paramref name="proxy"/> (the mesh caster <paramref name="caster"/> of this
    /// build casts with) placed on its floor, kept until the caster's shadow or the proxy changes;
    /// the array is rewritten when they do.
    /// </summary>
    public Vector3[] PlacedVertices(int caster, EngineMesh proxy)
    {
        Entry entry = _casterEntries[caster];
        if (!ReferenceEquals(entry.PlacedMesh, proxy) || entry.PlacedVersion != proxy.Version || entry.Placed is null)
        {
            Vector3[] source = proxy.Vertices;
            if (entry.Placed is null || entry.Placed.Length != source.Length)
            {
                entry.Placed = new Vector3[source.Length];
                FirstCopies++;
            }
            Matrix4x4 world = entry.World;
            for (int i = 0; i < source.Length; i++)
            {
                entry.Placed[i] = Vector3.Transform(source[i], world);
            }
            entry.PlacedMesh = proxy;
            entry.PlacedVersion = proxy.Version;
            entry.OutlineKnown = false;
        }
        return entry.Placed;
    }

    /// <summary>
    /// The corners of the outline of caster <paramref name="caster"/>'s shadow, as indices into
    /// its <see cref="PlacedVertices"/> in fan order, when its <paramref name="mesh"/> is closed and
    /// convex (the outline is then the whole shadow, in a few triangles), else null. Kept with the
    /// placed vertices.
    /// </summary>
    public List<int>? OutlineOf(int caster, EngineMesh mesh)
    {
        Entry entry = _casterEntries[caster];
        if (entry.Placed is null)
        {
            return null;
        }
        if (!entry.OutlineKnown)
        {
            entry.Outline ??= new List<int>();
            entry.HasOutline = ShadowOutlines.IsClosedConvex(mesh) && ShadowOutlines.Outline(entry.Placed, entry.Outline);
            entry.OutlineKnown = true;
        }
        return entry.HasOutline ? entry.Outline : null;
    }

    // One pass over the renderers finds the floors and the casters (a level's renderers are
    // hundreds, and reading each costs more than what is done with it). The floors are compared
    // with the last build's: only when one of them moved, came or went are the casters' floors
    // looked up again (through an index, not a scan of every floor).
    private void FindFloorsAndCandidates(int lightLayers, IReadOnlyList<Renderer> renderers)
    {
        _newFloors.Clear();
        _newFloorOwners.Clear();
        _candidates.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            if (FramePlanner.MeshOf(r) is not { TriangleCount: > 0 } mesh)
            {
                continue;
            }
            Bounds bounds = r.Bounds;
            if (r.IsDrawn && IsFlat(bounds))
            {
                // Floors receive; what a slab casts falls almost wholly under itself and would
                // cost its whole area again. A shadows-only slab was put there to cast, so it still does.
                if (r.ReceiveShadows)
                {
                    _newFloors.Add(bounds);
                    _newFloorOwners.Add(r);
                }
                continue;
            }
            int layer = r.SceneObject.Layer;
            if (r.CastsShadow && (lightLayers & (1 << layer)) != 0 && CastsAnySubMesh(r, mesh.SubMeshCount))
            {
                _candidates.Add((r, mesh, bounds, layer));
            }
        }
        if (!FloorsChanged())
        {
            return;
        }
        _floors.Clear();
        _floors.AddRange(_newFloors);
        _floorOwners.Clear();
        _floorOwners.AddRange(_newFloorOwners);
        _floorIndex.Build(_floors);
        _floorsVersion++;
    }

    // Lamp heads, carried seats and drifting floes are floors that move every frame: the other
    // floors and their casters stay as they were, so a change is told apart by what moved.
    private bool FloorsChanged()
    {
        bool sameFloors = _newFloors.Count == _floors.Count;
        for (int i = 0; sameFloors && i < _floors.Count; i++)
        {
            sameFloors = ReferenceEquals(_floorOwners[i], _newFloorOwners[i]);
        }
        if (!sameFloors)
        {
            _floorsOnlyMoved = false;
            _movedFloors.Clear();
            return true;
        }
        bool moved = false;
        for (int i = 0; i < _floors.Count; i++)
        {
            if (_floors[i] != _newFloors[i])
            {
                if (!moved)
                {
                    _movedFloors.Clear();
                    moved = true;
                }
                _movedFloors.Add(_floors[i]);
                _movedFloors.Add(_newFloors[i]);
            }
        }
        if (moved)
        {
            _floorsOnlyMoved = true;
        }
        return moved;
    }

    // A caster's floor can only have changed if a floor that moved was, or now is, under its
    // centre; a caster that missed a change of the floors looks again.
    private bool FloorsStillHold(Entry entry, Bounds caster)
    {
        if (entry.FloorsVersion == _floorsVersion)
        {
            return true;
        }
        if (entry.FloorsVersion != _floorsVersion - 1 || !_floorsOnlyMoved)
        {
            return false;
        }
        Vector3 c = caster.Center;
        for (int i = 0; i < _movedFloors.Count; i++)
        {
            Bounds f = _movedFloors[i];
            if (c.X >= f.Min.X && c.X <= f.Max.X && c.Z >= f.Min.Z && c.Z <= f.Max.Z)
            {
                return false;
            }
        }
        return true;
    }

    private void Place(Entry entry, Renderer r, Bounds bounds, Vector3 l)
    {
        entry.PlacedMesh = null;
        if (FloorUnder(bounds) is not float floor)
        {
            entry.HasFloor = false;
            return;
        }
        Matrix4x4 flatten = Flatten(l, floor + Lift);
        entry.HasFloor = true;
        entry.World = r.Transform.LocalToWorldMatrix * flatten;
        entry.ShadowBounds = bounds.Transformed(flatten);
    }

    /// <summary>Casters given their kept shadow (or room for a new mesh's) so far: the frame report counts such frames apart.</summary>
    public long FirstCopies { get; private set; }

    private Entry EntryOf(Renderer r)
    {
        if (!_entries.TryGetValue(r, out Entry? entry))
        {
            entry = new Entry();
            _entries.Add(r, entry);
            FirstCopies++;
        }
        entry.Seen = _builds;
        return entry;
    }

    private void ForgetGone()
    {
        if (_entries.Count <= _candidates.Count + SpareEntries)
        {
            return;
        }
        foreach (KeyValuePair<Renderer, Entry> pair in _entries)
        {
            if (pair.Value.Seen != _builds)
            {
                _gone.Add(pair.Key);
            }
        }
        foreach (Renderer r in _gone)
        {
            _entries.Remove(r);
        }
        _gone.Clear();
    }

    /// <summary>
    /// True when sub-mesh <paramref name="subMesh"/> of the renderer's mesh casts: some slot that
    /// draws it has an opaque material (a sub-mesh no slot reaches draws with the default, opaque).
    /// See-through parts cast nothing.
    /// </summary>
    public static bool CastsSubMesh(Renderer renderer, int subMesh, int subMeshCount)
    {
        ReadOnlySpan<Material?> slots = renderer.MaterialSlots;
        if (subMesh >= slots.Length)
        {
            return true;
        }
        // The last sub-mesh is also drawn by every slot beyond the sub-meshes.
        int lastSlot = subMesh == subMeshCount - 1 ? slots.Length - 1 : subMesh;
        for (int s = subMesh; s <= lastSlot; s++)
        {
            if (!MaterialKinds.IsBlended(MaterialKinds.Of(slots[s])))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True when every sub-mesh of the renderer's mesh casts (the usual case: one draw of the whole mesh).</summary>
    public static bool CastsEverySubMesh(Renderer renderer, int subMeshCount)
    {
        for (int s = 0; s < subMeshCount; s++)
        {
            if (!CastsSubMesh(renderer, s, subMeshCount))
            {
                return false;
            }
        }
        return true;
    }

    private static bool CastsAnySubMesh(Renderer renderer, int subMeshCount)
    {
        for (int s = 0; s < subMeshCount; s++)
        {
            if (CastsSubMesh(renderer, s, subMeshCount))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True for a box as thin as a floor: its height at most a third of its smaller horizontal side.</summary>
    public static bool IsFlat(Bounds b) => b.Size.Y <= 0.34f * MathF.Min(b.Size.X, b.Size.Z) && b.Size.X > 0f && b.Size.Z > 0f;

    /// <summary>The top of the highest floor under the box's centre that its bottom stands on or above, or null.</summary>
    public float? FloorUnder(Bounds caster)
    {
        float? best = null;
        Vector3 c = caster.Center;
        float bottom = caster.Min.Y;
        foreach (int i in _floorIndex.Near(c))
        {
            Bounds f = _floors[i];
            float top = f.Max.Y;
            if (top > bottom + Tolerance || c.X < f.Min.X || c.X > f.Max.X || c.Z < f.Min.Z || c.Z > f.Max.Z)
            {
                continue;
            }
            // The floor itself (or one level with the caster's own top) is not under it.
            if (top >= caster.Max.Y - 1e-3f)
            {
                continue;
            }
            if (best is null || top > best.Value)
            {
                best = top;
            }
        }
        return best;
    }

    /// <summary>
    /// Moves every point along <paramref name="direction"/> (pointing down) onto the plane
    /// y = <paramref name="height"/>; row-vector convention.
    /// </summary>
    public static Matrix4x4 Flatten(Vector3 direction, float height)
    {
        float kx = direction.X / direction.Y;
        float kz = direction.Z / direction.Y;
        return new Matrix4x4(
            1f, 0f, 0f, 0f,
            -kx, 0f, -kz, 0f,
            0f, 0f, 1f, 0f,
            kx * height, height, kz * height, 1f);
    }

    // What was worked out for one caster, and what it was worked out from.
    private sealed class Entry
    {
        public long Stamp = -1;
        public Bounds Bounds;
        public Vector3 Light;
        public int FloorsVersion = -1;
        public long Seen;
        public bool HasFloor;
        public Matrix4x4 World;
        public Bounds ShadowBounds;
        public Vector3[]? Placed;
        public EngineMesh? PlacedMesh;
        public int PlacedVersion;
        public List<int>? Outline;
        public bool OutlineKnown;
        public bool HasOutline;
    }
}
