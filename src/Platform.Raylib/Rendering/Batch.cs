using Raylib_cs;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>The drawing layer's immediate batch, started the one safe way.</summary>
internal static class Batch
{
    /// <summary>
    /// Starts a run of <paramref name="mode"/> primitives drawn with <paramref name="texture"/>.
    /// The texture is set after the start: starting another kind of primitive opens a new draw
    /// that falls back to the white texture, so a texture set before would be lost.
    /// </summary>
    public static void Begin(DrawMode mode, uint texture)
    {
        Rlgl.Begin((int)mode);
        Rlgl.SetTexture(texture);
    }
}
