namespace Snowdrift.Platform.UI;

/// <summary>How a screen-space canvas scales its reference resolution to the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// One canvas unit is screen width ÷ reference width pixels: the canvas is always exactly the
    /// reference width, and its height follows the screen's shape. Right for a portrait game,
    /// where horizontal layout must always fit.
    /// </summary>
    MatchWidth,

    /// <summary>One canvas unit is screen height ÷ reference height pixels; the width follows.</summary>
    MatchHeight,
}
