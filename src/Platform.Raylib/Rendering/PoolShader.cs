using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// The program of one lamp's pool in two builds, with and without a texture fetch, and their
/// uniform locations; the setters allocate nothing. Needs an open window; main thread only.
/// </summary>
internal sealed class PoolShader : IDisposable
{
    private readonly Variant _plain = new(null);
    private readonly Variant _textured = new("TEXTURED");

    /// <summary>Sets the lamp whose pools are drawn next.</summary>
    public void SetLight(in LightUniforms light)
    {
        _plain.SetLight(light);
        _textured.SetLight(light);
    }

    /// <summary>
    /// Sets one draw's surface and how much of the pool the fog leaves there (1: all of it), and
    /// gives the build to draw it with.
    /// </summary>
    public Shader SetSurface(Vector4 tiling, bool textured, float clearness)
    {
        Variant v = textured ? _textured : _plain;
        v.SetSurface(tiling, clearness);
        return v.Program.Shader;
    }

    public void Dispose()
    {
        _plain.Program.Dispose();
        _textured.Program.Dispose();
    }

    private sealed class Variant
    {
        private readonly int _tiling;
        private readonly int _clearness;
        private readonly int _posRange;
        private readonly int _colorType;
        private readonly int _spot;
        private readonly int _edge;

        public Variant(string? define)
        {
            Program = ShaderProgram.Load("pool", define);
            _tiling = Program.Location("tiling");
            _clearness = Program.Location("clearness");
            _posRange = Program.Location("lightPosRange");
            _colorType = Program.Location("lightColorType");
            _spot = Program.Location("lightSpot");
            _edge = Program.Location("lightEdge");
        }

        public ShaderProgram Program { get; }

        public void SetLight(in LightUniforms light)
        {
            Shader s = Program.Shader;
            RL.SetShaderValue(s, _posRange, light.PositionRange, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(s, _colorType, light.ColorType, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(s, _spot, light.Spot, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(s, _edge, light.Edge, ShaderUniformDataType.Vec4);
        }

        public void SetSurface(Vector4 tiling, float clearness)
        {
            RL.SetShaderValue(Program.Shader, _tiling, tiling, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(Program.Shader, _clearness, clearness, ShaderUniformDataType.Float);
        }
    }
}
