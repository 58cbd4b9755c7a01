/*
 * Draws the light cones of a pass's beams as an additive glow: each listed light gives the batch a
 * matrix and a tint, the batch is drawn once, and blending then goes back to alpha for whatever
 * follows.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Snowdrift.Platform.Raylib.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    private void DrawBeams(CameraPass pass)
    {
        if (pass.Beams.Count == 0)
        {
            return;
        }
        // Front faces only: the near wall of the cone carries the beam, and half the pixels cost half.
        Rlgl.SetBlendMode(BlendMode.Additive);
        RL.SetShaderValue(_beamProgram.Shader, _beamViewPos, pass.Position, ShaderUniformDataType.Vec3);
        _beamBatch.Begin();
        for (int i = 0; i < pass.Beams.Count; i++)
        {
            LocalLight light = _planner.Lights[pass.Beams[i]];
            // The half angle stops at 80 degrees because the tangent grows without limit towards
            // 90; at 80, a range of 10 already gives a radius of about 57.
            float half = MathF.Min(light.HalfAngleDegrees, 80f) * MathF.PI / 180f;
            float radius = light.Range * MathF.Tan(half);
            Matrix4x4 world = Matrix4x4.CreateScale(radius, radius, light.Range)
                * Matrix4x4.CreateFromQuaternion(light.Source.Transform.Rotation)
                * Matrix4x4.CreateTranslation(light.Position);
            Vector3 c = Vector3.Min(light.Color, new Vector3(1f));
            _beamBatch.Add(world, new RlColor(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), (byte)26), _beamMaterial);
        }
        _beamBatch.Draw(_beamMaterial);
        _submit.End();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }
}
