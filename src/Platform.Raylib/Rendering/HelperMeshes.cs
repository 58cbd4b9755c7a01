using System.Numerics;
using EngineMesh = Snowdrift.Platform.Rendering.Mesh;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>Meshes the backend draws for itself: the light beam's cone and the sky's screen quad.</summary>
internal static class HelperMeshes
{
    /// <summary>
    /// An open cone with its tip at the origin and a ring of radius 1 at z = 1, its v coordinate 1 at
    /// the tip and 0 at the ring (the GPU copy turns it into 0 at the tip), normals outward.
    /// </summary>
    public static EngineMesh BeamCone(int segments = 24)
    {
        var vertices = new Vector3[segments * 2];
        var normals = new Vector3[segments * 2];
        var uvs = new Vector2[segments * 2];
        var triangles = new int[segments * 3];
        for (int s = 0; s < segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            float mid = 2f * MathF.PI * (s + 0.5f) / segments;
            var ring = new Vector3(MathF.Cos(a), MathF.Sin(a), 1f);
            vertices[s] = Vector3.Zero;
            normals[s] = Vector3.Normalize(new Vector3(MathF.Cos(mid), MathF.Sin(mid), -1f));
            uvs[s] = new Vector2((float)s / segments, 1f);
            vertices[segments + s] = ring;
            normals[segments + s] = Vector3.Normalize(new Vector3(ring.X, ring.Y, -1f));
            uvs[segments + s] = new Vector2((float)s / segments, 0f);
            int next = segments + ((s + 1) % segments);
            triangles[(s * 3) + 0] = s;
            triangles[(s * 3) + 1] = segments + s;
            triangles[(s * 3) + 2] = next;
        }
        var mesh = new EngineMesh("beam") { Vertices = vertices, Triangles = triangles };
        mesh.Normals = normals;
        mesh.Uvs = uvs;
        return mesh;
    }

    /// <summary>The four corners of the screen in clip space (z = 0), counter-clockwise.</summary>
    public static EngineMesh ScreenQuad()
    {
        var mesh = new EngineMesh("sky")
        {
            Vertices = [new(-1f, -1f, 0f), new(1f, -1f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        return mesh;
    }
}
