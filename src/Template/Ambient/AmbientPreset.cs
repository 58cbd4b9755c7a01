using Snowdrift.Platform;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// Visual themes of a scene: the shared materials they drive, the ambients over them, and links
/// from scene names to ambients. Activating an ambient sets the fog, the main camera's background,
/// sprite and interface colours, per-renderer copies, the skybox and the shared materials in
/// memory, and stores nothing in the preset. Activation acts on the scene of the engine it is
/// given. Names compare exactly, case-sensitive. Main thread only.
/// </summary>
[DataAsset]
public sealed class AmbientPreset
{
    /// <summary>The shared materials the preset drives, in a fixed order.</summary>
    public List<Material> Materials { get; set; } = new();

    /// <summary>The ambients; each holds one snapshot per entry of <see cref="Materials"/>, in the same order.</summary>
    public List<AmbientMaterial> AmbientMaterials { get; set; } = new();

    public List<AmbientSceneLink> ScenesAmbient { get; set; } = new();

    public int AmbientCount => AmbientMaterials.Count;

    /// <summary>Appends an ambient captured from the current state of the materials, the fog and the main camera.</summary>
    public void AddAmbient(Engine engine) => AmbientMaterials.Add(new AmbientMaterial(engine, Materials, this));

    public void RemoveAmbient(AmbientMaterial ambient) => AmbientMaterials.Remove(ambient);

    /// <summary>Brings every ambient in line with <see cref="Materials"/> (see <see cref="AmbientMaterial.UpdateMaterialList"/>).</summary>
    public void UpdateMaterialList()
    {
        foreach (AmbientMaterial ambient in AmbientMaterials)
        {
            ambient?.UpdateMaterialList(Materials, this);
        }
    }

    /// <summary>Activates the ambient at that position; false, changing nothing, when the position is not below <see cref="AmbientCount"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="targetIndex"/> is negative.</exception>
    public bool Active(Engine engine, int targetIndex, bool instanced)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentOutOfRangeException.ThrowIfNegative(targetIndex);
        return targetIndex < AmbientCount && Activate(engine, AmbientMaterials[targetIndex], instanced);
    }

    /// <summary>Activates the first ambient tagged <paramref name="ambientTag"/>; false, changing nothing, when there is none.</summary>
    public bool Active(Engine engine, string ambientTag, bool instanced)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Activate(engine, GetAmbient(ambientTag), instanced);
    }

    /// <summary>
    /// Activates the ambient linked to <paramref name="sceneName"/> (the first link of that name);
    /// false, changing nothing, when the scene has no link or the linked entry is empty.
    /// </summary>
    /// <exception cref="InvalidOperationException">The link points outside <see cref="AmbientMaterials"/>.</exception>
    public bool ActiveAmbientScene(Engine engine, string sceneName, bool instanced)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Activate(engine, LinkedAmbient(sceneName), instanced);
    }

    /// <summary>Applies the ambient at that position to <paramref name="mat"/> when the ambient holds a snapshot of it.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="ambientIndex"/> is negative.</exception>
    public void ApplyTo(Material mat, int ambientIndex) => ApplyTo(mat, GetAmbient(ambientIndex));

    /// <summary>Applies the first ambient tagged <paramref name="ambientTag"/> to <paramref name="mat"/> when it holds a snapshot of it.</summary>
    public void ApplyTo(Material mat, string ambientTag) => ApplyTo(mat, GetAmbient(ambientTag));

    /// <summary>Applies the ambient linked to <paramref name="sceneName"/> to <paramref name="mat"/> when it holds a snapshot of it.</summary>
    /// <exception cref="InvalidOperationException">The link points outside <see cref="AmbientMaterials"/>.</exception>
    public void ApplyToFromSceneName(Material mat, string sceneName) => ApplyTo(mat, LinkedAmbient(sceneName));

    /// <summary>The ambient at that position, or null when the position is past the last ambient.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="ambientIndex"/> is negative.</exception>
    public AmbientMaterial? GetAmbient(int ambientIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(ambientIndex);
        return ambientIndex < AmbientCount ? AmbientMaterials[ambientIndex] : null;
    }

    /// <summary>The first ambient tagged <paramref name="ambientTag"/>, or null.</summary>
    public AmbientMaterial? GetAmbient(string ambientTag)
    {
        foreach (AmbientMaterial ambient in AmbientMaterials)
        {
            if (ambient is not null && string.Equals(ambient.Tag, ambientTag, StringComparison.Ordinal))
            {
                return ambient;
            }
        }
        return null;
    }

    /// <summary>The custom colour <paramref name="id"/> of the ambient at that position; black when either is missing.</summary>
    public Color GetColor(int ambientIndex, string id) => GetColor(GetAmbient(ambientIndex), id);

    /// <summary>The custom colour <paramref name="id"/> of the first ambient tagged <paramref name="ambientTag"/>; black when either is missing.</summary>
    public Color GetColor(string ambientTag, string id) => GetColor(GetAmbient(ambientTag), id);

    /// <summary>The custom colour <paramref name="id"/> of <paramref name="ambient"/>; black when either is missing.</summary>
    public Color GetColor(AmbientMaterial? ambient, string id) => ambient?.GetColor(id) ?? Color.Black;

    /// <summary>The first link of that scene name, or null.</summary>
    public AmbientSceneLink? GetSceneLink(string sceneName) =>
        ScenesAmbient.Find(l => l is not null && string.Equals(l.SceneName, sceneName, StringComparison.Ordinal));

    /// <summary>The first link to the ambient at that position, or null.</summary>
    public AmbientSceneLink? GetSceneLink(int index) => ScenesAmbient.Find(l => l is not null && l.AmbientIndex == index);

    /// <summary>Points the scene's link at the ambient at <paramref name="index"/>, or appends a new link.</summary>
    public void SetSceneLink(string sceneName, int index)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        if (GetSceneLink(sceneName) is { } link)
        {
            link.AmbientIndex = index;
            return;
        }
        ScenesAmbient.Add(new AmbientSceneLink { SceneName = sceneName, AmbientIndex = index });
    }

    /// <summary>Removes the first link to the ambient at that position; nothing when there is none.</summary>
    public void RemoveSceneLink(int ambientIndex)
    {
        if (GetSceneLink(ambientIndex) is { } link)
        {
            ScenesAmbient.Remove(link);
        }
    }

    private AmbientMaterial? LinkedAmbient(string sceneName)
    {
        if (GetSceneLink(sceneName) is not { } link)
        {
            return null;
        }
        if (link.AmbientIndex < 0 || link.AmbientIndex >= AmbientCount)
        {
            throw new InvalidOperationException(
                $"The scene '{sceneName}' is linked to ambient {link.AmbientIndex}, and the preset has {AmbientCount} ambients.");
        }
        return AmbientMaterials[link.AmbientIndex];
    }

    private static void ApplyTo(Material mat, AmbientMaterial? ambient)
    {
        ArgumentNullException.ThrowIfNull(mat);
        if (ambient is null)
        {
            return;
        }
        int index = ambient.GetMaterialIndex(mat);
        if (index >= 0)
        {
            ambient[index].ApplyTo(mat);
        }
    }

    private bool Activate(Engine engine, AmbientMaterial? ambient, bool instanced)
    {
        if (ambient is null)
        {
            return false;
        }
        // Checked first, so that an ambient out of line with the materials changes nothing at all.
        if (ambient.MaterialCount != Materials.Count)
        {
            throw new InvalidOperationException(
                $"The ambient '{ambient.Tag}' holds {ambient.MaterialCount} material snapshots for the preset's {Materials.Count} materials (bring it in line with UpdateMaterialList).");
        }
        for (int i = 0; i < Materials.Count; i++)
        {
            if (Materials[i] is not null && ambient[i] is null)
            {
                throw new InvalidOperationException($"The ambient '{ambient.Tag}' has no snapshot of the material '{Materials[i].Name}'.");
            }
        }
        ambient.ApplyFogColor(engine);
        ambient.ApplyCameraColor(engine);
        ambient.ApplyCustomColors(engine);
        if (instanced)
        {
            ambient.ApplyInstancedMat(engine);
        }
        ambient.ApplySkybox(engine);
        for (int i = 0; i < Materials.Count; i++)
        {
            if (Materials[i] is { } material)
            {
                ambient[i].ApplyTo(material);
            }
        }
        return true;
    }
}
