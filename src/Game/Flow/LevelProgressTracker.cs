using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Flow;

/// <summary>
/// Feeds the level counter's progression (shown by the level window's bar) with how far the
/// character has come from the level's start towards its finish line: 0 in the menu, rising in
/// whole percent while the level is played, 1 from the finish line on; an end screen leaves it
/// as it was. Main thread.
/// </summary>
public sealed class LevelProgressTracker : Component
{
    // Whole percent: the bar's text shows no more, and each change starts the bar's short fill tween.
    private const float Step = 0.01f;

    protected override void OnFrame()
    {
        if (GameManager.FlowManager is not { } flow || GameManager.LevelManger?.LevelCounter is not { } level)
        {
            return;
        }
        float progression;
        switch (flow.CurrentGameStep)
        {
            case GameStep.Menu:
                progression = 0f;
                break;
            case GameStep.InGame:
                progression = MathF.Floor(Measure() / Step) * Step;
                break;
            case GameStep.EndLevel:
                progression = 1f;
                break;
            default:
                return;
        }
        if (progression != level.Progression)
        {
            level.SetProgression(progression);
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
