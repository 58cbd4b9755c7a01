/*
 * Draws what a camera shows beyond solid meshes: sprites, trails and particles through
 * DrawEffects, and debug guides through DrawGuideLines. The effects are built as quads on the CPU
 * in world space for each pass, since trails and particles turn towards that pass's camera.
 * UseBlend sets the blend mode for each renderer before its vertices are begun, and DrawEffects
 * restores alpha blending and culling after the last one. Guides are lines drawn with the depth
 * test off, in a single pass of the frame.
 */
using System.Numerics;
using Raylib_cs;
using Snowdrift.Platform.DebugDraw;
using Snowdrift.Platform.Rendering;
using EngineColor = Snowdrift.Platform.Mathematics.Color;
using Material = Snowdrift.Platform.Rendering.Material;
using RlColor = Raylib_cs.Color;
using Texture = Snowdrift.Platform.Rendering.Texture;

namespace Snowdrift.Platform.Raylib.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// Each chord covers 15 degrees.
    /// </summary>
    private const int GuideCircleSegments = 24;

    // A soft round dot for particles whose material has no texture of its own.
    private readonly Texture _particleDot = Texture.Generate("particle dot", 32, 32, static (x, y) =>
    {
        // Half a pixel is added to measure from pixel centres, which keeps the dot symmetrical
        // about 16.
        float dx = (x + 0.5f - 16f) / 16f;
        float dy = (y + 0.5f - 16f) / 16f;
        // Falls from 1 at the centre to 0 at the edge and is clamped in the corners, where the
        // distance exceeds 1. The curve below eases both ends: 0.5 stays 0.5, while 0.25 becomes
        // about 0.16.
        float a = Math.Clamp(1f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
        return new EngineColor(1f, 1f, 1f, a * a * (3f - (2f * a)));
    });

    // Sprites, trails and particles: blended, depth-tested against the scene, writing no depth,
    // seen from either side.
    private void DrawEffects(CameraPass pass)
    {
        if (pass.Sprites.Count == 0 && pass.Trails.Count == 0 && pass.Particles.Count == 0)
        {
            return;
        }
        // Sends out what was queued earlier while the culling it was queued under still holds.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < pass.Sprites.Count; i++)
        {
            DrawSprite(pass.Sprites[i]);
        }
        for (int i = 0; i < pass.Trails.Count; i++)
        {
            DrawTrail(pass, pass.Trails[i]);
        }
        for (int i = 0; i < pass.Particles.Count; i++)
        {
            DrawParticles(pass, pass.Particles[i]);
        }
        Rlgl.SetTexture(0);
        // The last effects must be drawn before blending and culling change back; the final one
        // may have left additive blending on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// A surface of a kind other than additive gets alpha blending. The surface is returned so that
    /// the caller can take its colour and texture without a second lookup.
    /// </summary>
    private MaterialSurfaces.Surface UseBlend(Material? material)
    {
        MaterialSurfaces.Surface surface = _planner.Surfaces.Of(material);
        Rlgl.SetBlendMode(surface.Kind == MaterialKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
        return surface;
    }

    private void DrawSprite(SpriteRenderer renderer)
    {
        if (renderer.Sprite is not { } sprite)
        {
            return;
        }
        MaterialSurfaces.Surface surface = UseBlend(renderer.SharedMaterial);
        Texture2D texture = _textures.Get(sprite.Texture);
        SpriteUv(sprite, texture, out Vector2 uvMin, out Vector2 uvMax);
        // Swapping texture coordinates mirrors the picture inside an unchanged rectangle, so the
        // pivot stays where it was.
        if (renderer.FlipX)
        {
            (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        }
        if (renderer.FlipY)
        {
            (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        }
        Vector2 size = sprite.WorldSize;
        if (size.X <= 0f || size.Y <= 0f)
        {
            // A file texture whose size is known only once loaded: one texel per pixel.
            size = new Vector2(texture.Width, texture.Height) / sprite.PixelsPerUnit;
        }
        EngineColor color = renderer.Color * surface.Color;
        // The pivot is a fraction of the size and lands on the object's origin: pivot (0.5, 0)
        // with size 2 by 1 spans x from -1 to 1 and y from 0 to 1.
        var rect = new UI.UiRect(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y, size.X, size.Y);
        Quad(renderer.Transform.LocalToWorldMatrix, rect, uvMin, uvMax, ToRl(color), texture.Id);
    }

    /// <summary>
    /// Builds a strip of quads, each joining the edge kept from the previous point to the edge of
    /// the current one. Nothing is drawn until the trail has kept a point.
    /// </summary>
    private void DrawTrail(CameraPass pass, TrailRenderer trail)
    {
        int points = trail.PointCount;
        if (points == 0)
        {
            return;
        }
        MaterialSurfaces.Surface surface = UseBlend(trail.SharedMaterial);
        uint texture = _textures.Get(surface.MainTexture).Id;
        EngineColor tint = surface.Color;
        Vector3 head = trail.Transform.Position;
        // The ribbon runs through the kept points, oldest first, and ends at the object.
        int count = points + 1;
        Vector3 forward = pass.Camera.Transform.Forward;
        Rlgl.CheckRenderBatchLimit(count * 4);
        Batch.Begin(DrawMode.Quads, texture);
        Vector3 prevLeft = default;
        Vector3 prevRight = default;
        RlColor prevColor = default;
        float prevV = 0f;
        for (int k = 0; k < count; k++)
        {
            Vector3 p = TrailPoint(trail, k, points, head);
            // The neighbours are clamped to the strip, so the first and last points take their
            // direction from one side only.
            Vector3 before = TrailPoint(trail, Math.Max(0, k - 1), points, head);
            Vector3 after = TrailPoint(trail, Math.Min(count - 1, k + 1), points, head);
            Vector3 tangent = after - before;
            // View rays are parallel in an orthographic camera, so there the direction is the same
            // for all points.
            Vector3 toEye = pass.Camera.Orthographic ? -forward : pass.Position - p;
            Vector3 side = Vector3.Cross(tangent, toEye);
            // The cross product vanishes when neighbouring points coincide or the trail runs
            // straight at the eye. Normalizing it would give NaN, so the camera's right stands in.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : pass.Camera.Transform.Right;
            float t = count == 1 ? 1f : (float)k / (count - 1);
            // The oldest point has t 0 and the end width, the object t 1 and the start width. With
            // four kept points, k = 1 gives t 0.25; widths 0 to 1 then make a half width of 0.125.
            float half = float.Lerp(trail.EndWidth, trail.StartWidth, t) * 0.5f;
            RlColor color = ToRl(EngineColor.Lerp(trail.EndColor, trail.StartColor, t) * tint);
            Vector3 left = p - (side * half);
            Vector3 right = p + (side * half);
            // The first point has no edge before it, so it only fills the previous values.
            if (k > 0)
            {
                RibbonVertex(prevLeft, 0f, prevV, prevColor);
                RibbonVertex(prevRight, 1f, prevV, prevColor);
                RibbonVertex(right, 1f, t, color);
                RibbonVertex(left, 0f, t, color);
            }
            prevLeft = left;
            prevRight = right;
            prevColor = color;
            prevV = t;
        }
        Rlgl.End();
    }

    private static Vector3 TrailPoint(TrailRenderer trail, int k, int points, Vector3 head) =>
        k < points ? trail.GetPosition(k) : head;

    /// <summary>
    /// Takes a position already in world space. Colour and texture coordinate are set first because
    /// Vertex3f attaches the current ones, which lets a ribbon's colour run along it.
    /// </summary>
    private static void RibbonVertex(Vector3 p, float u, float v, RlColor color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawParticles(CameraPass pass, ParticleSystem system)
    {
        MaterialSurfaces.Surface surface = UseBlend(system.Material);
        Texture2D texture = surface.MainTexture is { } own ? _textures.Get(own) : _textures.Get(_particleDot);
        EngineColor tint = surface.Color;
        bool local = system.SimulationSpace == ParticleSimulationSpace.Local;
        Matrix4x4 toWorld = system.Transform.LocalToWorldMatrix;
        Vector3 right = pass.Camera.Transform.Right;
        Vector3 up = pass.Camera.Transform.Up;
        ReadOnlySpan<Vector3> positions = system.Positions;
        ReadOnlySpan<float> sizes = system.Sizes;
        ReadOnlySpan<EngineColor> colors = system.Colors;
        ReadOnlySpan<float> rotations = system.Rotations;
        // Turned, stretched or tumbling pieces (confetti) work out their own corners; round dots keep the plain quad.
        bool turned = system.Tumble || system.AspectRatio != 1f
            || system.StartRotationRange != Vector2.Zero || system.RotationSpeedRange != Vector2.Zero;
        float aspect = system.AspectRatio;
        Rlgl.CheckRenderBatchLimit(positions.Length * 4);
        Batch.Begin(DrawMode.Quads, texture.Id);
        for (int i = 0; i < positions.Length; i++)
        {
            // The system's matrix moves local particles, but their corners come from the camera
            // axes and the size alone, so its scale spreads them without enlarging them.
            Vector3 p = local ? Vector3.Transform(positions[i], toWorld) : positions[i];
            float h = sizes[i] * 0.5f;
            RlColor c = ToRl(colors[i] * tint);
            Vector3 r = right * h;
            Vector3 u = up * h;
            if (turned)
            {
                float angle = rotations[i] * (MathF.PI / 180f);
                (float sin, float cos) = MathF.SinCos(angle);
                // Tumbling narrows the piece as its angle changes, as if it flipped over; the
                // floor of 0.12 keeps it from vanishing edge-on.
                float width = h * aspect * (system.Tumble ? MathF.Max(0.12f, MathF.Abs(MathF.Cos(angle * 1.7f))) : 1f);
                // Both axes turn together in the camera's plane: at 90 degrees the width runs
                // along up and the height along minus right.
                r = ((right * cos) + (up * sin)) * width;
                u = ((up * cos) - (right * sin)) * h;
            }
            RibbonVertex(p - r + u, 0f, 0f, c);
            RibbonVertex(p - r - u, 0f, 1f, c);
            RibbonVertex(p + r - u, 1f, 1f, c);
            RibbonVertex(p + r + u, 1f, 0f, c);
        }
        Rlgl.End();
    }

    // The guides go over the scene of the main camera, never hidden by it.
    private void DrawGuideLines(CameraPass pass)
    {
        if (!DrawGuides)
        {
            return;
        }
        Camera? main = _world.MainCamera;
        // Without a main camera the first pass shows the guides. With one that has no pass this
        // frame, they are not drawn.
        if (main is null ? !ReferenceEquals(pass, _planner.Passes[0]) : !ReferenceEquals(pass.Camera, main))
        {
            return;
        }
        ReadOnlySpan<Guide> guides = _engine.Guides.Current;
        if (guides.Length == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        // Lines sample a texture as well; the library's default is plain white and leaves their
        // colours unchanged.
        Batch.Begin(DrawMode.Lines, Rlgl.GetTextureIdDefault());
        for (int i = 0; i < guides.Length; i++)
        {
            ref readonly Guide g = ref guides[i];
            RlColor c = ToRl(g.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            switch (g.Kind)
            {
                case GuideKind.Line:
                    Segment(g.A, g.B);
                    break;
                case GuideKind.WireSphere:
                    // For a sphere B.X is the radius; for a box B is the full size, hence the
                    // halving.
                    Circle(g.A, Vector3.UnitX, Vector3.UnitY, g.B.X);
                    Circle(g.A, Vector3.UnitY, Vector3.UnitZ, g.B.X);
                    Circle(g.A, Vector3.UnitZ, Vector3.UnitX, g.B.X);
                    break;
                case GuideKind.WireBox:
                    WireBox(g.A, g.B * 0.5f, g.Rotation);
                    break;
            }
        }
        Rlgl.End();
        // Flushed before the depth test returns, or the scene could hide the queued lines.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static void Segment(Vector3 a, Vector3 b)
    {
        Rlgl.CheckRenderBatchLimit(2);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
    }

    /// <summary>
    /// The axes must be perpendicular unit vectors, or the result is no circle. The last step is a
    /// full turn and closes it.
    /// </summary>
    private static void Circle(Vector3 center, Vector3 u, Vector3 v, float radius)
    {
        Vector3 previous = center + (u * radius);
        for (int s = 1; s <= GuideCircleSegments; s++)
        {
            float a = 2f * MathF.PI * s / GuideCircleSegments;
            Vector3 next = center + (((u * MathF.Cos(a)) + (v * MathF.Sin(a))) * radius);
            Segment(previous, next);
            previous = next;
        }
    }

    private static void WireBox(Vector3 center, Vector3 half, Quaternion rotation)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // The bits of the index choose the side on x, y and z: corner 5 (binary 101) is at +x,
            // -y, +z.
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            corners[i] = center + Vector3.Transform(local, rotation);
        }
        for (int i = 0; i < 8; i++)
        {
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                // Joining a corner only to those with one more bit set gives each of the 12 edges
                // once: corner 0 starts three, corner 7 none.
                if ((i & bit) == 0)
                {
                    Segment(corners[i], corners[i | bit]);
                }
            }
        }
    }
}
