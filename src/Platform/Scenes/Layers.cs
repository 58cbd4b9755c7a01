namespace Snowdrift.Platform.Scenes;

/// <summary>Layer numbers the engine itself relies on; the project settings name all 32.</summary>
public static class Layers
{
    /// <summary>The layer of objects nobody placed on another.</summary>
    public const int Default = 0;
    /// <summary>The layer rays ignore unless a mask names it.</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>The user interface's layer.</summary>
    public const int UI = 5;
}
