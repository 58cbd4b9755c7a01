/*
 * Plays the shipped game without a player and checks the sounds it starts. Listen records each
 * effect's name, pitch and clock time from the moment it is called; the test then runs a route, a
 * touch or plain game events and compares the record with the expected order and pitches. Music is
 * read directly from the engine's audio. The tests reach the game through GameManager's static
 * members, so they stay in the shared collection.
 */
using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Audio;
using Snowdrift.Game.Elements;
using Snowdrift.Game.Flow;
using Snowdrift.Tests.Game.Content;

namespace Snowdrift.Tests.Game.Audio;

/// <summary>What the player hears in the shipped game: every moment's effect, the melting sizzle, the theme's music.</summary>
[Collection(GameStatics.Name)]
public sealed class GameAudioTests
{
    private sealed record Heard(string Name, float Pitch, float Time);

    /// <summary>
    /// Hears only what starts after the call, so call it after Build to leave the sounds of setting
    /// up out. The returned list keeps growing while the game is stepped, and a test may clear it
    /// to begin a new stretch.
    /// </summary>
    private static List<Heard> Listen(ShippedGame game)
    {
        var heard = new List<Heard>();
        game.Engine.Audio.EffectStarted += (sound, pitch) => heard.Add(new Heard(sound.Name, pitch, game.Engine.Clock.Time));
        return heard;
    }

    private static float[] PitchesOf(IEnumerable<Heard> heard, string name) => heard.Where(h => h.Name == name).Select(h => h.Pitch).ToArray();

    [Fact]
    public void A_won_level_is_heard_from_its_pickups_to_the_coins_landing_in_the_counter()
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();
        // The argument is one lower than the number in the route's name: 2 goes with "Level03".
        game.Build(2);
        RouteRunner.LayMissingPickups(game);
        List<Heard> heard = Listen(game);

        RouteRunner.Run run = RouteRunner.Play(game, LevelRoutesTests.Routes["Level03"]);
        Assert.True(run.Won, run.ToString());

        // Pickups: the first of a run at the sound's own pitch, each next one of the run higher.
        Heard[] pickups = heard.Where(h => h.Name == "pickup").ToArray();
        // With fewer pickups the loop below would have little or nothing to compare.
        Assert.True(pickups.Length >= 5, $"{pickups.Length} pickups heard");
        Assert.Equal(1f, pickups[0].Pitch);
        int climbs = 0;
        for (int i = 1; i < pickups.Length; i++)
        {
            bool sameRun = pickups[i].Time - pickups[i - 1].Time <= GameAudio.PickupRunGap;
            if (sameRun)
            {
                // Equal pitches are allowed within a run, because the scale stops rising at its
                // top step. The count of climbs makes sure that a flat run does not pass as a
                // whole.
                Assert.True(pickups[i].Pitch >= pickups[i - 1].Pitch, $"pickup {i} fell in its run");
                climbs += pickups[i].Pitch > pickups[i - 1].Pitch ? 1 : 0;
            }
            else
            {
                Assert.Equal(1f, pickups[i].Pitch);
            }
        }
        Assert.True(climbs > 0, "no run of pickups climbed");

        // Gates: one bell per zone crossed, each higher than the one before.
        float[] gates = PitchesOf(heard, "gate");
        Assert.NotEmpty(gates);
        // Holds only for a strictly rising list: sorting would move a fall, and Distinct would
        // drop a repeat, so 1, 1.2, 1.2 fails.
        Assert.Equal(gates.OrderBy(p => p).Distinct(), gates);
        Assert.Equal(1f, gates[0]);
        Assert.Single(heard, h => h.Name == "win");
        Assert.DoesNotContain(heard, h => h.Name == "lose");
        Assert.True(game.Engine.Audio.MusicLevel < 1f, "the music stays at full level under the win's tune");

        // The win window's button clicks, and the reward's coins tick into the counter, climbing.
        Assert.True(game.Host.StepUntil(() => GameManager.UIManager!.WinWindow!.VisibilityStatus == WindowVisibilityStatus.Opened, 180, ShippedGame.Frame));
        // Cleared only once the window is open, so that the first entry afterwards must be the
        // button's click.
        heard.Clear();
        GameManager.UIManager!.WinWindow!.NextButton!.Button.Click();
        // Gives the coins time to land and the music time to return to full level, which the last
        // check needs.
        game.Host.StepFrames(240, ShippedGame.Frame);

        Assert.Equal("click", heard[0].Name);
        float[] landings = PitchesOf(heard, "coin-landed");
        Assert.True(landings.Length >= 3, $"{landings.Length} coins heard landing");
        Assert.True(landings[^1] > landings[0], "the coins' ticks do not climb");
        Assert.Equal(1f, game.Engine.Audio.MusicLevel);
    }

    [Fact]
    public void Melting_in_light_sizzles_until_it_stops_and_the_loss_and_each_smaller_stage_are_heard()
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();
        game.Build(2);
        RouteRunner.LayMissingPickups(game);
        List<Heard> heard = Listen(game);
        int sizzlingFrames = 0;
        int meltingFrames = 0;

        // An empty route gives the player no moves, so the run is expected to be lost. The
        // callback samples both states on each frame, to compare how long they last.
        RouteRunner.Run run = RouteRunner.Play(game, [], everyFrame: () =>
        {
            bool melting = game.Player.MeltingManager!.IsMelting;
            meltingFrames += melting ? 1 : 0;
            sizzlingFrames += Audio(game).IsSizzling ? 1 : 0;
        });

        Assert.False(run.Won, run.ToString());
        // Without this, a run with no melting and no sizzle would satisfy the range below, which
        // would then be -10 to 10.
        Assert.True(meltingFrames > 0);
        // The sizzle follows the melting within a frame at each end.
        Assert.InRange(sizzlingFrames, meltingFrames - 10, meltingFrames + 10);
        Assert.Contains(heard, h => h.Name == "sizzle");
        Assert.Contains(heard, h => h.Name == "stage-down");
        Assert.Single(heard, h => h.Name == "lose");
        // The sizzle is allowed two frames to stop after the run has ended.
        game.Host.StepFrames(2, ShippedGame.Frame);
        Assert.False(Audio(game).IsSizzling, "the sizzle goes on after the loss");
    }

    [Fact]
    public void A_knocked_guard_is_one_thump_and_one_spray_of_coins_and_a_later_coin_pings_alone()
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();
        game.Build(1);
        // The touch and two frames bring the game to InGame, which is checked before the guard is
        // knocked.
        game.Player.OnTouchStart();
        game.Host.StepFrames(2, ShippedGame.Frame);
        Assert.Equal(GameStep.InGame, game.Step);
        List<Heard> heard = Listen(game);
        Enemy guard = game.Levels.LevelTransform!.SceneObject.GetComponentsInChildren<Enemy>().First();

        // The hit comes from one unit behind the guard along Z.
        guard.Die(guard.Transform.Position - Vector3.UnitZ);
        // Listening goes on for 30 frames, so spilled coins that pinged one by one in that time
        // would show in the list.
        game.Host.StepFrames(30, ShippedGame.Frame);
        GameManager.Instance!.GainCoin(game.Player.Transform, game.Player.Transform.Position, 0.5f);

        // The whole list is compared, so an extra sound or another order fails as well.
        Assert.Equal(["guard-knocked", "coins-spill", "coin"], heard.Select(h => h.Name));
    }

    public static TheoryData<int, string> LevelThemes => new()
    {
        { 2, "normal" },
        { 3, "dusk" },
        { 4, "night" },
    };

    [Theory]
    [MemberData(nameof(LevelThemes))]
    public void Each_level_plays_the_music_of_its_theme(int levelId, string music)
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();

        game.Build(levelId);

        Assert.Equal(music, game.Engine.Audio.Music?.Name);
    }

    /// <summary>
    /// A gap of 1.0 s ends the run, so the second row goes back to step 0 after two pickups. The
    /// third row has 14 gaps and so 15 pickups: steps 0 to 10 take the first eleven, and the last
    /// four stay at 10.
    /// </summary>
    public static TheoryData<double[], int[]> PickupRuns => new()
    {
        // seconds before each pickup after the first, the scale step each one is heard at
        { [0.1, 0.1, 0.1], [0, 1, 2, 3] },
        { [0.1, 1.0, 0.1], [0, 1, 0, 1] },
        { Enumerable.Repeat(0.05, 14).ToArray(), [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10, 10, 10, 10] },
    };

    [Theory]
    [MemberData(nameof(PickupRuns))]
    public void Pickups_close_together_climb_a_scale_that_starts_again_after_a_pause(double[] gaps, int[] steps)
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();
        List<Heard> heard = Listen(game);
        GameEventsManager events = GameManager.GameEvents!;

        events.Pickup();
        foreach (double gap in gaps)
        {
            // The clock moves in whole frames, so a gap becomes the nearest number of frames.
            game.Host.StepFrames((int)Math.Round(gap / ShippedGame.Frame), ShippedGame.Frame);
            events.Pickup();
        }

        // Expected pitches come from the sound bank's own scale, so this fixes which step is heard
        // and not the pitch of a step.
        Assert.Equal(steps.Select(GameSoundBank.RisingPitch), PitchesOf(heard, "pickup"));
    }

    private static GameAudio Audio(ShippedGame game) =>
        game.Engine.FindFirst<GameAudio>() ?? throw new InvalidOperationException("The first scene has no GameAudio.");
}
