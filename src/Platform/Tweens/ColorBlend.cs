/*
 * Mixes two colors by running each channel, alpha included, through TweenMath.Lerp separately with
 * the same k.
 */
using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Platform.Tweens;

internal readonly struct ColorBlend : ITweenBlend<Color>
{
    public static Color Blend(Color from, Color to, float k) => new(
        TweenMath.Lerp(from.R, to.R, k),
        TweenMath.Lerp(from.G, to.G, k),
        TweenMath.Lerp(from.B, to.B, k),
        TweenMath.Lerp(from.A, to.A, k));
}
