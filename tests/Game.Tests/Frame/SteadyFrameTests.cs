using Snowdrift.Game.Flow;
using Snowdrift.Platform.Diagnostics;

namespace Snowdrift.Tests.Game.Frame;

/// <summary>
/// The shipped game's frames between level builds allocate nothing on the main thread, counted in
/// bytes stage by stage, so that a failure names where the allocation happens.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class SteadyFrameTests
{
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 240;

    [Fact]
    public void The_menus_frames_allocate_nothing()
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();
        game.Frames(WarmUpFrames);
        Assert.Equal(GameStep.Menu, game.Step);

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
        Assert.True(where.Length == 0, $"{measured} frames of the menu allocated {where}");
    }
}
