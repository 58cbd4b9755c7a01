using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Platform.UI;

/// <summary>
/// Tweens of UI elements over the engine's tween engine: anchored positions (canvas units),
/// image fill and the opacity of graphics and input groups. Each tween has the element as its
/// target (kill or complete them with <see cref="TweenEngine.KillTarget"/>; the element's
/// destruction ends them silently), reads its start value when its delay ends and first
/// advances in the next frame. Main thread only.
/// </summary>
public static class UiTweens
{
    /// <summary>Moves the anchored position to <paramref name="to"/>.</summary>
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, seconds).WithTarget(rect);
    }

    /// <summary>Moves the anchored x only; y stays wherever it is at each step.</summary>
    public static Tween TweenAnchoredPositionX(this RectTransform rect, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.Tweens.To(() => rect.AnchoredPosition.X, x => rect.AnchoredPosition = rect.AnchoredPosition with { X = x }, to, seconds).WithTarget(rect);
    }

    /// <summary>Moves the anchored y only; x stays wherever it is at each step.</summary>
    public static Tween TweenAnchoredPositionY(this RectTransform rect, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.Tweens.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, to, seconds).WithTarget(rect);
    }

    /// <summary>
    /// Moves the anchored x as <see cref="TweenAnchoredPositionX"/> does, set up by <paramref name="play"/>,
    /// with no handle handed back, so that the engine reuses the tween (a window that slides in at
    /// every level allocates nothing). The rectangle is its target.
    /// </summary>
    public static void PlayAnchoredPositionX(this RectTransform rect, float to, float seconds, in TweenPlay play)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.Tweens.Play(rect, static r => r.AnchoredPosition.X, static (r, x) => r.AnchoredPosition = r.AnchoredPosition with { X = x }, to, seconds, play);
    }

    /// <summary>Moves the anchored y as <see cref="TweenAnchoredPositionY"/> does, played as <see cref="PlayAnchoredPositionX"/> is.</summary>
    public static void PlayAnchoredPositionY(this RectTransform rect, float to, float seconds, in TweenPlay play)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.Tweens.Play(rect, static r => r.AnchoredPosition.Y, static (r, y) => r.AnchoredPosition = r.AnchoredPosition with { Y = y }, to, seconds, play);
    }

    /// <summary>Moves the fill amount (0..1) to <paramref name="to"/>.</summary>
    public static Tween TweenFill(this Image image, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(image);
        return image.Tweens.To(() => image.FillAmount, f => image.FillAmount = f, to, seconds).WithTarget(image);
    }

    /// <summary>
    /// Moves the fill amount as <see cref="TweenFill"/> does, with no handle handed back, so that the
    /// engine reuses the tween (a bar that moves at every event allocates nothing). Stop it with the
    /// engine's <see cref="TweenEngine.KillTarget"/> or <see cref="TweenEngine.CompleteTarget"/> on the image.
    /// </summary>
    public static void PlayFill(this Image image, float to, float seconds, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Tweens.Play(image, static i => i.FillAmount, static (i, f) => i.FillAmount = f, to, seconds, ease);
    }

    /// <summary>Fades the colour's alpha to <paramref name="to"/>, keeping the colour.</summary>
    public static Tween TweenOpacity(this Graphic graphic, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return graphic.Tweens.To(() => graphic.Opacity, a => graphic.Opacity = a, to, seconds).WithTarget(graphic);
    }

    /// <summary>Changes the colour channel by channel.</summary>
    public static Tween TweenColor(this Graphic graphic, Color to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return graphic.Tweens.To(() => graphic.Color, c => graphic.Color = c, to, seconds).WithTarget(graphic);
    }

    /// <summary>Fades the group's opacity (0..1) to <paramref name="to"/>.</summary>
    public static Tween TweenOpacity(this InputGroup group, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(group);
        return group.Tweens.To(() => group.Opacity, a => group.Opacity = a, to, seconds).WithTarget(group);
    }
}
