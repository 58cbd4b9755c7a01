using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Rendering;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh (shared: changing it changes every object that uses it), or null.</summary>
    public Mesh? Mesh { get; set; }
}
