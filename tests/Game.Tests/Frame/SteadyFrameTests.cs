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

        // Three windows, the one with the fewest bytes counted: what the frames allocate shows in
        // every window, a one-off of the runtime (a type set up by a test running alongside) in one.
        long[]? stageBytes = null;
        int measured = 0;
        for (int window = 0; window < 3; window++)
        {
            var bytes = new long[FrameStages.Count];
            int frames = 0;
            for (int frame = 0; frame < MeasuredFrames / 3; frame++)
            {
                game.Step1();
                FrameStages stages = game.Engine.FrameStages;
                if (stages.Built)
                {
                    continue;
                }
                frames++;
                for (int i = 0; i < FrameStages.Count; i++)
                {
                    bytes[i] += stages.Bytes((FrameStage)i);
                }
            }
            if (stageBytes is null || bytes.Sum() < stageBytes.Sum())
            {
                stageBytes = bytes;
                measured = frames;
            }
        }

        string where = string.Join(", ", Enumerable.Range(0, FrameStages.Count)
            .Where(i => stageBytes![i] != 0)
            .Select(i => $"{FrameStageReport.Name((FrameStage)i)} {stageBytes![i]} B"));
        Assert.True(measured > MeasuredFrames / 6, $"only {measured} frames between builds");
        Assert.True(where.Length == 0, $"{measured} frames of the menu allocated {where}");
    }
}
