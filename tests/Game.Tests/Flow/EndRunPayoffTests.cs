/*
 * Plays a ShippedGame through the end of a run and checks what the player then sees: zone numbers,
 * the win window, flying coins, cameras and the swerve hand. ReachTheWin is the short way there,
 * crossing the finish, setting a multiplier directly and waiting for the win window;
 * CloseEndWindow then leads on to the next level. Two tests use the shipped levels, since they
 * depend on the real layout. The swerve tests also use saved data, which decides whether the hand
 * shows again.
 */
using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Elements;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.CameraRig;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Game.Flow;

/// <summary>What the player is shown from the finish line to the next level: zones, reward, coins, cameras.</summary>
[Collection(GameStatics.Name)]
public sealed class EndRunPayoffTests
{
    [Fact]
    public void Crossing_a_gate_enters_the_zone_whose_number_the_gate_and_the_floor_beyond_it_show()
    {
        using var game = ShippedGame.WithShippedLevels();
        game.Build(0);
        EndLevelMultiplierZone[] zones = game.Levels.LevelTransform!.SceneObject.GetComponentsInChildren<EndLevelMultiplierZone>();
        Assert.Equal(10, zones.Length);

        foreach (EndLevelMultiplierZone zone in zones)
        {
            // Each zone is tested with its own gate, so a gate placed at the wrong end of its zone
            // would lead into a neighbour.
            Portal gate = zone.GetComponentInChildren<Portal>()!;
            // Just past the gate, where the character is when the crossing counts.
            Vector3 pastGate = gate.Transform.Position + new Vector3(0f, 1f, 0.3f);
            // Finds all zones around the point, not just the first. Both a gap (none) and an
            // overlap (two) then fail, and the message names the zones.
            EndLevelMultiplierZone[] entered = zones.Where(z => Contains(z.GetComponent<BoxCollider>()!, pastGate)).ToArray();
            string shown = gate.Text!.Text;
            Assert.True(entered.Length == 1 && entered[0] == zone,
                $"Past the gate showing {shown} the character is in {string.Join(", ", entered.Select(z => "x" + z.MultiplierValue))}.");
            // The gate is compared with the zone's own value and the floor label with the gate, so
            // the three must agree.
            Assert.Equal("x" + zone.MultiplierValue, shown);
            Assert.Equal(shown, zone.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<TextMesh>()!.Text);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void The_win_window_names_the_multiplier_reached_beside_the_reward_text(int multiplier)
    {
        using ShippedGame game = new ShippedGame().Start();
        ReachTheWin(game, multiplier);

        WinWindow win = game.Ui.WinWindow!;
        Assert.Equal("x" + multiplier, win.MultiplierText!.Value);
        // The reward is 100 coins for each step of the multiplier: x4 reads "Get 400" and then the
        // coin sprite.
        Assert.Equal("Get " + (multiplier * 100) + CurrencyUI.CoinSprite, win.CoinValueText!.Value);
    }

    [Fact]
    public void The_counter_pops_as_each_coin_lands_while_its_number_changed_at_once()
    {
        using ShippedGame game = new ShippedGame().Start();
        ReachTheWin(game, 3);
        CurrencyWindow window = game.Ui.CurrencyWindow!;
        Transform counter = window.CurrencyUI!.Transform;
        int landed = 0;
        // Subscribed before the window closes, so the first coin to land is counted too.
        window.OnCoinArrived += () => landed++;
        int before = game.Coins.Value;

        game.CloseEndWindow();
        // Checked before any frame has run: x3 adds 300 at once, while the coins on screen are
        // still to fly.
        Assert.Equal(before + 300, game.Coins.Value);
        float biggest = 1f;
        bool grewEarly = false;
        var landings = new List<int>();
        // The pop starts from rest with every coin, so it grows only once coins land and ends at rest.
        for (int frame = 0; frame < 150; frame++)
        {
            // Kept from before the step, so a landing is put down to the frame it happened in.
            // Several coins landing in one frame add one entry.
            int landedBefore = landed;
            game.Step1();
            float scale = counter.LocalScale.X;
            // Becomes true and stays true if the counter leaves scale 1 while no coin has landed.
            grewEarly |= landed == 0 && scale != 1f;
            biggest = MathF.Max(biggest, scale);
            if (landed > landedBefore)
            {
                landings.Add(frame);
            }
        }

        // Landings in at least two different frames show a stream; coins that all landed together
        // would give one entry.
        Assert.True(landings.Count > 1, "No stream of coins landed in the counter.");
        Assert.False(grewEarly, "The counter grew before any coin had landed.");
        Assert.True(biggest > 1.1f, $"The counter did not pop as coins landed (largest scale {biggest}).");
        Assert.Equal(1f, counter.LocalScale.X, 3);
    }

    [Fact]
    public void The_end_screen_camera_circles_in_on_the_character_below_the_win_window_and_stays_above_the_gates()
    {
        using var game = ShippedGame.WithShippedLevels();
        game.Build(0);
        game.TouchAndRun();
        // The run plays out by itself through the full shipped level, so it gets a longer limit
        // than the other waits.
        game.RunUntil(GameStep.EndScreen, 60);
        CameraBrain brain = game.Engine.FindWithTag("MainCamera")!.GetComponent<CameraBrain>()!;
        Transform character = game.Player.Transform;
        // One frame lets the camera brain notice the new camera. Without it, the wait below could
        // end before the blend had begun.
        game.Step1();
        Assert.True(brain.IsBlending && brain.ActiveCamera == game.Cameras.EndScreenCamera, "No blend into the end screen began.");
        Assert.True(game.Until(() => !brain.IsBlending, 3), "The blend into the end screen never ended.");

        var bearings = new List<float>();
        var distances = new List<float>();
        for (int frame = 0; frame < 150; frame++)
        {
            game.Step1();
            Transform camera = brain.Transform;
            // Aims 0.5 above the character's position, the point the view is judged by.
            Vector3 toCharacter = character.Position + new Vector3(0f, 0.5f, 0f) - camera.Position;
            // The part of the unit direction that points against the camera's up is the sine of
            // the angle below the centre: 0.24 gives about 14 degrees. The clamp keeps rounding
            // from pushing it past 1, where Asin returns NaN.
            float below = MathF.Asin(Math.Clamp(-Vector3.Dot(Vector3.Normalize(toCharacter), camera.Up), -1f, 1f)) * MathEx.Rad2Deg;
            Assert.True(below is > 10f and < 18f, $"The character is {below} degrees below the view's centre at frame {frame}.");
            // 0.05 to the side is about 3 degrees, so the character stays in the middle from left
            // to right.
            Assert.InRange(MathF.Abs(Vector3.Dot(Vector3.Normalize(toCharacter), camera.Right)), 0f, 0.05f);
            Assert.True(camera.Position.Y > 4.3f, $"The camera came down to {camera.Position.Y}, among the gates' beams.");
            // The direction is negated to give the camera's bearing as seen from the character,
            // with 0 on its +z side.
            bearings.Add(MathF.Atan2(-toCharacter.X, -toCharacter.Z) * MathEx.Rad2Deg);
            distances.Add(toCharacter.Length());
        }

        // DeltaAngle takes the short way across the wrap: from 170 to -120 is 70 degrees, not 290.
        Assert.True(MathF.Abs(MathEx.DeltaAngle(bearings[0], bearings[^1])) > 60f, $"The camera turned from {bearings[0]} to {bearings[^1]} degrees only.");
        Assert.True(distances[^1] < distances[0] - 1f, $"The camera did not close in ({distances[0]} to {distances[^1]}).");
    }

    [Fact]
    public void After_next_the_camera_cuts_to_the_new_level_instead_of_flying_through_it()
    {
        using ShippedGame game = new ShippedGame().Start();
        ReachTheWin(game, 2);
        CameraBrain brain = game.Engine.FindWithTag("MainCamera")!.GetComponent<CameraBrain>()!;
        game.Step1();
        // The blend into the end screen must be over first; otherwise the check for no blending
        // after the cut could see that older one.
        Assert.True(game.Until(() => !brain.IsBlending, 3));

        game.CloseEndWindow();
        // A single frame: the camera must already be at its new place, with no time to travel
        // there.
        game.Step1();

        VirtualCamera gameplay = game.Cameras.GameplayCamera!;
        Assert.Same(gameplay, brain.ActiveCamera);
        Assert.False(brain.IsBlending);
        // Compared with the pose the gameplay camera works out now, so the camera must be in place
        // and not just have the right camera active.
        Assert.True(Vector3.Distance(gameplay.ComputePose().Position, brain.Transform.Position) < 1e-3f,
            $"The camera is at {brain.Transform.Position}, not behind the character at {gameplay.ComputePose().Position}.");
    }

    /// <summary>
    /// The hand still shows on level number 2 but not on 3. The last case takes level 0, where it
    /// would show, to prove that an earlier swerve is enough to hide it.
    /// </summary>
    public static TheoryData<int, bool, bool> TeachingCases => new()
    {
        // level number, swerved in an earlier end run, the hand shows
        { 0, false, true },
        { 2, false, true },
        { 3, false, false },
        { 0, true, false },
    };

    [Theory]
    [MemberData(nameof(TeachingCases))]
    public void The_swerve_hand_shows_in_the_first_end_runs_until_the_player_has_swerved(int levelId, bool swervedBefore, bool shows)
    {
        using ShippedGame game = new ShippedGame(levelCount: 4).Start();
        if (swervedBefore)
        {
            // Stored before the level is built, as a player coming back with saved progress would
            // have it.
            GameManager.DataManager!.SetData(SwerveTeaching.SwerveTaughtKey, true);
        }
        game.Build(levelId);
        TutoWindow hand = SwerveHand(game);

        game.TouchAndRun();
        game.RunUntil(GameStep.EndLevel);
        game.Step1();

        Assert.Equal(shows, game.Engine.FindFirst<SwerveTeaching>()!.IsShowing);
        Assert.Equal(shows, hand.VisibilityStatus == WindowVisibilityStatus.Opened);
        // The swerve hand has a window of its own; the general tutorial window must not open along
        // with it.
        Assert.Equal(WindowVisibilityStatus.Closed, game.Ui.TutoWindow!.VisibilityStatus);
    }

    [Fact]
    public void The_first_swerve_hides_the_hand_for_good_and_the_save_file_keeps_it()
    {
        using ShippedGame game = new ShippedGame(levelCount: 4).Start();
        // Scripted input takes the place of the host's source, so the finger's path goes through
        // the game's own input handling.
        var script = new ScriptedInput();
        game.Host.InputSource = script;
        TutoWindow hand = SwerveHand(game);
        var middle = new Vector2(game.Engine.Screen.Width * 0.5f, game.Engine.Screen.Height * 0.3f);
        // The finger went sideways before the finish and is held through it: that is no swerve yet.
        script.Press(middle).DragTo(middle + new Vector2(120f, 200f), 5);
        game.RunUntil(GameStep.EndLevel);
        game.Frames(20);
        // The finger is already 120 to the side, but that happened before the end run, so only
        // movement from here on may count.
        Assert.Equal(WindowVisibilityStatus.Opened, hand.VisibilityStatus);
        Assert.False(SwerveTeaching.IsTaught(GameManager.DataManager));

        // 150 further to the side at the same height, so only the sideways part can have counted
        // as the swerve.
        script.DragTo(middle + new Vector2(270f, 200f), 5);
        game.Frames(6);

        Assert.Equal(WindowVisibilityStatus.Closed, hand.VisibilityStatus);
        Assert.True(SwerveTeaching.IsTaught(GameManager.DataManager));
        script.Release();
        game.RunUntil(GameStep.EndScreen);
        game.CloseEndWindow();
        // Read from the file itself, so a value held only in memory wouldn't pass.
        Assert.Contains(SwerveTeaching.SwerveTaughtKey, File.ReadAllText(game.SaveFile));

        game.TouchAndRun();
        game.RunUntil(GameStep.EndLevel);
        game.Frames(20);
        // Another end run in the same game: the hand stays away once the swerve is taught.
        Assert.Equal(WindowVisibilityStatus.Closed, hand.VisibilityStatus);
    }

    // The finish, then the given zone's multiplier, then the end of the run by melting.
    private static void ReachTheWin(ShippedGame game, int multiplier)
    {
        game.TouchAndRun();
        game.RunUntil(GameStep.EndLevel);
        // Sets the multiplier without a real gate. As it isn't the last portal, the run goes on
        // and has to end by itself.
        game.Game.SetEndLevelMultiplier(null!, multiplier, isLastPortal: false);
        game.RunUntil(GameStep.EndScreen);
        // The window opens some time after the step changes, so it is waited for; callers can read
        // its texts or close it straight away.
        Assert.True(game.Until(() => game.Ui.WinWindow!.VisibilityStatus == WindowVisibilityStatus.Opened, 2));
    }

    /// <summary>
    /// Checks that the teaching component exists before it looks for its window by name, so a
    /// missing one fails with a clear cause.
    /// </summary>
    private static TutoWindow SwerveHand(ShippedGame game)
    {
        Assert.NotNull(game.Engine.FindFirst<SwerveTeaching>());
        return game.Engine.FindObject("TutoSwerveWindow")!.GetComponent<TutoWindow>()!;
    }

    /// <summary>
    /// Compares the point with the box's centre along the world axes, which holds for boxes that
    /// are neither turned nor scaled. A point right on a face counts as inside: with a size of 10,
    /// up to 5 from the centre.
    /// </summary>
    private static bool Contains(BoxCollider box, Vector3 point)
    {
        Vector3 local = point - (box.Transform.Position + box.Center);
        Vector3 half = box.Size * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }
}
