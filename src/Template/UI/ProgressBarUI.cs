using System.Globalization;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// A progress bar of three filled images (the progression, a translucent fill and a translucent
/// empty part) and a percentage text.
/// </summary>
public sealed class ProgressBarUI : Component
{
    /// <summary>Seconds the fills take to follow a new progression.</summary>
    public const float FillSeconds = 0.1f;

    // Optional: a file that names no rectangle gets the object's own, and one without any fails on first use, naming the object.
    private RectTransform? _rect;
    [Required] private Image? _progressionImage;
    // Optional: a bar without the translucent parts shows the progression fill alone.
    private Image? _transparentImageFill;
    private Image? _transparentImageEmpty;
    [Required] private Text? _progressionText;

    /// <summary>The bar's rectangle.</summary>
    public RectTransform Rect => _rect ??= GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The progress bar '{Name}' has no rectangle.");

    /// <summary>The image filled to the progression.</summary>
    public Image? ProgressionImage
    {
        get => _progressionImage;
        set => _progressionImage = value;
    }

    /// <summary>The translucent image filled to the progression.</summary>
    public Image? TransparentImageFill
    {
        get => _transparentImageFill;
        set => _transparentImageFill = value;
    }

    /// <summary>The translucent image filled to the rest.</summary>
    public Image? TransparentImageEmpty
    {
        get => _transparentImageEmpty;
        set => _transparentImageEmpty = value;
    }

    /// <summary>The percentage text.</summary>
    public Text? ProgressionText
    {
        get => _progressionText;
        set => _progressionText = value;
    }

    /// <summary>Shows <paramref name="progression"/> (0..1) at once, cancelling the fills under way.</summary>
    public void SetProgessionRaw(float progression)
    {
        KillFill(_progressionImage);
        KillFill(_transparentImageFill);
        KillFill(_transparentImageEmpty);
        SetFill(_progressionImage, progression);
        SetFill(_transparentImageFill, progression);
        SetFill(_transparentImageEmpty, 1f - progression);
        SetText(progression);
    }

    /// <summary>
    /// Shows <paramref name="progression"/>: the text at once, the fills over 0.1 s (linear) after
    /// finishing any fill still under way; 0 jumps to empty.
    /// </summary>
    public void SetProgression(float progression)
    {
        if (progression == 0f)
        {
            SetProgessionRaw(0f);
            return;
        }
        CompleteFill(_progressionImage);
        CompleteFill(_transparentImageFill);
        CompleteFill(_transparentImageEmpty);
        TweenFill(_progressionImage, progression);
        TweenFill(_transparentImageFill, progression);
        TweenFill(_transparentImageEmpty, 1f - progression);
        SetText(progression);
    }

    /// <summary>The percentage text of a progression: the nearest whole percent and a percent sign.</summary>
    public static string FormatPercent(float progression)
    {
        float percent = progression * 100f;
        // Whole percents from 0 to 100 (what the bar shows while a level is played) come from a
        // table made once, so a running level does not make a new text at each step.
        int whole = (int)MathF.Round(percent);
        if (whole is >= 0 and <= 100 && MathF.Abs(percent - whole) < 1e-3f)
        {
            return s_wholePercents[whole];
        }
        return string.Format(CultureInfo.InvariantCulture, "{0:0}%", percent);
    }

    private static readonly string[] s_wholePercents =
        Enumerable.Range(0, 101).Select(p => string.Format(CultureInfo.InvariantCulture, "{0:0}%", p)).ToArray();

    private void SetText(float progression)
    {
        if (_progressionText is not null)
        {
            _progressionText.Value = FormatPercent(progression);
        }
    }

    private void KillFill(Image? image)
    {
        if (image is not null)
        {
            Tweens.KillTarget(image);
        }
    }

    private void CompleteFill(Image? image)
    {
        if (image is not null)
        {
            Tweens.CompleteTarget(image);
        }
    }

    private static void SetFill(Image? image, float fill)
    {
        if (image is not null)
        {
            image.FillAmount = fill;
        }
    }

    private static void TweenFill(Image? image, float fill) => image?.PlayFill(fill, FillSeconds, Ease.Linear);
}
