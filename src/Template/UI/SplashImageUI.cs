using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>The full-screen image of a transition and its opacities (0..255) when fully shown and at the end of the fade-out.</summary>
public sealed class SplashImageUI : Component
{
    [Required] private Image? _splashImage;
    private int _fullSplashAlpha = 255;
    private int _endSplashAlpha;

    /// <summary>The image.</summary>
    public Image? SplashImage
    {
        get => _splashImage;
        set => _splashImage = value;
    }

    /// <summary>Opacity 0..255 when the image is fully shown.</summary>
    public int FullSplashAlpha
    {
        get => _fullSplashAlpha;
        set => _fullSplashAlpha = value;
    }

    /// <summary>Opacity 0..255 at the end of the fade-out.</summary>
    public int EndSplashAlpha
    {
        get => _endSplashAlpha;
        set => _endSplashAlpha = value;
    }
}
