using System.Numerics;
using Raylib_cs;
using NativeMaterial = Raylib_cs.Material;
using NativeMesh = Raylib_cs.Mesh;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// Draws meshes the way the window library's own mesh draw does (the same uniforms, matrices and
/// texture slot), but leaves the program, the texture and the vertex array bound between draws
/// until <see cref="End"/>. The library's draw unbinds all three after every mesh, and a software
/// rasteriser then validates its whole pipeline again at the next draw: tens of microseconds a
/// draw on the main thread, more than a small mesh's triangles cost. The view and projection are
/// read at <see cref="Begin"/>. Needs an open window; main thread only.
/// </summary>
internal sealed unsafe class MeshSubmitter
{
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private bool _open;

    /// <summary>Starts a run of draws under the current view and projection.</summary>
    public void Begin()
    {
        _view = Rlgl.GetMatrixModelview();
        _projection = Rlgl.GetMatrixProjection();
        _open = true;
    }

    /// <summary>
    /// Draws <paramref name="mesh"/> with <paramref name="material"/>'s program, first map (colour and
    /// texture) and <paramref name="transform"/> (in the window library's form).
    /// </summary>
    public void Draw(NativeMesh mesh, in NativeMaterial material, Matrix4x4 transform)
    {
        if (!_open)
        {
            Begin();
        }
        Shader shader = material.Shader;
        int* locs = shader.Locs;
        Rlgl.EnableShader(shader.Id);

        Raylib_cs.Color color = material.Maps[0].Color;
        int diffuse = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse != -1)
        {
            Vector4 value = new Vector4(color.R, color.G, color.B, color.A) / 255f;
            Rlgl.SetUniform(diffuse, &value, (int)ShaderUniformDataType.Vec4, 1);
        }
        int model = locs[(int)ShaderLocationIndex.MatrixModel];
        if (model != -1)
        {
            Rlgl.SetUniformMatrix(model, transform);
        }
        int normal = locs[(int)ShaderLocationIndex.MatrixNormal];
        if (normal != -1)
        {
            Rlgl.SetUniformMatrix(normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(transform)));
        }
        uint texture = material.Maps[0].Texture.Id;
        if (texture > 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
        }
        Matrix4x4 modelView = Raymath.MatrixMultiply(transform, _view);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(modelView, _projection));
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        else
        {
            Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }
    }

    /// <summary>Unbinds what the draws left bound, as the library's own drawing expects.</summary>
    public void End()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }
}
