/*
 * Plays levels through on a ShippedGame and checks what a win, a loss, a coin or a restart does to
 * the currency, the level number, the save file, the cameras and the reports. A test starts the
 * scene, sets the character running with TouchAndRun, then steps on until a given GameStep, time
 * or condition is reached. CloseEndWindow leads from the end screen into the next level or the
 * retry, and it is there that rewards are credited and the file is written. Where order matters,
 * callbacks append to scene.Log, or Analytics.Context stamps each report with the state of that
 * moment.
 */
using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Elements;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Storage;

namespace Snowdrift.Tests.Game.Flow;

/// <summary>
/// xUnit runs the classes of one collection one after another. That is needed here because
/// GameManager exposes the coin pool manager and LevelCoinsValue as statics, which two games
/// running at once would share.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class FlowTests
{
    /// <summary>
    /// Each row pairs the zones crossed with the coins due. Crossing none pays the base 100, and
    /// [3, 1] pays 100 rather than 300 because the last multiplier counts, not the highest.
    /// </summary>
    public static TheoryData<int[], int> Multipliers => new()
    {
        { [], 100 },
        { [1, 2, 3], 300 },
        { [3, 1], 100 },
    };

    [Theory]
    [MemberData(nameof(Multipliers))]
    public void A_won_level_pays_100_times_the_last_multiplier_crossed(int[] crossed, int reward)
    {
        using ShippedGame scene = new ShippedGame().Start();
        scene.TouchAndRun();
        scene.RunUntil(GameStep.EndLevel);
        // The zones are crossed by direct calls, and isLastPortal stays false so that none of them
        // ends the level; the run goes on to its own end.
        foreach (int multiplier in crossed)
        {
            scene.Game.SetEndLevelMultiplier(Zone(scene, multiplier), multiplier, isLastPortal: false);
        }
        scene.RunUntil(GameStep.EndScreen);
        // The step can turn to EndScreen while the window is still opening, so the scene is
        // stepped on until it is fully open.
        Assert.True(scene.Until(() => scene.Ui.WinWindow!.VisibilityStatus == WindowVisibilityStatus.Opened, 2));

        Assert.Equal($"Get {reward}{CurrencyUI.CoinSprite}", scene.Ui.WinWindow!.CoinValueText!.Value);
        // The window already announces the reward while the currency is still 0; the credit waits
        // for the close.
        Assert.Equal(0, scene.Coins.Value);
        scene.CloseEndWindow();
        Assert.Equal(reward, scene.Coins.Value);
        // Closing puts the multiplier back to 1, so the x3 of the second row cannot carry over
        // into the next level's reward.
        Assert.Equal(1, scene.Game.LevelMultiplier);
    }

    [Fact]
    public void Winning_credits_raises_the_level_and_saves_in_that_order_before_the_next_level_is_built()
    {
        using ShippedGame scene = new ShippedGame().Start();
        // These hooks share one log, which makes the order across currency, level counter and
        // level builder comparable as a single list.
        scene.Coins.OnValueChanged += v => scene.Log.Add($"coins {v}");
        scene.Levels.LevelCounter!.OnLevelChanged += l => scene.Log.Add($"level {l}");
        // Reading the file inside the callback captures what is on disk at the moment of the
        // build, not at the end of the test.
        scene.LevelBuilt = i => scene.Log.Add($"level template {i} built, file {File.ReadAllText(scene.SaveFile)}");
        scene.TouchAndRun();
        scene.RunUntil(GameStep.EndScreen);
        // Drops what the run itself logged, so the list below holds only what closing the window
        // causes.
        scene.Log.Clear();

        scene.CloseEndWindow();

        Assert.Equal(
            [
                "coins 100",
                "level 1",
                "level template 1 built, file {\"Currency_drift_roll_coins_value\":100,\"Level_drift_roll_level\":1}",
            ],
            scene.Log);
        // The label counts from one and the stored level from zero, so level 1 reads "Level 2".
        Assert.Equal("Level 2", scene.Ui.LevelWindow!.LevelUI!.LevelText.Value);
        Assert.Equal(["started 0", "finished won score 0 level 0 extras 0"], scene.Analytics.Reports);
    }

    [Fact]
    public void The_save_file_holds_exactly_the_coins_and_the_level()
    {
        using ShippedGame scene = new ShippedGame().Start();
        // Starting alone writes no save, so the file read below stems from this playthrough.
        Assert.False(File.Exists(scene.SaveFile));
        scene.TouchAndRun();
        scene.RunUntil(GameStep.EndScreen);
        scene.CloseEndWindow();

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(scene.SaveFile));
        // EnumerateObject yields the properties in file order, so this pins the names, their order
        // and the absence of any further key.
        Assert.Equal(
            ["Currency_drift_roll_coins_value", "Level_drift_roll_level"],
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(100, doc.RootElement.GetProperty("Currency_drift_roll_coins_value").GetInt32());
        Assert.Equal(1, doc.RootElement.GetProperty("Level_drift_roll_level").GetInt32());
    }

    [Fact]
    public void A_restarted_game_finds_the_coins_and_the_level_of_the_last_closed_window_only()
    {
        // Folders of our own: a host deletes only the temporary folders it made itself.
        AppFolders folders = AppFolders.Temporary();
        // The block disposes the first game before the second one starts, so the two never overlap
        // on the folders or the static state.
        using (ShippedGame first = new ShippedGame(folders: folders).Start())
        {
            first.KeepFolders = true;
            first.TouchAndRun();
            first.RunUntil(GameStep.EndScreen);
            first.CloseEndWindow();
            // A coin of a level in play is in memory only until an end window closes.
            first.TouchAndRun();
            first.Game.GainCoin(first.Player.Transform, Vector3.One, 0.5f);
            Assert.Equal(101, first.Coins.Value);
        }

        using ShippedGame second = new ShippedGame(folders: folders).Start();

        // 100 and not 101: the first game ended with its second level still in play, so that
        // level's coin never reached the file.
        Assert.Equal(100, second.Coins.Value);
        Assert.Equal(1, second.Levels.LevelId);
        Assert.Equal("Level 2", second.Ui.LevelWindow!.LevelUI!.LevelText.Value);
        Assert.Equal("Level1", second.Levels.CurrentLevel!.Name);
    }

    [Fact]
    public void Melting_in_a_lamp_loses_and_the_retry_builds_the_same_level_with_the_coins_kept()
    {
        // Created and started in two steps, because the lamp has to be in LevelExtras before Start
        // builds level 0.
        using var scene = new ShippedGame();
        scene.LevelExtras[0] = level => ShippedGame.Lamp(level, "Lamp", LightType.Point, new Vector3(0f, 2f, 3f), 10f);
        scene.Start();
        var built = new List<int>();
        // Hooked after Start, so the list catches the rebuild for the retry but not the first
        // build.
        scene.LevelBuilt = built.Add;
        scene.TouchAndRun();
        scene.Step1();
        scene.Game.GainCoin(scene.Player.Transform, scene.Player.Transform.Position + Vector3.UnitZ, 0.5f);

        scene.RunUntil(GameStep.EndScreen, 5);
        // The loss comes at a size of 0.2 or less, not at 0; the remainder melts away behind the
        // window, as the check for 0 below shows.
        Assert.True(scene.Melting.SizeValue <= 0.2f);
        Assert.True(scene.Until(() => scene.Ui.LoseWindow!.VisibilityStatus == WindowVisibilityStatus.Opened, 2));
        Assert.Equal(WindowVisibilityStatus.Closed, scene.Ui.WinWindow!.VisibilityStatus);
        scene.Seconds(0.2);
        Assert.Equal(0f, scene.Melting.SizeValue);
        // A loss keeps the gameplay camera.
        Assert.True(scene.Cameras.GameplayCamera!.SceneObject.ActiveSelf);
        Assert.False(scene.Cameras.EndScreenCamera!.SceneObject.ActiveSelf);
        scene.CloseEndWindow();

        Assert.Equal([0], built);
        Assert.Equal(0, scene.Levels.LevelId);
        Assert.Equal(1, scene.Coins.Value);
        // Closing the lose window saves the coin gained before the loss. The file has no level
        // key, as the level stayed at 0.
        Assert.Equal("{\"Currency_drift_roll_coins_value\":1}", File.ReadAllText(scene.SaveFile));
        Assert.Equal(["started 0", "finished lost score 0 level 0 extras 0"], scene.Analytics.Reports);
        Assert.Equal(0.8f, scene.Melting.SizeValue);
        Assert.Equal(Vector3.Zero, scene.Player.Transform.Position);
    }

    [Fact]
    public void The_run_that_ends_by_melting_switches_the_camera_before_the_win_is_reported()
    {
        using ShippedGame scene = new ShippedGame().Start();
        // The text is made as a report is sent and follows it after a bar, so each report records
        // whether the end-screen camera was on at that moment.
        scene.Analytics.Context = () => "end-screen camera " + (scene.Cameras.EndScreenCamera!.SceneObject.ActiveSelf ? "on" : "off");
        scene.TouchAndRun();
        scene.RunUntil(GameStep.EndLevel);
        Assert.True(scene.Cameras.EndLevelCamera!.SceneObject.ActiveSelf);
        Assert.False(scene.Cameras.GameplayCamera!.SceneObject.ActiveSelf);

        scene.RunUntil(GameStep.EndScreen, 10);

        // Melting ends the run with the camera switched first, hence "on". Ending at the last zone
        // gives the opposite order, which the next test pins.
        Assert.Equal("finished won score 0 level 0 extras 0 | end-screen camera on", scene.Analytics.Reports[^1]);
        Assert.True(scene.Melting.SizeValue <= 0.2f);
        Assert.False(scene.Cameras.EndLevelCamera.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_run_that_ends_at_the_last_zone_reports_the_win_before_the_camera_switch_and_pays_its_multiplier()
    {
        using ShippedGame scene = new ShippedGame().Start();
        scene.Analytics.Context = () => "end-screen camera " + (scene.Cameras.EndScreenCamera!.SceneObject.ActiveSelf ? "on" : "off");
        scene.TouchAndRun();
        scene.RunUntil(GameStep.EndLevel);
        scene.Frames(10);
        Assert.True(scene.Player.IsInEndLevelRun);

        // The last portal ends the level inside this call: the step is EndScreen on return, with
        // no frame stepped. The reward is 4 x 100 = 400.
        scene.Game.SetEndLevelMultiplier(Zone(scene, 4), 4, isLastPortal: true);

        Assert.Equal(GameStep.EndScreen, scene.Step);
        Assert.False(scene.Player.IsInEndLevelRun);
        Assert.Equal("finished won score 0 level 0 extras 0 | end-screen camera off", scene.Analytics.Reports[^1]);
        Assert.True(scene.Cameras.EndScreenCamera!.SceneObject.ActiveSelf);
        Assert.Equal(400, GameManager.LevelCoinsValue);
        // The character is still carried 5 units along Z after the run has ended, and 0.6 seconds
        // are enough for it to arrive.
        float z = scene.Player.Transform.Position.Z;
        scene.Seconds(0.6);
        Assert.Equal(z + 5f, scene.Player.Transform.Position.Z, 3);
        // The frames stepped since the win must not report it a second time.
        Assert.Single(scene.Analytics.Reports, r => r.StartsWith("finished", StringComparison.Ordinal));
    }

    [Fact]
    public void The_end_level_run_lasts_one_frame_when_the_character_reaches_the_finish_already_melted()
    {
        using ShippedGame scene = new ShippedGame().Start();
        scene.TouchAndRun();
        scene.Step1();
        // 0.1 is already under the 0.2 at which melting ends a level elsewhere, yet setting it
        // here does not stop the run: the character still reaches the finish and wins.
        scene.Melting.SetSizeValue(0.1f);
        float zBeforeRunMove = float.NaN;
        int movesAfterFinish = 0;
        // OnMoving is raised before each move.
        scene.Player.OnMoving += () =>
        {
            if (scene.Step == GameStep.EndLevel)
            {
                movesAfterFinish++;
                zBeforeRunMove = scene.Player.Transform.Position.Z;
            }
        };

        scene.RunUntil(GameStep.EndScreen);

        // Exactly one move is counted after the finish, and its length must lie between 8 / 60 =
        // 0.133 and 8 x 0.02 = 0.16 units, plus a small rounding margin.
        Assert.Equal(1, movesAfterFinish);
        // One move at the end-level speed (its first step runs in the physics step of the finish contact).
        Assert.InRange(scene.Player.Transform.Position.Z - zBeforeRunMove, 8f / 60f, 8f * 0.02f + 1e-4f);
        Assert.Equal("finished won score 0 level 0 extras 0", scene.Analytics.Reports[^1]);
    }

    [Fact]
    public void A_second_touch_in_the_level_reports_no_second_start()
    {
        using ShippedGame scene = new ShippedGame().Start();
        scene.TouchAndRun();
        // Halts the character without leaving the level, so the next touch falls in a level
        // already reported as started.
        scene.Player.StopPlayer();
        scene.TouchAndRun();
        scene.Step1();

        Assert.Equal(["started 0"], scene.Analytics.Reports);
        Assert.True(scene.Player.IsMoving);
    }

    [Fact]
    public void A_coin_is_credited_at_once_in_the_level_and_flies_into_the_player()
    {
        using ShippedGame scene = new ShippedGame().Start();
        scene.TouchAndRun();
        IPool<Transform> pool = GameManager.CoinPoolManager!.CoinPool!;

        scene.Game.GainCoin(scene.Player.Transform, scene.Player.Transform.Position + new Vector3(0f, 0f, 2f), 0.5f);

        // The credit is made in the call itself, before any frame is stepped; the flight that
        // follows is only for show.
        Assert.Equal(1, scene.Coins.Value);
        Transform coin = Assert.Single(((PoolImpl<Transform>)pool).Picked);
        // By 0.2 seconds the coin hangs under the player and so moves along with him; by 0.7 it is
        // back in the pool.
        scene.Seconds(0.2);
        Assert.Same(scene.Player.Transform, coin.Parent);
        scene.Seconds(0.5);
        Assert.Empty(((PoolImpl<Transform>)pool).Picked);
    }

    [Fact]
    public void A_coin_outside_the_level_run_changes_neither_the_currency_nor_the_pool()
    {
        using ShippedGame scene = new ShippedGame().Start();
        var pool = (PoolImpl<Transform>)GameManager.CoinPoolManager!.CoinPool!;
        // Collects the step at each attempt, so the final check proves that the three attempts
        // really were made in Menu, EndLevel and EndScreen.
        var seen = new List<GameStep>();
        void Try()
        {
            seen.Add(scene.Step);
            scene.Game.GainCoin(scene.Player.Transform, Vector3.One, 0.5f);
            Assert.Equal(0, scene.Coins.Value);
            Assert.Empty(pool.Picked);
        }

        Try();
        scene.TouchAndRun();
        scene.RunUntil(GameStep.EndLevel);
        Try();
        scene.RunUntil(GameStep.EndScreen, 10);
        Try();

        Assert.Equal([GameStep.Menu, GameStep.EndLevel, GameStep.EndScreen], seen);
    }

    [Fact]
    public void The_next_step_follows_the_end_window_only_once_it_has_fully_closed_and_the_coins_fly_in_the_same_frame()
    {
        using ShippedGame scene = new ShippedGame().Start();
        scene.TouchAndRun();
        scene.RunUntil(GameStep.EndScreen, 20);
        Assert.True(scene.Until(() => scene.Ui.WinWindow!.VisibilityStatus == WindowVisibilityStatus.Opened, 2));

        // NextLevel only begins the closing: 0.1 seconds later the step is still EndScreen and
        // nothing has been credited.
        scene.Ui.WinWindow!.NextLevel();
        scene.Seconds(0.1);
        Assert.Equal(GameStep.EndScreen, scene.Step);
        Assert.Equal(0, scene.Coins.Value);
        scene.RunUntil(GameStep.Menu, 1);

        Assert.Equal(100, scene.Coins.Value);
        // RunUntil stops as soon as the step is Menu, so a running tween at this point shows the
        // coins taking off in that same frame.
        Assert.True(scene.Engine.Tweens.Count > 0);
    }

    /// <summary>
    /// Makes an object with nothing but the zone component, enough for a direct call to
    /// SetEndLevelMultiplier. It hangs under the current level, whose object the next reset
    /// destroys.
    /// </summary>
    private static EndLevelMultiplierZone Zone(ShippedGame scene, int multiplier) =>
        scene.Engine.CreateObject("Zone x" + multiplier, scene.Levels.LevelTransform).AddComponent<EndLevelMultiplierZone>();
}
