using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Rendering;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>
    /// The mesh (shared: changing it changes every object that uses it), or null to draw nothing;
    /// a file must name one, code may leave it null until it has built its mesh.
    /// </summary>
    [Required] public Mesh? Mesh { get; set; }
}
