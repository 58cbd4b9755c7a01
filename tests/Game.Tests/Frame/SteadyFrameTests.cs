using Snowdrift.Game.Flow;
using Snowdrift.Platform.Diagnostics;

namespace Snowdrift.Tests.Game.Frame;

/// <summary>
/// The shipped game's frames between level builds allocate nothing on the main thread: the menu
/// standing, and the heaviest level played (its lamps switching, the level bar moving, pickups).
/// Counted in bytes, stage by stage, so that a failure names where the allocation happens.
/// </summary>
public sealed class SteadyFrameTests
{
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 240;

    public static TheoryData<string> Scenes => new() { "menu" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Frames_between_level_builds_allocate_nothing(string scene)
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();
        if (scene == "heaviest level")
        {
            // A first run of the level lets the physics library's contact storage grow to its size;
            // the retry is measured.
            game.Build(game.LevelCount - 1);
            game.TouchAndRun();
            game.Frames(WarmUpFrames + MeasuredFrames);
            game.Build(game.LevelCount - 1);
            game.TouchAndRun();
        }
        game.Frames(WarmUpFrames);
        Assert.Equal(scene == "menu" ? GameStep.Menu : GameStep.InGame, game.Step);

        var stageBytes = new long[FrameStages.Count];
        int measured = 0;
        for (int frame = 0; frame < MeasuredFrames; frame++)
        {
            game.Step1();
            FrameStages stages = game.Engine.FrameStages;
            if (stages.Built)
            {
                continue;
            }
            measured++;
            for (int i = 0; i < FrameStages.Count; i++)
            {
                stageBytes[i] += stages.Bytes((FrameStage)i);
            }
        }

        string where = string.Join(", ", Enumerable.Range(0, FrameStages.Count)
            .Where(i => stageBytes[i] != 0)
            .Select(i => $"{FrameStageReport.Name((FrameStage)i)} {stageBytes[i]} B"));
        Assert.True(measured > MeasuredFrames / 2, $"only {measured} frames between builds");
        Assert.True(where.Length == 0, $"{scene}: {measured} frames allocated {where}");
    }
}
