namespace Snowdrift.Platform.UI;

/// <summary>What a piece of a text is.</summary>
public enum TextRunKind
{
    /// <summary>Letters.</summary>
    Text,
    /// <summary>An inline sprite drawn in the line, as tall as the font.</summary>
    Sprite,
}
