namespace Orvane.PrototypeTemplate;

/// <summary>Links a scene, by name, to an ambient of a preset, by position.</summary>
public sealed class AmbientSceneLink
{
    public string SceneName { get; set; } = string.Empty;

    public int AmbientIndex { get; set; }
}
