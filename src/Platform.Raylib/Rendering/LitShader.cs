using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// The lit program and its uniform locations, with setters that allocate nothing: the light
/// arrays live in fixed buffers and only the used part goes to the GPU. Needs an open window;
/// main thread only.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private readonly ShaderProgram _program;
    private readonly Vector4[] _posRange = new Vector4[FramePlanner.MaxLightsPerItem];
    private readonly Vector4[] _colorType = new Vector4[FramePlanner.MaxLightsPerItem];
    private readonly Vector4[] _spot = new Vector4[FramePlanner.MaxLightsPerItem];
    private readonly Vector4[] _edge = new Vector4[FramePlanner.MaxLightsPerItem];
    private readonly int _viewPos;
    private readonly int _ambient;
    private readonly int _sunColor;
    private readonly int _sunDirection;
    private readonly int _emission;
    private readonly int _unlit;
    private readonly int _shadowStrength;
    private readonly int _shadowTexel;
    private readonly int _lightSpace;
    private readonly int _tiling;
    private readonly int _fogColor;
    private readonly int _fogParams;
    private readonly int _lightCount;
    private readonly int _lightPosRange;
    private readonly int _lightColorType;
    private readonly int _lightSpot;
    private readonly int _lightEdge;
    private readonly int[] _lastRun = new int[FramePlanner.MaxLightsPerItem];
    private int _lastRunCount = -1;

    public LitShader()
    {
        _program = ShaderProgram.Load("lit");
        _viewPos = _program.Location("viewPos");
        _ambient = _program.Location("ambient");
        _sunColor = _program.Location("sunColor");
        _sunDirection = _program.Location("sunDirection");
        _emission = _program.Location("emission");
        _unlit = _program.Location("unlit");
        _shadowStrength = _program.Location("shadowStrength");
        _shadowTexel = _program.Location("shadowTexel");
        _lightSpace = _program.Location("lightSpace");
        _tiling = _program.Location("tiling");
        _fogColor = _program.Location("fogColor");
        _fogParams = _program.Location("fogParams");
        _lightCount = _program.Location("lightCount");
        _lightPosRange = _program.Location("lightPosRange");
        _lightColorType = _program.Location("lightColorType");
        _lightSpot = _program.Location("lightSpot");
        _lightEdge = _program.Location("lightEdge");
    }

    public Shader Shader => _program.Shader;

    public void SetFrame(Vector3 viewPosition, Vector3 ambient, Vector3 sunColor, Vector3 sunDirection, Vector4 fogColor, Vector4 fogParams)
    {
        Shader s = _program.Shader;
        RL.SetShaderValue(s, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, _ambient, ambient, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, _sunDirection, sunDirection, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, _fogColor, fogColor, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(s, _fogParams, fogParams, ShaderUniformDataType.Vec4);
        _lastRunCount = -1;
    }

    public void SetShadow(Matrix4x4 lightViewProjection, float texel)
    {
        RL.SetShaderValueMatrix(_program.Shader, _lightSpace, RaylibMatrix.From(lightViewProjection));
        RL.SetShaderValue(_program.Shader, _shadowTexel, texel, ShaderUniformDataType.Float);
    }

    public void SetSurface(Vector3 emission, Vector4 tiling, bool unlit, float shadowStrength)
    {
        Shader s = _program.Shader;
        RL.SetShaderValue(s, _emission, emission, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, _tiling, tiling, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(s, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(s, _shadowStrength, shadowStrength, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The lights of one item: a run of <paramref name="count"/> indices into
    /// <paramref name="lights"/> starting at <paramref name="first"/> in <paramref name="indices"/>.
    /// Neighbouring items share their runs often (same spot on the track), so an unchanged run is
    /// not sent again within a pass.
    /// </summary>
    public void SetLights(List<LocalLight> lights, List<int> indices, int first, int count)
    {
        Shader s = _program.Shader;
        if (SameRun(indices, first, count))
        {
            return;
        }
        _lastRunCount = count;
        for (int i = 0; i < count; i++)
        {
            _lastRun[i] = indices[first + i];
        }
        RL.SetShaderValue(s, _lightCount, count, ShaderUniformDataType.Int);
        if (count == 0)
        {
            return;
        }
        for (int i = 0; i < count; i++)
        {
            LocalLight l = lights[indices[first + i]];
            _posRange[i] = new Vector4(l.Position, l.Range);
            _colorType[i] = new Vector4(l.Color, l.IsSpot ? 1f : 0f);
            _spot[i] = new Vector4(l.Axis, 0f);
            _edge[i] = l.EdgeUniform();
        }
        RL.SetShaderValueV(s, _lightPosRange, _posRange, ShaderUniformDataType.Vec4, count);
        RL.SetShaderValueV(s, _lightColorType, _colorType, ShaderUniformDataType.Vec4, count);
        RL.SetShaderValueV(s, _lightSpot, _spot, ShaderUniformDataType.Vec4, count);
        RL.SetShaderValueV(s, _lightEdge, _edge, ShaderUniformDataType.Vec4, count);
    }

    /// <summary>Forgets the last light run (another pass, or the uniforms were changed elsewhere).</summary>
    public void ForgetLights() => _lastRunCount = -1;

    public void Dispose() => _program.Dispose();

    private bool SameRun(List<int> indices, int first, int count)
    {
        if (count != _lastRunCount)
        {
            return false;
        }
        for (int i = 0; i < count; i++)
        {
            if (_lastRun[i] != indices[first + i])
            {
                return false;
            }
        }
        return true;
    }
}
