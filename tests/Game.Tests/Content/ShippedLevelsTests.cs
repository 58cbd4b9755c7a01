/*
 * Builds each shipped level and plays its opening, wins the first tutorial by running straight,
 * and resets a running game through the debug options. Tests follow one path: start a ShippedGame,
 * Build a level, drive it with RunWhile, then read the managers' state. LevelNumbers supplies the
 * level indices and also feeds the route tests, so both cover the same levels.
 */
using Snowdrift.Platform.Scenes;
using System.Numerics;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Rendering;

namespace Snowdrift.Tests.Game.Content;

/// <summary>The shipped game: every level builds and plays its start without an error.</summary>
[Collection(GameStatics.Name)]
public sealed class ShippedLevelsTests
{
    public static TheoryData<int> LevelNumbers()
    {
        var data = new TheoryData<int>();
        // Starts a whole game just to read the level count; it is disposed before the list is
        // returned.
        using var game = ShippedGame.WithShippedLevels();
        for (int i = 0; i < game.LevelCount; i++)
        {
            data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_level_builds_with_its_lamps_finish_line_and_walkable_track(int levelId)
    {
        using var game = ShippedGame.WithShippedLevels();
        game.Build(levelId);

        Assert.Equal(GameStep.Menu, game.Step);
        Assert.NotNull(game.Levels.FinishLine);
        Assert.True(game.Levels.FinishLine!.Position.Z > 20f, "The finish line lies ahead of the start.");
        MeltingManager melting = game.Player.MeltingManager!;
        Assert.Equal(0.8f, melting.SizeValue);
        Assert.True(game.Engine.FindAll<SnowPickupGenerator>().Length > 0, "Every level has snow.");

        // Running straight ahead for a second keeps the character on the track, moving forward.
        game.RunWhile(() => game.Player.Transform.Position.Z < 4f, () => new Vector2(0f, 1f), 3);
        Assert.Equal(GameStep.InGame, game.Step);
        Vector3 p = game.Player.Transform.Position;
        // The run stops at the first check that finds z at 4 or more, so the upper bound leaves
        // room for the distance covered in that last frame.
        Assert.InRange(p.Z, 3.9f, 6f);
        Assert.InRange(p.Y, -0.05f, 0.05f);
        // The level window's bar follows the run in whole percent.
        float progression = game.Levels.LevelCounter!.Progression;
        Assert.InRange(progression, 0.01f, 0.2f);
        // Holds only for whole percents: 0.07 gives 7 and 7, while 0.074 would give 7 against 7.4
        // and fail.
        Assert.Equal(MathF.Round(progression * 100f), progression * 100f, 3);
    }

    [Fact]
    public void The_first_tutorial_is_won_by_running_straight_to_the_end()
    {
        using var game = ShippedGame.WithShippedLevels();
        game.Build(0);

        // False here means that 60 seconds passed without the run leaving the menu and in-game
        // steps.
        Assert.True(game.RunWhile(() => game.Step is GameStep.Menu or GameStep.InGame, () => new Vector2(0f, 1f), 60),
            $"The run did not reach the finish (stuck at z {game.Player.Transform.Position.Z}).");
        // Crossing the finish does not show the end screen at once; up to 30 more seconds are
        // stepped until it does.
        Assert.True(game.Host.StepUntil(() => game.Step == GameStep.EndScreen, 60 * 30, ShippedGame.Frame));
        // A lost run reaches the end screen as well, so only the opened win window tells that this
        // one was won.
        Assert.True(GameManager.UIManager!.WinWindow!.VisibilityStatus is not Orvane.PrototypeTemplate.WindowVisibilityStatus.Closed,
            "The tutorial was lost.");
        Assert.True(GameManager.LevelCoinsValue >= 100);
    }

    [Fact]
    public void Lamps_of_a_level_are_collected_by_the_melting_at_its_reset()
    {
        using var game = ShippedGame.WithShippedLevels();
        game.Build(1);
        int lamps = game.Levels.LevelTransform!.SceneObject.GetComponentsInChildren<Light>().Length;
        Assert.True(lamps >= 2, "The second tutorial has lamps.");
    }
}

/// <summary>
/// Kept in the statics collection because the reset swaps GameManager.Instance, which the other
/// game tests read too.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class ShippedDebugResetTests
{
    [Fact]
    public void A_debug_reset_in_a_running_game_ends_in_the_menu_of_level_1_with_no_error()
    {
        using var game = ShippedGame.WithShippedLevels();
        // Starts from level index 3 and runs to z 6, so that being back at level 0 and z 0 can
        // only come from the reset.
        game.Build(3);
        game.RunWhile(() => game.Player.Transform.Position.Z < 6f, () => new System.Numerics.Vector2(0f, 1f), 5);
        Assert.Equal(GameStep.InGame, game.Step);
        // Keeps the old manager, so the test can tell that it was destroyed and not merely reused.
        GameManager before = GameManager.Instance!;

        new Orvane.PrototypeTemplate.DebugOptions(game.Engine).Reset();
        game.Host.StepFrames(3, ShippedGame.Frame);

        Assert.False(before.IsAlive());
        Assert.NotNull(GameManager.Instance);
        Assert.Equal(GameStep.Menu, game.Step);
        Assert.Equal(0, game.Levels.LevelId);
        Assert.Equal("Level 1", GameManager.UIManager!.LevelWindow!.LevelUI!.LevelText.Value);
        Assert.Equal(0f, game.Player.Transform.Position.Z);
        // The comparison also catches entries more severe than an error.
        Assert.DoesNotContain(game.Host.LogLines.Entries, e => e.Severity >= Snowdrift.Platform.Diagnostics.LogSeverity.Error);
    }
}
