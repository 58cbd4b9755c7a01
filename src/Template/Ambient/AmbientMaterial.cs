using Snowdrift.Platform;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// One ambient of a preset: a tag, a snapshot of each of the preset's materials (snapshot i for
/// material i), the fog colour, the main camera's background colour, the skybox, named colours for
/// sprites and interface graphics, and which of fog, skybox and background it sets. The operations
/// that reach the scene take its engine. Main thread only.
/// </summary>
public sealed class AmbientMaterial
{
    // Filled by the capture, or by the content loader.
    private List<SerializedMaterial> _materials = new();
    private Color _fogColor;
    private Color _camColor;
    private Material? _skybox;
    private List<MaterialColor> _customColors = new();

    /// <summary>
    /// A new ambient: one snapshot per material of <paramref name="sourceList"/>, in order, the
    /// scene's current fog colour and the main camera's current background colour (black and
    /// transparent when there is no main camera).
    /// </summary>
    public AmbientMaterial(Engine engine, IReadOnlyList<Material> sourceList, AmbientPreset? ambients)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(sourceList);
        foreach (Material material in sourceList)
        {
            _materials.Add(new SerializedMaterial(material, ambients));
        }
        _fogColor = RenderSettings.Of(engine).FogColor;
        if (Camera.MainOf(engine) is { } camera)
        {
            _camColor = camera.BackgroundColor;
        }
    }

    // For the content loader.
    private AmbientMaterial()
    {
    }

    /// <summary>The ambient's name (compared exactly, case-sensitive).</summary>
    public string? Tag { get; set; }

    public bool UseFogColor { get; set; }

    public bool UseSkybox { get; set; }

    public bool UseBackgroundColor { get; set; }

    public Color FogColor => _fogColor;

    public Color CameraColor => _camColor;

    public Material? Skybox => _skybox;

    public int MaterialCount => _materials.Count;

    public int ColorCount => _customColors.Count;

    /// <summary>The snapshot at that position (of the preset's material at the same position).</summary>
    public SerializedMaterial this[int index] => _materials[index];

    /// <summary>The first custom colour of that name, or null.</summary>
    public MaterialColor? GetColorMaterial(string colorName)
    {
        foreach (MaterialColor record in _customColors)
        {
            if (record is not null && string.Equals(record.Name, colorName, StringComparison.Ordinal))
            {
                return record;
            }
        }
        return null;
    }

    /// <summary>The custom colour at that position, or null when the position is not below <see cref="ColorCount"/>.</summary>
    public MaterialColor? GetColorMaterial(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return index < _customColors.Count ? _customColors[index] : null;
    }

    /// <summary>The custom colour of that name, black when there is none.</summary>
    public Color GetColor(string colorName) => GetColorMaterial(colorName)?.Value ?? Color.Black;

    /// <summary>The custom colour at that position, black when the position is not below <see cref="ColorCount"/>.</summary>
    public Color GetColor(int index) => GetColorMaterial(index)?.Value ?? Color.Black;

    public void AddColor(MaterialColor record)
    {
        ArgumentNullException.ThrowIfNull(record);
        _customColors.Add(record);
    }

    public void DelColor(MaterialColor record) => _customColors.Remove(record);

    /// <summary>The position of the first snapshot taken from a material of <paramref name="mat"/>'s name and shader, or -1.</summary>
    public int GetMaterialIndex(Material mat)
    {
        ArgumentNullException.ThrowIfNull(mat);
        for (int i = 0; i < _materials.Count; i++)
        {
            SerializedMaterial? snapshot = _materials[i];
            if (snapshot is not null
                && string.Equals(snapshot.ShaderName, mat.ShaderName, StringComparison.Ordinal)
                && string.Equals(snapshot.AssetName, mat.Name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Stores the skybox, and makes it the scene's skybox when <see cref="UseSkybox"/>.</summary>
    public void SetSkybox(Engine engine, Material? material)
    {
        _skybox = material;
        ApplySkybox(engine);
    }

    /// <summary>Makes the stored skybox (none allowed) the scene's skybox when <see cref="UseSkybox"/>.</summary>
    public void ApplySkybox(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (UseSkybox)
        {
            RenderSettings.Of(engine).Skybox = _skybox;
        }
    }

    /// <summary>Stores the fog colour, then sets it on the scene when <see cref="UseFogColor"/>.</summary>
    public void SetFogColor(Engine engine, Color newColor)
    {
        _fogColor = newColor;
        ApplyFogColor(engine);
    }

    /// <summary>Sets the scene's fog colour when <see cref="UseFogColor"/>.</summary>
    public void ApplyFogColor(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (UseFogColor)
        {
            RenderSettings.Of(engine).FogColor = _fogColor;
        }
    }

    /// <summary>Stores the background colour, then sets it on the main camera when <see cref="UseBackgroundColor"/>.</summary>
    public void SetCameraColor(Engine engine, Color newColor)
    {
        _camColor = newColor;
        ApplyCameraColor(engine);
    }

    /// <summary>Sets the main camera's background colour when there is one and <see cref="UseBackgroundColor"/>.</summary>
    public void ApplyCameraColor(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (UseBackgroundColor && Camera.MainOf(engine) is { } camera)
        {
            camera.BackgroundColor = _camColor;
        }
    }

    /// <summary>Colours every active <see cref="AmbientSprite"/> of the scene whose colour id this ambient names; the others keep their colour.</summary>
    public void ApplyCustomColors(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (AmbientSprite sprite in engine.FindAll<AmbientSprite>())
        {
            if (GetColorMaterial(sprite.ColorID) is { } record)
            {
                sprite.SetColor(record.Value);
            }
        }
    }

    /// <summary>Applies this ambient to the own material copy of every active <see cref="AmbientRenderer"/> of the scene.</summary>
    public void ApplyInstancedMat(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (AmbientRenderer renderer in engine.FindAll<AmbientRenderer>())
        {
            renderer.ApplyAmbient(this);
        }
    }

    /// <summary>
    /// Makes the snapshots parallel to <paramref name="sourceList"/>: captures the materials it lacks
    /// at the end, drops the surplus at the end, then re-captures every snapshot that no longer
    /// matches its material by shader and name (the others keep their edited values).
    /// </summary>
    public void UpdateMaterialList(IReadOnlyList<Material> sourceList, AmbientPreset? ambients)
    {
        ArgumentNullException.ThrowIfNull(sourceList);
        for (int i = _materials.Count; i < sourceList.Count; i++)
        {
            _materials.Add(new SerializedMaterial(sourceList[i], ambients));
        }
        if (_materials.Count > sourceList.Count)
        {
            _materials.RemoveRange(sourceList.Count, _materials.Count - sourceList.Count);
        }
        CheckIntegrity(sourceList, ambients);
    }

    /// <summary>Re-captures every snapshot that does not match the material at its position by shader and name.</summary>
    public void CheckIntegrity(IReadOnlyList<Material> sourceList, AmbientPreset? ambients)
    {
        ArgumentNullException.ThrowIfNull(sourceList);
        int count = Math.Min(_materials.Count, sourceList.Count);
        for (int k = 0; k < count; k++)
        {
            if (!Matches(_materials[k], sourceList[k]))
            {
                _materials[k] = new SerializedMaterial(sourceList[k], ambients);
            }
        }
    }

    /// <summary>
    /// True when the snapshots are not parallel to <paramref name="sourceList"/>: a snapshot is
    /// missing, the lists differ in length, or a snapshot no longer matches its material by shader
    /// and name.
    /// </summary>
    public bool NeedRefresh(IReadOnlyList<Material> sourceList)
    {
        ArgumentNullException.ThrowIfNull(sourceList);
        if (_materials.Count != sourceList.Count)
        {
            return true;
        }
        for (int k = 0; k < _materials.Count; k++)
        {
            if (!Matches(_materials[k], sourceList[k]))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Matches(SerializedMaterial? snapshot, Material source) =>
        snapshot is not null
        && string.Equals(snapshot.ShaderName, source.ShaderName, StringComparison.Ordinal)
        && string.Equals(snapshot.AssetName, source.Name, StringComparison.Ordinal);
}
