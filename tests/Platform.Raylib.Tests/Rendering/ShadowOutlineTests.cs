using System.Numerics;
using Snowdrift.Platform.Raylib.Rendering;
using Snowdrift.Platform.Rendering;

namespace Snowdrift.Tests.Platform.Raylib.Rendering;

public sealed class ShadowOutlineTests
{
    public static TheoryData<string, bool> Shapes => new()
    {
        { "cube", true },
        { "sphere", true },
        { "capsule", true },
        { "cylinder", true },
        { "cone", true },
        // Not convex, or not closed: their shadows are their faces towards the light.
        { "torus", false },
        { "plane", false },
        { "quad", false },
        { "two cubes apart", false },
    };

    private static Mesh Shape(string name) => name == "two cubes apart"
        ? MeshPrimitives.Combine(name, [MeshPart.Placed(MeshPrimitives.Cube(), Vector3.Zero, Quaternion.Identity, Vector3.One), MeshPart.Placed(MeshPrimitives.Cube(), new Vector3(3f, 0f, 0f), Quaternion.Identity, Vector3.One)])
        : MeshPrimitives.Create(name)!;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Only_closed_convex_meshes_cast_their_outline(string name, bool convex)
    {
        Assert.Equal(convex, ShadowOutlines.IsClosedConvex(Shape(name)));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_outline_of_a_convex_caster_covers_what_its_faces_towards_the_light_cover(string name, bool convex)
    {
        if (!convex)
        {
            return;
        }
        Mesh mesh = Shape(name);
        // A leaning, stretched caster under a low evening light, flattened onto a floor at 0.2.
        Vector3 light = Vector3.Normalize(new Vector3(0.6f, -0.5f, 0.3f));
        Matrix4x4 world = Matrix4x4.CreateScale(1.5f, 2f, 0.7f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f) * Matrix4x4.CreateTranslation(2f, 1.5f, -1f);
        Vector3[] placed = mesh.Vertices.Select(v => Vector3.Transform(v, world * PlanarShadows.Flatten(light, 0.2f))).ToArray();
        float faces = 0f;
        int kept = 0;
        int[] t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // What culling keeps of the flattened faces seen from above.
            float area = UpArea(placed[t[i]], placed[t[i + 1]], placed[t[i + 2]]);
            faces += MathF.Max(area, 0f);
            kept += area > 0f ? 1 : 0;
        }
        var outline = new List<int>();

        Assert.True(ShadowOutlines.Outline(placed, outline));

        float fan = 0f;
        for (int i = 1; i + 1 < outline.Count; i++)
        {
            float area = UpArea(placed[outline[0]], placed[outline[i]], placed[outline[i + 1]]);
            Assert.True(area > 0f, "every triangle of the outline faces up, as culling keeps it");
            fan += area;
        }
        Assert.Equal(faces, fan, faces * 1e-3f);
        Assert.True(outline.Count - 2 <= kept, $"{outline.Count - 2} triangles for {kept} faces");
    }

    [Fact]
    public void Points_in_a_line_have_no_outline()
    {
        Vector3[] line = [new(0f, 0f, 0f), new(1f, 0f, 1f), new(2f, 0f, 2f), new(3f, 0f, 3f)];
        var outline = new List<int> { 1, 2, 3 };

        Assert.False(ShadowOutlines.Outline(line, outline));
        Assert.Empty(outline);
    }

    // The triangle's area seen from above, positive when its front faces up.
    private static float UpArea(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(c - a, b - a);
        return Mesh.FaceNormal(a, b, c).Y > 0f ? n.Length() * 0.5f : -n.Length() * 0.5f;
    }
}
