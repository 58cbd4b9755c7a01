using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.UI;

/// <summary>
/// A coloured rectangle, optionally showing a sprite, optionally filled to a fraction (progress
/// bars, radial timers). The geometry helpers give the backend the drawn part in local units.
/// Main thread only.
/// </summary>
public sealed class Image : Graphic
{
    private ImageFillMethod _fillMethod = ImageFillMethod.None;
    private float _fillAmount = 1f;
    private ImageFillOrigin _fillOrigin = ImageFillOrigin.Left;
    private bool _fillClockwise = true;
    private bool _preserveAspect;

    /// <summary>How the fill amount cuts the image; <see cref="ImageFillMethod.None"/> draws it whole.</summary>
    public ImageFillMethod FillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    /// <summary>The shown fraction 0..1 (values outside are clamped); counts only with a fill method.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the fill starts.</summary>
    public ImageFillOrigin FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value;
    }

    /// <summary>Whether a radial fill sweeps clockwise (as seen on screen).</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set => _fillClockwise = value;
    }

    /// <summary>Whether a sprite keeps its shape inside the rectangle (fitted, placed by the pivot).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => _preserveAspect = value;
    }

    /// <summary>
    /// The fraction 0..1 that is actually drawn: the fill amount with a fill method, else 1.
    /// </summary>
    public float EffectiveFill => _fillMethod == ImageFillMethod.None ? 1f : _fillAmount;
}
