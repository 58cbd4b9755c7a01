using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Player;

/// <summary>
/// Covers a snow patch with a grid of small pickup spheres: it samples the patch's top surface on
/// a square grid and puts one pickup wherever the surface is, so irregular patches are covered only
/// where there is snow. Sits on the patch object, which needs a renderer with a mesh. Main thread.
/// </summary>
public sealed class SnowPickupGenerator : Component
{
    public const string PickupName = "Pickup_Collider";

    /// <summary>How far above the patch's centre the sampling rays start.</summary>
    public const float RayStartHeight = 2f;

    public const float RayLength = 1000f;

    private bool _showGizmos = true;
    private Vector2 _PickupBorderSize;
    private float _pickupSize = 1f;

    /// <summary>Draw the grid as guides.</summary>
    public bool ShowGizmos
    {
        get => _showGizmos;
        set => _showGizmos = value;
    }

    /// <summary>The total margin left free along x and along z.</summary>
    public Vector2 PickupBorderSize
    {
        get => _PickupBorderSize;
        set => _PickupBorderSize = value;
    }

    /// <summary>The grid spacing and the pickups' diameter.</summary>
    public float PickupSize
    {
        get => _pickupSize;
        set => _pickupSize = value;
    }

    /// <summary>Columns along x and rows along z (fractional; the grid runs the rounded-up count).</summary>
    public Vector2 GetPickupsCount()
    {
        Vector3 size = PatchRenderer.Bounds.Size;
        float p = _pickupSize;
        return new Vector2((size.X - _PickupBorderSize.X - (p * 0.5f)) / p, (size.Z - _PickupBorderSize.Y - (p * 0.5f)) / p);
    }

    /// <summary>
    /// Replaces the patch's pickups (the old ones go at the end of the frame) by a fresh grid over
    /// its surface. The patch stays on the generator layer afterwards.
    /// </summary>
    public void GeneratePickups() => Generate(immediate: false);

    /// <summary>The same, with the old pickups and the temporary collider removed at once (for tools that bake levels).</summary>
    public void GeneratePickupsNow() => Generate(immediate: true);

    private void Generate(bool immediate)
    {
        var previous = new List<SceneObject>();
        foreach (Transform child in Transform.Children)
        {
            previous.Add(child.SceneObject);
        }
        foreach (SceneObject child in previous)
        {
            if (immediate)
            {
                Destroy(child);
            }
            else
            {
                DestroyAtEndOfFrame(child);
            }
        }
        previous.Clear();

        Renderer renderer = PatchRenderer;
        Mesh mesh = PatchMesh(renderer);
        int generatorLayer = Engine.Settings.RequireLayer(GameLayers.PickupGenerator);
        int pickupLayer = Engine.Settings.RequireLayer(GameLayers.Interactable);
        MeshCollider temporary = SceneObject.AddComponent<MeshCollider>();
        temporary.Mesh = mesh;
        SceneObject.Layer = generatorLayer;
        try
        {
            Vector2 counts = GetPickupsCount();
            Bounds bounds = renderer.Bounds;
            Vector3 c = bounds.Center;
            Vector3 s = bounds.Size;
            float p = _pickupSize;
            if (counts.Y > 0f && Engine.Physics is { } physics)
            {
                float half = (s.X - _PickupBorderSize.X) * 0.5f;
                float x0 = c.X - half + (p * 0.5f);
                float z = c.Z - ((s.Z - _PickupBorderSize.Y) * 0.5f) + (p * 0.5f);
                float y = c.Y;
                var mask = LayerMask.Of(generatorLayer);
                for (int r = 0; r < counts.Y; r++)
                {
                    float x = x0;
                    if (counts.X > 0f)
                    {
                        for (int k = 0; k < counts.X; k++)
                        {
                            var origin = new Vector3(x, c.Y + RayStartHeight, z);
                            if (physics.Raycast(origin, -MathEx.Up, out RaycastHit hit, RayLength, mask, TriggerHits.Ignore) && ReferenceEquals(hit.SceneObject, SceneObject))
                            {
                                CreatePickup(new Vector3(x, y, z), pickupLayer);
                            }
                            x += p;
                        }
                    }
                    z += p;
                }
            }
        }
        finally
        {
            if (immediate)
            {
                Destroy(temporary);
            }
            else
            {
                Engine.DestroyAtEndOfFrame(temporary);
            }
        }
        // The surface that sinks under eaten pickups makes its room for them now, with the pickups.
        GetComponent<SnowPatchSurface>()?.ReserveForPickups();
    }

    protected override void OnFrame()
    {
        if (!_showGizmos || !Engine.Guides.Enabled)
        {
            return;
        }
        Renderer? renderer = GetComponent<Renderer>();
        if (renderer is null)
        {
            return;
        }
        Vector2 counts = GetPickupsCount();
        Bounds bounds = renderer.Bounds;
        Vector3 c = bounds.Center;
        Vector3 s = bounds.Size;
        float p = _pickupSize;
        // Green once the patch holds its pickups, red while it has none (not generated yet, or no surface under the grid).
        Color color = (Transform.ChildCount > 0 ? Color.Green : Color.Red).WithAlpha(0.6f);
        float z = c.Z - ((s.Z - _PickupBorderSize.Y) * 0.5f) + (p * 0.5f);
        for (int r = 0; r < counts.Y; r++)
        {
            float x = c.X - ((s.X - _PickupBorderSize.X) * 0.5f) + (p * 0.5f);
            for (int k = 0; k < counts.X; k++)
            {
                Engine.Guides.WireSphere(new Vector3(x, c.Y, z), p * 0.5f, color);
                x += p;
            }
            z += p;
        }
    }

    private void CreatePickup(Vector3 position, int layer)
    {
        SceneObject pickup = CreateObject(PickupName, Transform);
        pickup.Tag = GameTags.Pickup;
        pickup.Layer = layer;
        pickup.Transform.Position = position;
        SphereCollider sphere = pickup.AddComponent<SphereCollider>();
        // The character passes through snow; the pickup only reports the contact.
        sphere.IsTrigger = true;
        sphere.Radius = _pickupSize * 0.5f;
    }

    private Renderer PatchRenderer => GetComponent<Renderer>()
        ?? throw new InvalidOperationException($"The snow patch '{Name}' has no renderer: its pickups are laid over the renderer's bounds.");

    private Mesh PatchMesh(Renderer renderer) =>
        (renderer as MeshRenderer)?.Mesh ?? GetComponent<MeshFilter>()?.Mesh ?? (renderer as SkinnedMeshRenderer)?.SharedMesh
        ?? throw new InvalidOperationException($"The snow patch '{Name}' has no mesh: the pickups are laid where its surface is.");
}
