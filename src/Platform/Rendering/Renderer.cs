using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// Something the backend draws with materials: a list of material slots, a shadow mode and world
/// bounds. Asking for <see cref="Material"/> or <see cref="Materials"/> gives this renderer its own
/// copies of the shared materials (made once, on first access); <see cref="SharedMaterial"/> and
/// <see cref="SharedMaterials"/> stay the shared assets. Drawn while enabled on an active object.
/// Main thread only.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] _sharedMaterials = Array.Empty<Material?>();

    // Which slots hold this renderer's own copy: a clone of the object must make its own again.
    [NotCopied]
    private bool[] _ownsSlot = Array.Empty<bool>();

    [NotCopied]
    private long _boundsStamp = -1;

    [NotCopied]
    private int _boundsVersion = -1;

    [NotCopied]
    private Bounds _bounds;

    /// <summary>The material slots as the backend reads them (no copies made); do not keep the span.</summary>
    public ReadOnlySpan<Material?> MaterialSlots => _sharedMaterials;

    /// <summary>The number of material slots.</summary>
    public int MaterialCount => _sharedMaterials.Length;

    /// <summary>
    /// The materials of every slot as they are (shared assets, or this renderer's copies once made).
    /// Reading gives a new array; assigning replaces the slots and shares the given materials.
    /// </summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _sharedMaterials = (Material?[])value.Clone();
            _ownsSlot = new bool[_sharedMaterials.Length];
        }
    }

    /// <summary>
    /// Puts the shared <paramref name="material"/> in slot <paramref name="slot"/>, leaving the
    /// other slots as they are (a look swapped during play allocates nothing); a slot past the last
    /// is ignored.
    /// </summary>
    public void SetSharedMaterial(int slot, Material? material)
    {
        if ((uint)slot < (uint)_sharedMaterials.Length)
        {
            SetSlot(slot, material, owned: false);
        }
    }

    /// <summary>The material of the first slot as it is (null when there is none); assigning sets the first slot.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set => SetSlot(0, value, owned: false);
    }

    /// <summary>
    /// This renderer's own copy of the first slot's material, made on first access; assigning puts
    /// the given material in the first slot as this renderer's own.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (_sharedMaterials.Length == 0)
            {
                return null;
            }
            MakeOwn(0);
            return _sharedMaterials[0];
        }
        set => SetSlot(0, value, owned: true);
    }

    /// <summary>
    /// This renderer's own copies of every slot's material (made on first access), in a new array;
    /// assigning replaces the slots, each given material counting as this renderer's own.
    /// </summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < _sharedMaterials.Length; i++)
            {
                MakeOwn(i);
            }
            return (Material?[])_sharedMaterials.Clone();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _sharedMaterials = (Material?[])value.Clone();
            _ownsSlot = new bool[_sharedMaterials.Length];
            Array.Fill(_ownsSlot, true);
        }
    }

    /// <summary>Whether the renderer is drawn and whether it casts a shadow.</summary>
    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;

    /// <summary>Whether shadows of other renderers fall on this one.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Draw order among sprites and other transparent renderers (higher draws later).</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// The world-space box around what this renderer draws (headless too), at the transform's
    /// current pose; a renderer with nothing to draw gives an empty box at its position.
    /// </summary>
    public virtual Bounds Bounds
    {
        get
        {
            long stamp = Transform.ChangeStamp;
            int version = LocalBoundsVersion;
            if (stamp != _boundsStamp || version != _boundsVersion)
            {
                Bounds? local = LocalBounds;
                _bounds = local is { } b ? b.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
                _boundsStamp = stamp;
                _boundsVersion = version;
            }
            return _bounds;
        }
    }

    /// <summary>The box in the object's local space, or null when there is nothing to draw.</summary>
    protected abstract Bounds? LocalBounds { get; }

    /// <summary>Changes whenever <see cref="LocalBounds"/> may have changed (a mesh's version, a sprite swap).</summary>
    protected abstract int LocalBoundsVersion { get; }

    /// <summary>True when the renderer is drawn (not shadows-only).</summary>
    public bool IsDrawn => ShadowCastingMode != ShadowCastingMode.ShadowsOnly;

    /// <summary>True when the renderer casts a shadow.</summary>
    public bool CastsShadow => ShadowCastingMode != ShadowCastingMode.Off;

    private protected override void OnLiveChanged(bool live) => RenderWorld.Of(Engine).Set(this, live);

    private protected override void OnEngineRemoved()
    {
        if (SceneObjectOrNull is not null)
        {
            RenderWorld.Of(Engine).Set(this, false);
        }
    }

    private void MakeOwn(int slot)
    {
        if (_ownsSlot.Length != _sharedMaterials.Length)
        {
            Array.Resize(ref _ownsSlot, _sharedMaterials.Length);
        }
        if (_ownsSlot[slot])
        {
            return;
        }
        Material? shared = _sharedMaterials[slot];
        if (shared is not null)
        {
            _sharedMaterials[slot] = new Material(shared) { Name = shared.Name + " (Instance)" };
        }
        _ownsSlot[slot] = true;
    }

    private void SetSlot(int slot, Material? value, bool owned)
    {
        if (_sharedMaterials.Length <= slot)
        {
            Array.Resize(ref _sharedMaterials, slot + 1);
        }
        if (_ownsSlot.Length != _sharedMaterials.Length)
        {
            Array.Resize(ref _ownsSlot, _sharedMaterials.Length);
        }
        _sharedMaterials[slot] = value;
        _ownsSlot[slot] = owned;
    }
}
