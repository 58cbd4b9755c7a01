/*
 * Draws a pass's sky as a single quad, after the opaque meshes and before anything blended. The
 * constructor fills the corners once; each pass unprojects them through its own camera into
 * world-space directions, overwriting the last pass's. Both arrays are then uploaded, and the quad
 * is drawn with the sky material's colours.
 */
using System.Numerics;
using Raylib_cs;
using Material = Snowdrift.Platform.Rendering.Material;
using RL = Raylib_cs.Raylib;

namespace Snowdrift.Platform.Raylib.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    private readonly Vector3[] _skyCorners = new Vector3[4];
    private readonly Vector3[] _skyDirections = new Vector3[4];

    private void DrawSky(CameraPass pass, Material sky)
    {
        // A matrix with no inverse comes back as NaN, which fails the length test below, so the
        // directions become UnitZ.
        Matrix4x4.Invert(pass.ViewProjection, out Matrix4x4 inverse);
        for (int i = 0; i < 4; i++)
        {
            Vector3 c = _skyCorners[i];
            // Clip depth 1 is the far plane and -1 the near one; far minus near, each divided by
            // its W, gives the ray through this corner.
            Vector4 far = Vector4.Transform(new Vector4(c.X, c.Y, 1f, 1f), inverse);
            Vector4 near = Vector4.Transform(new Vector4(c.X, c.Y, -1f, 1f), inverse);
            Vector3 dir = (new Vector3(far.X, far.Y, far.Z) / far.W) - (new Vector3(near.X, near.Y, near.Z) / near.W);
            _skyDirections[i] = dir.LengthSquared() > 0f ? Vector3.Normalize(dir) : Vector3.UnitZ;
        }
        _skyQuad.Update(_skyCorners, _skyDirections);
        Shader s = _skyProgram.Shader;
        RL.SetShaderValue(s, _skyColor, Rgb(sky.GetColor("_SkyColor")), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, _skyHorizon, Rgb(sky.GetColor("_HorizonColor")), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, _skyGround, Rgb(sky.GetColor("_GroundColor")), ShaderUniformDataType.Vec3);
        float exposure = sky.HasProperty("_Exposure") ? sky.GetFloat("_Exposure") : 1f;
        RL.SetShaderValue(s, _skyExposure, exposure, ShaderUniformDataType.Float);
        // Behind the opaque pass, on the far plane: the depth test leaves the sky's gradient (two
        // powers a pixel) to the pixels nothing covers, a fraction of the screen in a level.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(_skyQuad.Native, _skyMaterial, Matrix4x4.Identity);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
