using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// Draws a mesh with its materials: slot i draws sub-mesh i; a slot beyond the last sub-mesh draws
/// the last one again (so a mesh of one sub-mesh is drawn once per slot), and a sub-mesh without a
/// slot draws with the default material. The mesh is its own <see cref="Mesh"/> when set, else
/// that of a <see cref="MeshFilter"/> on the same object.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? _mesh;

    /// <summary>The mesh drawn: the one set here, else the same object's <see cref="MeshFilter"/>'s; null when neither has one.</summary>
    public Mesh? Mesh
    {
        get => _mesh ?? SceneObjectOrNull?.GetComponent<MeshFilter>()?.Mesh;
        set => _mesh = value;
    }

    /// <inheritdoc />
    protected override Bounds? LocalBounds => Mesh?.Bounds;

    /// <inheritdoc />
    protected override int LocalBoundsVersion => Mesh is { } m ? (m.Version * 31) + m.GetHashCode() : 0;
}
