namespace Snowdrift.Platform.Scenes;

/// <summary>Tag names the engine itself knows; the project settings list the others.</summary>
public static class Tags
{
    /// <summary>The tag of an object nobody tagged.</summary>
    public const string Untagged = "Untagged";
    /// <summary>The tag of the main camera's object.</summary>
    public const string MainCamera = "MainCamera";
}
