/*
 * Checks that a shadow can be drawn from the outline of its caster instead of from its faces.
 * IsClosedConvex tells which meshes qualify, Outline turns flattened points into a polygon of
 * indices, and ShadowPieces splits a morphing mesh into parts that each get an outline. Outlines
 * are compared with the flattened faces by area: through UpArea for a single convex shape, and
 * through grid sampling in Coverage where pieces overlap.
 */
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

    /// <summary>
    /// The two cubes are each closed and convex, but stand apart in one mesh, so a test that looked
    /// at each face or part alone would wrongly accept them. Other names must be known to Create,
    /// whose null result is not handled here.
    /// </summary>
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
        // The table is shared with the test above, so shapes that cast no outline pass here
        // without a check.
        if (!convex)
        {
            return;
        }
        Mesh mesh = Shape(name);
        // A leaning, stretched caster under a low evening light, flattened onto a floor at 0.2.
        Vector3 light = Vector3.Normalize(new Vector3(0.6f, -0.5f, 0.3f));
        // Row vectors apply the left matrix first: scale, then rotate, then move, and the
        // flattening comes last. Another order would shear or shift the caster.
        Matrix4x4 world = Matrix4x4.CreateScale(1.5f, 2f, 0.7f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f) * Matrix4x4.CreateTranslation(2f, 1.5f, -1f);
        Vector3[] placed = mesh.Vertices.Select(v => Vector3.Transform(v, world * PlanarShadows.Flatten(light, 0.2f))).ToArray();
        float faces = 0f;
        int kept = 0;
        int[] t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // What culling keeps of the flattened faces seen from above.
            float area = UpArea(placed[t[i]], placed[t[i + 1]], placed[t[i + 2]]);
            // Over a closed convex shape each shadow point lies under just one face turned to the
            // light, so these areas add up to the shadow's area without overlap.
            faces += MathF.Max(area, 0f);
            kept += area > 0f ? 1 : 0;
        }
        var outline = new List<int>();

        Assert.True(ShadowOutlines.Outline(placed, outline));

        float fan = 0f;
        // The outline is drawn as a fan from its first point, so n points give n - 2 triangles: a
        // six-cornered outline takes four.
        for (int i = 1; i + 1 < outline.Count; i++)
        {
            float area = UpArea(placed[outline[0]], placed[outline[i]], placed[outline[i + 1]]);
            Assert.True(area > 0f, "every triangle of the outline faces up, as culling keeps it");
            fan += area;
        }
        // The tolerance is a thousandth of the area, so it scales with the shape.
        Assert.Equal(faces, fan, faces * 1e-3f);
        Assert.True(outline.Count - 2 <= kept, $"{outline.Count - 2} triangles for {kept} faces");
    }

    [Fact]
    public void A_morph_casts_one_outline_per_piece_covering_that_piece_and_far_fewer_triangles()
    {
        // Two balls stacked with a gap, a hat and a stick: four pieces in three sub-mesh parts (the
        // balls share their part); the sphere's seam copies are welded, so a ball is one piece.
        Mesh snowman = MeshPrimitives.Combine("snowman",
        [
            MeshPart.Placed(MeshPrimitives.Sphere(), Vector3.Zero, Quaternion.Identity, Vector3.One),
            MeshPart.Placed(MeshPrimitives.Cylinder(), new Vector3(0f, 1.6f, 0f), Quaternion.Identity, new Vector3(0.4f, 0.3f, 0.4f)),
            MeshPart.Placed(MeshPrimitives.Cube(), new Vector3(0.9f, 0.5f, 0f), Quaternion.Identity, new Vector3(0.8f, 0.06f, 0.06f)),
        ]);
        Mesh balls = MeshPrimitives.Combine("balls",
        [
            MeshPart.Placed(MeshPrimitives.Sphere(), Vector3.Zero, Quaternion.Identity, Vector3.One),
            MeshPart.Placed(MeshPrimitives.Sphere(), new Vector3(0f, 1.1f, 0f), Quaternion.Identity, new Vector3(0.7f)),
        ]);
        // The figure joins two spheres from one mesh with a sphere, a cylinder and a cube from the
        // other, which makes the five pieces expected below.
        Mesh mesh = MeshPrimitives.Combine("figure", [new MeshPart(balls, Matrix4x4.Identity), new MeshPart(snowman, Matrix4x4.CreateTranslation(0f, 0.5f, 0f))]);
        var proxies = new ShadowProxies();

        ShadowPieces pieces = proxies.PiecesOf(mesh)!;
        (Vector3[] coarse, Mesh triangles) = proxies.ForMorph(mesh, mesh.Vertices);

        Assert.Same(pieces, proxies.PiecesOf(mesh));
        // Piece indices refer to the coarse vertices, so both must agree on the count or the
        // lookups below would pick wrong points.
        Assert.Equal(coarse.Length, pieces.CoarseVertexCount);
        Assert.Equal(5, pieces.Count);
        // A mesh that casts with itself has no coarse copy to split, and null says so.
        Assert.Null(proxies.PiecesOf(MeshPrimitives.Cube()));

        // Under a low light every piece's outline is where its own flattened faces fall: the
        // area the outlines cover (counted on a fine grid, overlaps once, as the stencil draws
        // them) is the area the coarse faces cover, within the coarse grid's slack.
        Vector3 light = Vector3.Normalize(new Vector3(0.6f, -0.5f, 0.3f));
        Matrix4x4 flatten = PlanarShadows.Flatten(light, 0f);
        Vector3[] placed = coarse.Select(v => Vector3.Transform(v, flatten)).ToArray();
        var outlines = new List<Vector3[]>();
        int fanTriangles = 0;
        for (int p = 0; p < pieces.Count; p++)
        {
            // The points are copied per piece, so the outline's indices count within this array
            // and not within placed.
            Vector3[] points = pieces.Of(p).ToArray().Select(i => placed[i]).ToArray();
            var outline = new List<int>();
            Assert.True(ShadowOutlines.Outline(points, outline), $"piece {p} has an outline");
            outlines.Add(outline.Select(i => points[i]).ToArray());
            fanTriangles += outline.Count - 2;
        }
        var faces = new List<Vector3[]>();
        int[] t = triangles.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            if (UpArea(placed[t[i]], placed[t[i + 1]], placed[t[i + 2]]) > 0f)
            {
                faces.Add([placed[t[i]], placed[t[i + 1]], placed[t[i + 2]]]);
            }
        }
        (int both, int outlinesOnly, int facesOnly) = Coverage(outlines, faces);
        // With 10000 cells in common, fewer than 800 may differ, counting both directions
        // together.
        Assert.True(outlinesOnly + facesOnly < 0.08f * both, $"{both} cells covered by both, {outlinesOnly} by the outlines only, {facesOnly} by the faces only");
        Assert.True(fanTriangles * 3 < faces.Count, $"{fanTriangles} triangles of outlines for {faces.Count} faces");
    }

    // Cells of a fine grid over the shadow covered by polygons of each list (convex, any winding).
    private static (int Both, int AOnly, int BOnly) Coverage(List<Vector3[]> a, List<Vector3[]> b)
    {
        // One rectangle encloses both lists, so their cells match. Min and Max throw on an empty
        // sequence, so at least one polygon is needed.
        Vector3[] all = a.Concat(b).SelectMany(p => p).ToArray();
        float minX = all.Min(p => p.X), maxX = all.Max(p => p.X), minZ = all.Min(p => p.Z), maxZ = all.Max(p => p.Z);
        const int Cells = 200;
        int both = 0, aOnly = 0, bOnly = 0;
        for (int i = 0; i < Cells; i++)
        {
            for (int j = 0; j < Cells; j++)
            {
                // Samples the centre of the cell. The grid lies on the floor, so the Y of this
                // point holds a world Z.
                var q = new Vector2(minX + ((maxX - minX) * (i + 0.5f) / Cells), minZ + ((maxZ - minZ) * (j + 0.5f) / Cells));
                // Any counts a cell once however many polygons overlap there, which summing areas
                // would not do.
                bool inA = a.Any(p => Inside(p, q));
                bool inB = b.Any(p => Inside(p, q));
                both += inA && inB ? 1 : 0;
                aOnly += inA && !inB ? 1 : 0;
                bOnly += inB && !inA ? 1 : 0;
            }
        }
        return (both, aOnly, bOnly);
    }

    private static bool Inside(Vector3[] polygon, Vector2 q)
    {
        int sign = 0;
        for (int i = 0; i < polygon.Length; i++)
        {
            Vector3 p0 = polygon[i];
            Vector3 p1 = polygon[(i + 1) % polygon.Length];
            // The sign tells on which side of the edge the point lies. For a unit square, the
            // point (0.5, 0.5) gives the same sign at all four edges, while (2, 0.5) flips at the
            // second and is outside.
            float cross = ((p1.X - p0.X) * (q.Y - p0.Z)) - ((p1.Z - p0.Z) * (q.X - p0.X));
            int s = Math.Sign(cross);
            if (s != 0 && sign != 0 && s != sign)
            {
                return false;
            }
            // Zero means the point is in line with the edge; it keeps the earlier sign, so points
            // on the border count as inside.
            sign = s != 0 ? s : sign;
        }
        return true;
    }

    [Fact]
    public void Points_in_a_line_have_no_outline()
    {
        Vector3[] line = [new(0f, 0f, 0f), new(1f, 0f, 1f), new(2f, 0f, 2f), new(3f, 0f, 3f)];
        // The list starts filled to show that Outline empties it even when it fails, so no indices
        // from a previous caster remain.
        var outline = new List<int> { 1, 2, 3 };

        Assert.False(ShadowOutlines.Outline(line, outline));
        Assert.Empty(outline);
    }

    // The triangle's area seen from above, positive when its front faces up.
    private static float UpArea(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(c - a, b - a);
        // The cross product gives only the size; the facing comes from FaceNormal, so the front
        // side is defined in one place. The size is the area seen from above only because callers
        // pass points already flattened. A collapsed triangle gives zero and is not counted as
        // kept.
        return Mesh.FaceNormal(a, b, c).Y > 0f ? n.Length() * 0.5f : -n.Length() * 0.5f;
    }
}
