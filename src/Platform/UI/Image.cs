using System.Numerics;
using Snowdrift.Platform.Rendering;

namespace Snowdrift.Platform.UI;

/// <summary>
/// A coloured rectangle, optionally showing a sprite, optionally filled to a fraction (progress
/// bars, radial timers). The geometry helpers give the backend the drawn part in local units.
/// Main thread only.
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private ImageFillMethod _fillMethod = ImageFillMethod.None;
    private float _fillAmount = 1f;
    private ImageFillOrigin _fillOrigin = ImageFillOrigin.Left;
    private bool _fillClockwise = true;
    private bool _preserveAspect;

    /// <summary>The sprite drawn in the rectangle (tinted by the colour), or null for a plain colour.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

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

    /// <summary>
    /// The part of the rectangle the picture covers, in local units: the whole rectangle, or with
    /// <see cref="PreserveAspect"/> and a sprite of known size the largest rectangle of the
    /// sprite's shape inside it, placed by the pivot.
    /// </summary>
    public UiRect GetDrawRect()
    {
        UiRect rect = RectTransform.LocalRect;
        if (!_preserveAspect || _sprite is null)
        {
            return rect;
        }
        float sw = _sprite.Rect.Width > 0f ? _sprite.Rect.Width : _sprite.Texture.Width;
        float sh = _sprite.Rect.Height > 0f ? _sprite.Rect.Height : _sprite.Texture.Height;
        if (sw <= 0f || sh <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return rect;
        }
        float spriteAspect = sw / sh;
        float w = rect.Width;
        float h = rect.Height;
        if (w / h > spriteAspect)
        {
            w = h * spriteAspect;
        }
        else
        {
            h = w / spriteAspect;
        }
        Vector2 pivot = RectTransform.Pivot;
        return new UiRect(rect.X + ((rect.Width - w) * pivot.X), rect.Y + ((rect.Height - h) * pivot.Y), w, h);
    }

    /// <summary>
    /// For an image drawn whole or with a horizontal or vertical fill: the drawn strip in local
    /// units and the matching part of the picture (0..1 of the sprite, origin lower-left). False
    /// for a radial fill (see <see cref="GetRadialFill"/>).
    /// </summary>
    public bool TryGetLinearFill(out UiRect drawn, out UiRect uv)
    {
        UiRect rect = GetDrawRect();
        float f = EffectiveFill;
        switch (_fillMethod)
        {
            case ImageFillMethod.Horizontal:
            {
                bool fromRight = _fillOrigin is ImageFillOrigin.Right or ImageFillOrigin.Top;
                float w = rect.Width * f;
                drawn = new UiRect(fromRight ? rect.X + rect.Width - w : rect.X, rect.Y, w, rect.Height);
                uv = new UiRect(fromRight ? 1f - f : 0f, 0f, f, 1f);
                return true;
            }
            case ImageFillMethod.Vertical:
            {
                bool fromTop = _fillOrigin is ImageFillOrigin.Top or ImageFillOrigin.Right;
                float h = rect.Height * f;
                drawn = new UiRect(rect.X, fromTop ? rect.Y + rect.Height - h : rect.Y, rect.Width, h);
                uv = new UiRect(0f, fromTop ? 1f - f : 0f, 1f, f);
                return true;
            }
            case ImageFillMethod.Radial:
                drawn = rect;
                uv = new UiRect(0f, 0f, 1f, 1f);
                return false;
            default:
                drawn = rect;
                uv = new UiRect(0f, 0f, 1f, 1f);
                return true;
        }
    }

    /// <summary>
    /// For a radial fill: the pie around the centre of <see cref="GetDrawRect"/>, from
    /// <paramref name="startDegrees"/> (counter-clockwise from the +x axis, y up: 90 is the top)
    /// over <paramref name="sweepDegrees"/> (negative: clockwise on screen), clipped to the
    /// rectangle. False for other fill methods.
    /// </summary>
    public bool GetRadialFill(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = _fillOrigin switch
        {
            ImageFillOrigin.Right => 0f,
            ImageFillOrigin.Top => 90f,
            ImageFillOrigin.Left => 180f,
            _ => 270f,
        };
        sweepDegrees = 360f * _fillAmount * (_fillClockwise ? -1f : 1f);
        return _fillMethod == ImageFillMethod.Radial;
    }
}
