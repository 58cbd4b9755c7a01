using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Elements;

/// <summary>
/// Scenery that can hide the player from the camera: a solid variant and a see-through variant,
/// switched by the camera's <see cref="CullingManager"/> while the camera-to-player ray hits this
/// object's collider. Solid from creation on.
/// </summary>
public sealed class CulledObject : Component
{
    // Both optional: without a solid variant the culling only warns (nothing to hide); without a
    // see-through one, hiding leaves just the shadow.
    private SceneObject? _visibleObject;
    private SceneObject? _transparentObject;

    // Built from the solid variant at creation; a copy of this object builds its own.
    [NotCopied]
    private MeshRenderer[] _visibleMeshRenderers = Array.Empty<MeshRenderer>();

    /// <summary>The solid variant (set in the editor).</summary>
    public SceneObject? VisibleObject
    {
        get => _visibleObject;
        set => _visibleObject = value;
    }

    /// <summary>The see-through variant (set in the editor).</summary>
    public SceneObject? TransparentObject
    {
        get => _transparentObject;
        set => _transparentObject = value;
    }

    /// <summary>The solid variant's mesh renderers, as found at creation.</summary>
    public IReadOnlyList<MeshRenderer> VisibleMeshRenderers => _visibleMeshRenderers;

    /// <summary>True while the see-through variant is shown.</summary>
    public bool IsTransparent { get; private set; }

    protected override void OnCreated()
    {
        if (_visibleObject is { IsDestroyed: false } visibleObject)
        {
            // Inactive parts of the solid variant are included: they must not pop up drawn when
            // something activates them while the object is see-through.
            _visibleMeshRenderers = visibleObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        }
        else
        {
            Log.Warning($"CulledObject on '{Name}' has no solid variant: nothing will be hidden.");
        }
        ToggleVisibility(true);
    }

    /// <summary>
    /// Shows the solid variant (<paramref name="visible"/>) or the see-through one. Hidden, the
    /// solid variant still casts its shadow, so the lighting of the scene does not change.
    /// </summary>
    public void ToggleVisibility(bool visible)
    {
        ShadowCastingMode mode = visible ? ShadowCastingMode.On : ShadowCastingMode.ShadowsOnly;
        foreach (MeshRenderer renderer in _visibleMeshRenderers)
        {
            if (renderer.IsAlive())
            {
                renderer.ShadowCastingMode = mode;
            }
        }
        if (_transparentObject is { IsDestroyed: false } transparentObject)
        {
            transparentObject.SetActive(!visible);
        }
        IsTransparent = !visible;
    }

    public void SetVisible() => ToggleVisibility(true);

    public void SetTransparent() => ToggleVisibility(false);
}
