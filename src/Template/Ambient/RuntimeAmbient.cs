using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The scene's handle on its ambient preset. When the application quits it activates the ambient
/// linked to the active scene (with per-renderer copies), so the shared materials are left in that
/// scene's look; like every activation this changes them in memory only.
/// </summary>
public class RuntimeAmbient : Component
{
    [Required] public AmbientPreset? AmbientPresets { get; set; }

    protected override void OnQuit() => ActivateSceneAmbient();

    /// <summary>Activates the ambient linked to the active scene; false when there is no preset or no link.</summary>
    protected bool ActivateSceneAmbient() =>
        AmbientPresets is { } preset && preset.ActiveAmbientScene(Engine, Engine.Scenes.ActiveScene.Name, true);
}
