/*
 * Adds pools of light to surfaces of the pass: each pool names an opaque item and a light, and
 * that item's sub-mesh is drawn again with the light's uniforms, clipped to the pool's rectangle.
 * The full scissor area and alpha blending are restored afterwards.
 */
using System.Numerics;
using Raylib_cs;
using Snowdrift.Platform.Rendering;
using RL = Raylib_cs.Raylib;

namespace Snowdrift.Platform.Raylib.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    private void DrawPools(CameraPass pass)
    {
        List<PoolDraw> pools = pass.Pools;
        if (pools.Count == 0)
        {
            return;
        }
        GameArea area = Area;
        int glY = _framebufferHeight - (area.Y + area.Height);
        // Premultiplied: each pool puts warm light in the place of part of what is there.
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        int light = -1;
        for (int p = 0; p < pools.Count; p++)
        {
            PoolDraw pool = pools[p];
            DrawItem item = pass.Opaque[pool.Item];
            if (GpuOf(item.Renderer, item.Mesh) is not { } gpu || item.SubMesh >= gpu.PartCount || !gpu.HasTriangles(item.SubMesh))
            {
                continue;
            }
            // The light's uniforms are set only when the index changes, so neighbouring pools of
            // one light share them; -1 matches no list index, so the first drawn pool sets them.
            if (pool.Light != light)
            {
                light = pool.Light;
                _pool.SetLight(LightUniforms.From(_planner.Lights[light]));
            }
            Rlgl.Scissor(area.X + pool.X, glY + pool.Y, pool.Width, pool.Height);
            MaterialSurfaces.Surface surface = item.Surface;
            // Fog weakens the pool: a fog value of 0.75 passes on 0.25.
            _poolMaterial.Shader = _pool.SetSurface(surface.Tiling, surface.MainTexture is not null, 1f - FogAt(_world.Settings, pool.Distance));
            _poolMaterial.Maps[0].Color = ToRl(surface.Color);
            _poolMaterial.Maps[0].Texture = _textures.Get(surface.MainTexture);
            _submit.Draw(gpu.NativeOf(item.SubMesh), _poolMaterial, RaylibMatrix.From(item.World));
        }
        _submit.End();
        Rlgl.Scissor(area.X, glY, area.Width, area.Height);
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }
}
