/*
 * Names the stages of a tween's life; Waiting is zero, so an unset field reads as Waiting.
 */
namespace Snowdrift.Platform.Tweens;

internal enum TweenState
{
    Waiting,
    Playing,
    Completed,
    Killed,
}
