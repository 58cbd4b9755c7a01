using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Snowdrift.Platform.Rendering;
using Bounds = Snowdrift.Platform.Mathematics.Bounds;
using RlColor = Raylib_cs.Color;

namespace Snowdrift.Platform.Raylib.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    // A shadow darkens the floor towards a deep blue-grey by this much (snow in shadow stays soft).
    private static readonly RlColor s_shadowColor = new(18, 24, 52, 105);

    private void DrawShadows(CameraPass pass)
    {
        PlanarShadows shadows = _planner.Shadows;
        if (!shadows.Active || shadows.Casters.Count == 0)
        {
            return;
        }
        // Each pixel is darkened once however many flattened casters overlap on it.
        bool stencil = _gl.CanUseStencil;
        if (stencil)
        {
            _gl.BeginStencilOnce();
        }
        // The faces towards the light keep their winding when flattened, the others turn over:
        // culling leaves one layer of a closed caster.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Camera camera = pass.Camera;
        RenderSettings settings = _world.Settings;
        _shadowBatch.Begin();
        var frustum = new Frustum(pass.ViewProjection);
        IReadOnlyList<Bounds> shadowBounds = shadows.ShadowBounds;
        List<(Renderer Renderer, Snowdrift.Platform.Rendering.Mesh Mesh, Matrix4x4 World, int Layer)> casters = shadows.Casters;
        for (int c = 0; c < casters.Count; c++)
        {
            (Renderer renderer, Snowdrift.Platform.Rendering.Mesh mesh, Matrix4x4 world, int layer) = casters[c];
            // A morph's bounds may lag its current shape: it is always drawn.
            if (!camera.Draws(layer) || (renderer is not SkinnedMeshRenderer && !frustum.Intersects(shadowBounds[c])))
            {
                continue;
            }
            var at = new Vector3(world.M41, world.M42, world.M43);
            float clear = 1f - FogAt(settings, Vector3.Distance(pass.Position, at));
            RlColor color = s_shadowColor with { A = (byte)(s_shadowColor.A * clear) };
            if (renderer is SkinnedMeshRenderer { BlendShapeCount: > 0 } skinned)
            {
                // A morph casts its current shape, blended on the CPU already: each of its pieces
                // the outline of its coarse vertices, else its coarse faces. It joins the batch
                // rather than costing a draw per sub-mesh.
                if (_morphs.Get(skinned) is not null && _morphs.PositionsOf(skinned) is { } blended)
                {
                    (Vector3[] positions, Snowdrift.Platform.Rendering.Mesh coarse) = _shadowProxies.ForMorph(mesh, blended);
                    if (_shadowProxies.PiecesOf(mesh) is { } pieces && pieces.CoarseVertexCount == positions.Length)
                    {
                        AddPieceOutlines(renderer, mesh.SubMeshCount, positions, pieces, world, color);
                        continue;
                    }
                    AddShadow(renderer, positions, coarse, world, placed: false, color);
                }
                continue;
            }
            // A still caster's vertices were placed on its floor in an earlier frame.
            Snowdrift.Platform.Rendering.Mesh proxy = _shadowProxies.For(mesh);
            Vector3[] placed = shadows.PlacedVertices(c, proxy);
            if (PlanarShadows.CastsEverySubMesh(renderer, mesh.SubMeshCount) && shadows.OutlineOf(c, mesh) is { } outline)
            {
                _shadowBatch.AddFan(placed, CollectionsMarshal.AsSpan(outline), color, _shadowMaterial);
                continue;
            }
            AddShadow(renderer, placed, proxy, world, placed: true, color);
        }
        _shadowBatch.Draw(_shadowMaterial);
        _submit.End();
        if (stencil)
        {
            _gl.EndStencil();
        }
    }

    private Vector3[] _piecePlaced = [];
    private Vector3[] _piecePoints = [];
    private readonly List<int> _pieceOutline = new();

    // Each piece of a morph casts the outline of its flattened vertices: a snowman's balls, hat
    // and sticks in a few dozen triangles instead of the thousand of its coarse faces, each of
    // which a software rasteriser sets up on the main thread.
    private void AddPieceOutlines(Renderer renderer, int subMeshCount, Vector3[] positions, ShadowPieces pieces, in Matrix4x4 world, RlColor color)
    {
        if (_piecePlaced.Length < positions.Length)
        {
            _piecePlaced = new Vector3[positions.Length];
            _piecePoints = new Vector3[positions.Length];
        }
        for (int i = 0; i < positions.Length; i++)
        {
            _piecePlaced[i] = Vector3.Transform(positions[i], world);
        }
        for (int p = 0; p < pieces.Count; p++)
        {
            if (!PlanarShadows.CastsSubMesh(renderer, pieces.SubMeshes[p], subMeshCount))
            {
                continue;
            }
            ReadOnlySpan<int> members = pieces.Of(p);
            for (int i = 0; i < members.Length; i++)
            {
                _piecePoints[i] = _piecePlaced[members[i]];
            }
            if (ShadowOutlines.Outline(_piecePoints.AsSpan(0, members.Length), _pieceOutline))
            {
                _shadowBatch.AddFan(_piecePoints, CollectionsMarshal.AsSpan(_pieceOutline), color, _shadowMaterial);
            }
        }
    }

    // Placed: the positions are on the floor already, else <paramref name="world"/> puts them there.
    private void AddShadow(Renderer renderer, Vector3[] positions, Snowdrift.Platform.Rendering.Mesh triangles, in Matrix4x4 world, bool placed, RlColor color)
    {
        Matrix4x4 place = placed ? Matrix4x4.Identity : world;
        if (PlanarShadows.CastsEverySubMesh(renderer, triangles.SubMeshCount))
        {
            _shadowBatch.Add(positions, triangles.Triangles, place, color, _shadowMaterial);
            return;
        }
        // A see-through part casts nothing; the rest cast part by part.
        for (int s = 0; s < triangles.SubMeshCount; s++)
        {
            if (PlanarShadows.CastsSubMesh(renderer, s, triangles.SubMeshCount))
            {
                _shadowBatch.Add(positions, triangles.GetSubMeshTriangles(s), place, color, _shadowMaterial);
            }
        }
    }
}
