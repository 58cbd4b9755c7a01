using System.Numerics;
using Snowdrift.Platform.Rendering;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// What one camera draws this frame, in the order it is drawn: the clear, the opaque items front
/// to back, then the blended ones back to front. Built without the GPU, reused frame after frame.
/// </summary>
internal sealed class CameraPass
{
    /// <summary>The camera.</summary>
    public Camera Camera { get; set; } = null!;

    /// <summary>World to camera space (left-handed), row-vector convention.</summary>
    public Matrix4x4 View { get; set; }

    /// <summary>Camera space to OpenGL clip space, row-vector convention.</summary>
    public Matrix4x4 Projection { get; set; }

    /// <summary><see cref="View"/> then <see cref="Projection"/>.</summary>
    public Matrix4x4 ViewProjection { get; set; }

    /// <summary>The camera's position in the world.</summary>
    public Vector3 Position { get; set; }

    /// <summary>What the camera clears.</summary>
    public CameraClearMode ClearMode { get; set; }

    /// <summary>The sky material when the camera clears to a skybox that exists.</summary>
    public Material? Sky { get; set; }

    /// <summary>Opaque items, nearest first.</summary>
    public List<DrawItem> Opaque { get; } = new();

    /// <summary>Blended items, farthest first.</summary>
    public List<DrawItem> Blended { get; } = new();

    /// <summary>The lights of every item, each item's run at <see cref="DrawItem.FirstLight"/>.</summary>
    public List<int> ItemLights { get; } = new();

    /// <summary>The lamp pools drawn over the opaque items, grouped by light.</summary>
    public List<PoolDraw> Pools { get; } = new();

    /// <summary>True once <see cref="Pools"/> holds this frame's pools.</summary>
    public bool PoolsPlanned { get; set; }

    /// <summary>Spot lights whose beams this camera draws (indices into the frame's light list).</summary>
    public List<int> Beams { get; } = new();

    /// <summary>3D texts this camera draws, farthest first.</summary>
    public List<TextMesh> Texts { get; } = new();

    /// <summary>Sprites this camera draws, by sorting order and then farthest first.</summary>
    public List<SpriteRenderer> Sprites { get; } = new();

    /// <summary>Trails this camera draws, farthest first.</summary>
    public List<TrailRenderer> Trails { get; } = new();

    /// <summary>Particle systems with live particles this camera draws, farthest first.</summary>
    public List<ParticleSystem> Particles { get; } = new();

    /// <summary>Empties the lists for the next frame.</summary>
    public void Reset()
    {
        Opaque.Clear();
        Blended.Clear();
        ItemLights.Clear();
        Pools.Clear();
        PoolsPlanned = false;
        Beams.Clear();
        Texts.Clear();
        Sprites.Clear();
        Trails.Clear();
        Particles.Clear();
        Sky = null;
    }
}
