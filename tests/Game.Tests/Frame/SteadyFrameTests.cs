using System.Numerics;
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
        StageBytes? fewest = null;
        for (int window = 0; window < 3; window++)
        {
            var bytes = new StageBytes();
            for (int frame = 0; frame < MeasuredFrames / 3; frame++)
            {
                game.Step1();
                bytes.Add(game.Engine.FrameStages);
            }
            fewest = StageBytes.Fewer(fewest, bytes);
        }

        Assert.True(fewest!.Frames > MeasuredFrames / 6, $"only {fewest.Frames} frames between builds");
        Assert.True(fewest.Where.Length == 0, $"{fewest.Frames} frames of the menu allocated {fewest.Where}");
    }

    [Theory]
    [InlineData(0)]
    public void A_shipped_level_run_straight_through_allocates_nothing_while_it_is_played(int level)
    {
        // The route runs straight ahead, eats the snow on its way and crosses the finish line: the
        // pickups, the level bar's percents and the lamps and guards met on the way are the events.
        StageBytes fewest = FewestBytesOfStraightPlays(level, out _);

        Assert.True(fewest.Frames > 120, $"only {fewest.Frames} frames of play between builds");
        Assert.True(fewest.Where.Length == 0, $"{fewest.Frames} frames of level {level + 1} allocated {fewest.Where}");
    }

    [Fact]
    public void A_guard_killed_on_the_straight_route_allocates_nothing()
    {
        // Level 2's straight route meets a guard the character kills: its ragdoll's parts go
        // live and fall, and it drops its coins.
        const int level = 1;
        StageBytes fewest = FewestBytesOfStraightPlays(level, out int kills);

        Assert.True(kills > 0, "no guard died on the straight route of level 2");
        Assert.True(fewest.Where.Length == 0, $"{fewest.Frames} frames of level {level + 1} with {kills} guard killed allocated {fewest.Where}");
    }

    // One play warms what a first play sets up once (pools, an animator's states); of three plays
    // after it the one with the fewest bytes counts, as the menu's windows do above. The guards
    // killed are those of that play.
    private static StageBytes FewestBytesOfStraightPlays(int level, out int kills)
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();
        StageBytes? fewest = null;
        kills = 0;
        for (int play = 0; play < 4; play++)
        {
            game.Build(level);
            game.Frames(30);
            Assert.Equal(GameStep.Menu, game.Step);
            game.TouchAndRun();
            var bytes = new StageBytes();
            int killed = 0;
            Action count = () => killed++;
            GameManager.GameEvents!.OnEnemyKilled += count;
            bool ended = game.Until(() =>
            {
                if (game.Step == GameStep.InGame)
                {
                    game.Player.RotateJoystick(new Vector2(0f, 1f));
                    bytes.Add(game.Engine.FrameStages);
                }
                return game.Step != GameStep.InGame && bytes.Frames > 0;
            }, 60);
            GameManager.GameEvents.OnEnemyKilled -= count;
            Assert.True(ended, $"level {level + 1} never ended on the straight route");
            if (play > 0 && (fewest is null || bytes.Total < fewest.Total))
            {
                fewest = bytes;
                kills = killed;
            }
        }
        return fewest!;
    }

    // The bytes of frames that placed no content, stage by stage.
    private sealed class StageBytes
    {
        private readonly long[] _bytes = new long[FrameStages.Count];

        public int Frames { get; private set; }

        public long Total => _bytes.Sum();

        public void Add(FrameStages stages)
        {
            if (stages.Built)
            {
                return;
            }
            Frames++;
            for (int i = 0; i < FrameStages.Count; i++)
            {
                _bytes[i] += stages.Bytes((FrameStage)i);
            }
        }

        public string Where => string.Join(", ", Enumerable.Range(0, FrameStages.Count)
            .Where(i => _bytes[i] != 0)
            .Select(i => $"{FrameStageReport.Name((FrameStage)i)} {_bytes[i]} B"));

        public static StageBytes Fewer(StageBytes? a, StageBytes b) => a is null || b.Total < a.Total ? b : a;
    }
}
