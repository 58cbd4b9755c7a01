using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// Gives the renderer on its object its own material copy coloured by an ambient: the ambient's
/// snapshot of the renderer's shared material (as found at look-up) is applied to the copy.
/// </summary>
public sealed class AmbientRenderer : Component
{
    private bool _init;
    private Renderer? _renderer;
    private Material? _originMaterial;

    protected override void OnCreated() => LookUp();

    /// <summary>Looks up the renderer if needed, then <see cref="ApplyAmbient"/>.</summary>
    public void Init(AmbientMaterial ambient)
    {
        LookUp();
        ApplyAmbient(ambient);
    }

    /// <summary>
    /// Applies <paramref name="ambient"/>'s snapshot of the original shared material to the
    /// renderer's own copy; a material the ambient holds no snapshot of leaves the renderer as it is.
    /// </summary>
    public void ApplyAmbient(AmbientMaterial ambient)
    {
        ArgumentNullException.ThrowIfNull(ambient);
        if (!_init)
        {
            LookUp();
        }
        if (!_renderer.IsAlive() || _originMaterial is null)
        {
            Log.Warning($"AmbientRenderer on '{Name}' has no renderer with a material to colour.");
            return;
        }
        Log.Info(_originMaterial.Name);
        int index = ambient.GetMaterialIndex(_originMaterial);
        if (index < 0)
        {
            return;
        }
        if (_renderer!.Material is { } own)
        {
            ambient[index].ApplyTo(own);
        }
    }

    private void LookUp()
    {
        if (_init)
        {
            return;
        }
        _renderer = GetComponent<Renderer>();
        _originMaterial = _renderer?.SharedMaterial;
        _init = true;
    }
}
