using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// The lit base program (ambient, directional light, fog, emission) in sixteen builds: with and
/// without a texture fetch; without lamps, with one or two lamps unrolled or with a loop over
/// more; with the fog per vertex or, for a mesh whose faces are too long for that, per pixel.
/// Only what a draw uses is paid for per pixel. The setters allocate nothing. Needs an open
/// window; main thread only.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Indexed by (textured ? 1 : 0) + (fog per pixel ? 2 : 0) + 4 x (no lamps, one, two, more).
    private readonly Variant[] _variants = Builds();

    private readonly Vector4[] _a = new Vector4[FramePlanner.MaxLightsPerItem];
    private readonly Vector4[] _b = new Vector4[FramePlanner.MaxLightsPerItem];
    private readonly Vector4[] _c = new Vector4[FramePlanner.MaxLightsPerItem];
    private readonly Vector4[] _d = new Vector4[FramePlanner.MaxLightsPerItem];

    private FrameValues _frame;
    private int _frameStamp;

    /// <summary>
    /// Sets what is the same for every draw of a camera. Only the builds that draw something get
    /// it, each before its first draw after this call: a camera uses a few of the sixteen.
    /// </summary>
    public void SetFrame(Vector3 viewPosition, Vector3 ambient, Vector3 sunColor, Vector3 sunDirection, Vector4 fogColor, Vector4 fogParams)
    {
        Vector4 fogTerms = FogTerms(fogColor.W > 0.5f, (int)fogParams.X, fogParams.Y, fogParams.Z, fogParams.W);
        _frame = new FrameValues(viewPosition, ambient, sunColor, sunDirection, fogColor, fogParams, fogTerms);
        _frameStamp++;
    }

    /// <summary>
    /// The per-pixel builds' fog at distance d: 1 - 2^-(x d^2 + y d) + clamp(z d + w, 0, 1), the
    /// same curve as the fog mode (0 linear, 1 exponential, 2 squared) with the other terms zero.
    /// </summary>
    public static Vector4 FogTerms(bool on, int mode, float density, float start, float end)
    {
        if (!on)
        {
            return Vector4.Zero;
        }
        const float Log2E = 1.442695f;
        if (mode == 0)
        {
            float scale = 1f / MathF.Max(end - start, 1e-4f);
            return new Vector4(0f, 0f, scale, -start * scale);
        }
        return mode == 1 ? new Vector4(0f, density * Log2E, 0f, 0f) : new Vector4(density * density * Log2E, 0f, 0f, 0f);
    }

    /// <summary>
    /// Sets one draw's surface and its lamps (a run of <paramref name="count"/> indices into
    /// <paramref name="lights"/> at <paramref name="first"/> in <paramref name="indices"/>; none
    /// picks a build without the loop), and gives the build to draw it with; <paramref name="fogPerPixel"/>
    /// picks the build that works the fog out per pixel.
    /// </summary>
    public Shader SetSurface(Vector3 emission, Vector4 tiling, bool unlit, bool textured, bool fogPerPixel, List<LocalLight> lights, List<int> indices, int first, int count)
    {
        int lamps = Math.Clamp(count, 0, UnrolledLamps + 1);
        Variant v = _variants[(textured ? 1 : 0) + (fogPerPixel ? 2 : 0) + (4 * lamps)];
        if (v.FrameStamp != _frameStamp)
        {
            v.SetFrame(_frame);
            v.FrameStamp = _frameStamp;
        }
        v.SetSurface(emission, tiling, unlit);
        if (count > 0)
        {
            count = Math.Min(count, _a.Length);
            for (int i = 0; i < count; i++)
            {
                LightUniforms u = LightUniforms.From(lights[indices[first + i]]);
                _a[i] = u.PositionRange;
                _b[i] = u.ColorType;
                _c[i] = u.Spot;
                _d[i] = u.Edge;
            }
            v.SetLights(count, _a, _b, _c, _d);
        }
        return v.Program.Shader;
    }

    // Lamp-lit draws mostly take one or two lamps: their builds have the loop unrolled to that
    // many, so a software rasteriser indexes no uniform array and runs no loop per pixel.
    private const int UnrolledLamps = 2;

    private static Variant[] Builds()
    {
        string?[] lamps = [null, "LIGHTS\n#define LAMP_COUNT 1", "LIGHTS\n#define LAMP_COUNT 2", "LIGHTS"];
        var builds = new Variant[4 * lamps.Length];
        for (int l = 0; l < lamps.Length; l++)
        {
            for (int f = 0; f < 2; f++)
            {
                for (int t = 0; t < 2; t++)
                {
                    string define = string.Join("\n#define ", new[] { t == 1 ? "TEXTURED" : null, f == 1 ? "FOG_PIXEL" : null, lamps[l] }.Where(d => d is not null));
                    builds[t + (2 * f) + (4 * l)] = new Variant(define.Length == 0 ? null : define, lights: l > 0);
                }
            }
        }
        return builds;
    }

    public void Dispose()
    {
        foreach (Variant v in _variants)
        {
            v.Program.Dispose();
        }
    }

    private sealed class Variant
    {
        private readonly int _viewPos;
        private readonly int _ambient;
        private readonly int _sunColor;
        private readonly int _sunDirection;
        private readonly int _emission;
        private readonly int _unlit;
        private readonly int _tiling;
        private readonly int _fogColor;
        private readonly int _fogParams;
        private readonly int _fogTerms;
        private readonly int _lightCount = -1;
        private readonly int _posRange = -1;
        private readonly int _colorType = -1;
        private readonly int _spot = -1;
        private readonly int _edge = -1;

        public Variant(string? define, bool lights)
        {
            Program = ShaderProgram.Load("lit", define);
            _viewPos = Program.Location("viewPos");
            _ambient = Program.Location("ambient");
            _sunColor = Program.Location("sunColor");
            _sunDirection = Program.Location("sunDirection");
            _emission = Program.Location("emission");
            _unlit = Program.Location("unlit");
            _tiling = Program.Location("tiling");
            _fogColor = Program.Location("fogColor");
            _fogParams = Program.Location("fogParams");
            _fogTerms = Program.Location("fogTerms");
            if (lights)
            {
                _lightCount = Program.Location("lightCount");
                _posRange = Program.Location("lightPosRange");
                _colorType = Program.Location("lightColorType");
                _spot = Program.Location("lightSpot");
                _edge = Program.Location("lightEdge");
            }
        }

        public ShaderProgram Program { get; }

        // The frame values this build holds (0: none yet).
        public int FrameStamp { get; set; }

        public void SetFrame(in FrameValues f)
        {
            Shader s = Program.Shader;
            RL.SetShaderValue(s, _viewPos, f.ViewPosition, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(s, _ambient, f.Ambient, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(s, _sunColor, f.SunColor, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(s, _sunDirection, f.SunDirection, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(s, _fogColor, f.FogColor, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(s, _fogParams, f.FogParams, ShaderUniformDataType.Vec4);
            if (_fogTerms >= 0)
            {
                RL.SetShaderValue(s, _fogTerms, f.FogTerms, ShaderUniformDataType.Vec4);
            }
        }

        // What the program holds already: most draws in a row share a material and their lamps,
        // and every value sent costs the driver a program switch.
        private bool _surfaceSent;
        private Vector3 _sentEmission;
        private Vector4 _sentTiling;
        private bool _sentUnlit;
        private int _sentLights = -1;
        private readonly Vector4[] _sent = new Vector4[4 * FramePlanner.MaxLightsPerItem];

        public void SetSurface(Vector3 emission, Vector4 tiling, bool unlit)
        {
            Shader s = Program.Shader;
            if (!_surfaceSent || emission != _sentEmission)
            {
                RL.SetShaderValue(s, _emission, emission, ShaderUniformDataType.Vec3);
            }
            if (!_surfaceSent || tiling != _sentTiling)
            {
                RL.SetShaderValue(s, _tiling, tiling, ShaderUniformDataType.Vec4);
            }
            if (!_surfaceSent || unlit != _sentUnlit)
            {
                RL.SetShaderValue(s, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
            }
            _surfaceSent = true;
            _sentEmission = emission;
            _sentTiling = tiling;
            _sentUnlit = unlit;
        }

        public void SetLights(int count, Vector4[] posRange, Vector4[] colorType, Vector4[] spot, Vector4[] edge)
        {
            if (count == _sentLights && Same(posRange, 0, count) && Same(colorType, 1, count) && Same(spot, 2, count) && Same(edge, 3, count))
            {
                return;
            }
            _sentLights = count;
            posRange.AsSpan(0, count).CopyTo(_sent.AsSpan(0 * FramePlanner.MaxLightsPerItem));
            colorType.AsSpan(0, count).CopyTo(_sent.AsSpan(1 * FramePlanner.MaxLightsPerItem));
            spot.AsSpan(0, count).CopyTo(_sent.AsSpan(2 * FramePlanner.MaxLightsPerItem));
            edge.AsSpan(0, count).CopyTo(_sent.AsSpan(3 * FramePlanner.MaxLightsPerItem));
            Shader s = Program.Shader;
            RL.SetShaderValue(s, _lightCount, count, ShaderUniformDataType.Int);
            RL.SetShaderValueV(s, _posRange, posRange, ShaderUniformDataType.Vec4, count);
            RL.SetShaderValueV(s, _colorType, colorType, ShaderUniformDataType.Vec4, count);
            RL.SetShaderValueV(s, _spot, spot, ShaderUniformDataType.Vec4, count);
            RL.SetShaderValueV(s, _edge, edge, ShaderUniformDataType.Vec4, count);
        }

        private bool Same(Vector4[] values, int block, int count) =>
            values.AsSpan(0, count).SequenceEqual(_sent.AsSpan(block * FramePlanner.MaxLightsPerItem, count));
    }

    private readonly record struct FrameValues(Vector3 ViewPosition, Vector3 Ambient, Vector3 SunColor, Vector3 SunDirection, Vector4 FogColor, Vector4 FogParams, Vector4 FogTerms);
}
