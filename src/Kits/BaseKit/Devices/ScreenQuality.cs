namespace Orvane.Kit.BaseKit.Devices;

/// <summary>The screen's density class.</summary>
public enum ScreenQuality
{
    /// <summary>200 dots per inch or less.</summary>
    Poor = 0,
    /// <summary>More than 200, at most 400 dots per inch.</summary>
    Average = 1,
    /// <summary>More than 400 dots per inch.</summary>
    Good = 2,
}
