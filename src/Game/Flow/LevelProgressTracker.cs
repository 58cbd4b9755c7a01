using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Flow;

/// <summary>
/// Feeds the level counter's progression (shown by the level window's bar) with how far the
/// character has come from the start towards the finish line while a level is played: 0 at every
/// reset, rising in whole percent as it runs, 1 past the finish. Main thread.
/// </summary>
public sealed class LevelProgressTracker : Component
{
    // Whole percent: the bar's text shows no more, and each change starts the bar's short fill tween.
    private const float Step = 0.01f;

    [NotCopied] private float _shown = -1f;

    protected override void OnFrame()
    {
        if (GameManager.FlowManager is not { } flow || GameManager.LevelManger?.LevelCounter is not { } level)
        {
            return;
        }
        float progression = flow.CurrentGameStep switch
        {
            GameStep.InGame => Measure(),
            GameStep.EndLevel or GameStep.EndScreen when _shown > 0f => 1f,
            _ => 0f,
        };
        progression = MathF.Floor(progression / Step) * Step;
        if (progression != _shown && progression != level.Progression)
        {
            _shown = progression;
            level.SetProgression(progression);
        }
        else
        {
            _shown = progression;
        }
    }

    private static float Measure()
    {
        if (GameManager.PlayerController is not { } player || GameManager.LevelManger?.FinishLine is not { } finish)
        {
            return 0f;
        }
        float start = GameManager.LevelManger.LevelTransform?.Position.Z ?? 0f;
        float length = finish.Position.Z - start;
        return length <= 0f ? 0f : Math.Clamp((player.Transform.Position.Z - start) / length, 0f, 1f);
    }
}
