/*
 * Drives the shipped game through simulated keys, gamepad and focus changes, and checks movement,
 * pause, settings and menu selection. Every test builds its own ShippedGame, which is already at
 * the menu, then alternates input calls with game.Frames, since input takes effect and time moves
 * only when frames are stepped. Sixty frames make one second of game time. Push and Tap send one
 * full press and release. Several checks read the static GameManager, so the class sits in the
 * process-wide collection, whose tests do not run in parallel with each other.
 */
using Core.Controller;
using System.Numerics;
using System.Text.Json;
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Menus;
using Snowdrift.Platform.Input;

namespace Snowdrift.Tests.Snowdrift.Desktop;

/// <summary>Keys, the gamepad, the pause and the settings window in the shipped game.</summary>
[Collection(Startup.ProcessWide.Name)]
public sealed class DesktopControlsTests
{
    [Theory]
    [InlineData("key")]
    [InlineData("stick")]
    public void Holding_up_starts_the_level_and_runs_and_letting_go_stops(string device)
    {
        using var game = new ShippedGame();
        // Key and stick are wrapped in the same pair of actions, so both devices go through
        // identical steps and limits.
        Action hold = device == "key" ? () => game.Engine.Input.Press(Key.W) : () => game.Engine.Input.SetLeftStick(new Vector2(0f, 1f));
        Action letGo = device == "key" ? () => game.Engine.Input.Release(Key.W) : () => game.Engine.Input.SetLeftStick(Vector2.Zero);

        hold();
        game.Frames(60);
        Assert.Equal(GameStep.InGame, game.Step);
        float ran = game.PlayerPosition.Z;
        Assert.True(ran > 1f, $"The character ran {ran} in a second.");

        letGo();
        // Two frames let the release take effect before the resting position is read; the next 30
        // must not change it.
        game.Frames(2);
        float stopped = game.PlayerPosition.Z;
        game.Frames(30);
        Assert.Equal(stopped, game.PlayerPosition.Z, 3);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("stick")]
    public void Nothing_held_under_the_upgrades_window_starts_or_steers_and_it_steers_again_once_closed(string device)
    {
        using var game = new ShippedGame();
        InputState input = game.Engine.Input;
        Action hold = device == "key" ? () => input.Press(Key.Up) : () => input.SetLeftStick(new Vector2(0f, 1f));
        Action letGo = device == "key" ? () => input.Release(Key.Up) : () => input.SetLeftStick(Vector2.Zero);
        UpgradesWindow upgrades = GameManager.UIManager!.UpgradesWindow!;
        upgrades.Open();
        // Forty frames give the window time to open. The check that follows matters: input held
        // before it is open would prove nothing about blocking.
        game.Frames(40);
        Assert.Equal(WindowVisibilityStatus.Opened, upgrades.VisibilityStatus);
        Vector3 start = game.PlayerPosition;

        hold();
        game.Frames(60);
        // The same hold starts a level when no window is open, so staying at the menu shows that
        // the window blocks it.
        Assert.Equal(GameStep.Menu, game.Step);
        Assert.Equal(WindowVisibilityStatus.Opened, upgrades.VisibilityStatus);
        Assert.Equal(start, game.PlayerPosition);
        Assert.False(VirtualJoystick.Instance!.IsHeldByDirection);

        // Letting go before the window closes makes the later hold a new press instead of one
        // carried over from under the window.
        letGo();
        upgrades.Close();
        game.Frames(40);
        Assert.Equal(WindowVisibilityStatus.Closed, upgrades.VisibilityStatus);
        hold();
        game.Frames(60);
        Assert.Equal(GameStep.InGame, game.Step);
        Assert.True(game.PlayerPosition.Z > start.Z + 1f, $"The character ran {game.PlayerPosition.Z - start.Z} in a second.");
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("start")]
    [InlineData("focus")]
    public void A_pause_stops_game_time_and_the_run_under_the_pause_window_until_resumed(string how)
    {
        using var game = new ShippedGame();
        InputState input = game.Engine.Input;
        input.Press(Key.Up);
        game.Frames(30);
        Assert.Equal(GameStep.InGame, game.Step);

        // Three causes must lead to the same pause: a key, a gamepad button and the loss of focus.
        switch (how)
        {
            case "escape":
                input.Press(Key.Escape);
                break;
            case "start":
                input.Press(GamepadButton.Start);
                break;
            default:
                input.SetFocused(false);
                break;
        }
        game.Frames(1);
        // Both are released whichever case ran, so neither is still down when the resume is
        // tested.
        input.Release(Key.Escape);
        input.Release(GamepadButton.Start);
        // Time and position are read after the frame that took the pause, as that frame is not
        // part of the promise.
        float time = game.Engine.Clock.Time;
        Vector3 position = game.PlayerPosition;
        // Held while paused: neither the key nor time moves anything.
        input.Press(Key.Up);
        game.Frames(120);

        Assert.True(game.Pause.IsPaused);
        Assert.Equal(WindowVisibilityStatus.Opened, game.Pause.PauseWindow!.VisibilityStatus);
        // Compared without tolerance: in 120 frames, two seconds at normal speed, the clock may
        // not advance by even one step.
        Assert.Equal(time, game.Engine.Clock.Time);
        Assert.Equal(position, game.PlayerPosition);
        Assert.True(game.Engine.Audio.IsHeld, "The sound plays on under the pause.");

        // This runs in all three cases, though only the focus case lost focus before.
        input.SetFocused(true);
        game.Frames(5);
        Assert.True(game.Pause.IsPaused, "A focus regained must not resume by itself.");

        // Enter presses the selected row, and the pause window opens with Resume selected.
        input.Press(Key.Enter);
        game.Frames(1);
        input.Release(Key.Enter);
        game.Frames(30);
        Assert.False(game.Pause.IsPaused);
        Assert.Equal(WindowVisibilityStatus.Closed, game.Pause.PauseWindow.VisibilityStatus);
        // Thirty frames are 0.5 s, so 0.4 leaves a margin of about six frames for the resume to
        // take hold.
        Assert.True(game.Engine.Clock.Time > time + 0.4f);
        Assert.True(game.PlayerPosition.Z > position.Z, "The held key runs again after the resume.");
        Assert.False(game.Engine.Audio.IsHeld);
    }

    [Fact]
    public void The_settings_window_saves_each_change_and_Escape_goes_back_through_the_pause_window()
    {
        // The backend entry has nothing to do with the changes made below; it is there to show
        // that saving keeps what the window does not edit.
        using var game = new ShippedGame("""{"backend": {"applicationId": "com.orvane.snowdriftdash"}}""");
        Tap(game, Key.Escape);
        game.Pause.PauseWindow!.SettingsButton!.Button.Click();
        game.Frames(2);
        SettingsWindow settings = game.Pause.SettingsWindow!;
        Assert.Equal(WindowVisibilityStatus.Opened, settings.VisibilityStatus);

        // Two steps down end at 50 %, and two steps up end at 90 % in the gamepad test below. That
        // fits a start of 70 % and steps of 10 %.
        settings.MusicDownButton!.Button.Click();
        settings.MusicDownButton.Button.Click();
        settings.EffectsUpButton!.Button.Click();
        settings.GuidesButton!.Button.Click();
        game.Frames(1);

        Assert.Equal("50%", settings.MusicValue!.Value);
        Assert.Equal(0.5f, settings.MusicBar!.FillAmount, 3);
        Assert.Equal("On", settings.GuidesValue!.Value);
        Assert.True(game.Engine.Guides.Enabled);
        Assert.Equal(0.5f, game.Engine.Audio.MusicVolume, 3);
        // The file is read while the window is still open, so a save that waited for closing would
        // fail here.
        using (JsonDocument file = JsonDocument.Parse(File.ReadAllText(game.SettingsPath)))
        {
            JsonElement player = file.RootElement.GetProperty("player");
            Assert.Equal(0.5, player.GetProperty("musicVolume").GetDouble(), 3);
            Assert.Equal(1.0, player.GetProperty("effectsVolume").GetDouble(), 3);
            Assert.True(player.GetProperty("guides").GetBoolean());
            Assert.Equal("com.orvane.snowdriftdash", file.RootElement.GetProperty("backend").GetProperty("applicationId").GetString());
        }

        Tap(game, Key.Escape);
        // The first Escape closes only the settings and brings the pause window back; it takes a
        // second one to resume.
        Assert.Equal(WindowVisibilityStatus.Closed, settings.VisibilityStatus);
        Assert.Equal(WindowVisibilityStatus.Opened, game.Pause.PauseWindow.VisibilityStatus);
        Tap(game, Key.Escape);
        Assert.False(game.Pause.IsPaused);
    }

    [Fact]
    public void Saved_settings_are_applied_at_start()
    {
        using var game = new ShippedGame("""{"player": {"musicVolume": 0.2, "guides": true}}""");

        // Checked before any window is opened, so the values must have been applied by the start
        // itself and not by the settings window.
        Assert.True(game.Engine.Guides.Enabled);
        Assert.Equal(0.2f, game.Engine.Audio.MusicVolume, 3);
        Tap(game, Key.Escape);
        game.Pause.OpenSettings();
        game.Frames(1);

        Assert.Equal("20%", game.Pause.SettingsWindow!.MusicValue!.Value);
        Assert.Equal("On", game.Pause.SettingsWindow.GuidesValue!.Value);
    }

    [Fact]
    public void The_gamepads_A_presses_the_lose_windows_retry()
    {
        using var game = new ShippedGame();
        game.Engine.Input.Press(Key.Up);
        game.Frames(10);
        GameManager.FlowManager!.LoseLevel();
        // Up has to be let go before the retry: held at the menu it would start the next level,
        // and the last check expects the menu.
        game.Engine.Input.Release(Key.Up);
        // Ninety frames, 1.5 s, give the lose window time to open; the same wait follows the
        // retry.
        game.Frames(90);
        LoseWindow lose = GameManager.UIManager!.LoseWindow!;
        Assert.Equal(WindowVisibilityStatus.Opened, lose.VisibilityStatus);

        game.Engine.Input.Press(GamepadButton.South);
        game.Frames(1);
        game.Engine.Input.Release(GamepadButton.South);
        game.Frames(90);

        Assert.Equal(WindowVisibilityStatus.Closed, lose.VisibilityStatus);
        Assert.Equal(GameStep.Menu, game.Step);
    }

    [Fact]
    public void A_gamepad_alone_reaches_every_row_steps_a_volume_flips_a_switch_and_quits()
    {
        using var game = new ShippedGame();
        InputState input = game.Engine.Input;
        Push(game, GamepadButton.Start);
        PauseWindow pause = game.Pause.PauseWindow!;
        Assert.Equal(0, pause.Selection!.Index);

        // Down to Settings, A: the settings window opens on Back.
        Push(game, GamepadButton.DPadDown);
        // The enlarged scale is how a selected row shows, so Settings must have it and Resume must
        // be back at 1.
        Assert.Equal(MenuSelection.SelectedScale, pause.SettingsButton!.Transform.LocalScale.X, 3);
        Assert.Equal(1f, pause.ResumeButton!.Transform.LocalScale.X, 3);
        Push(game, GamepadButton.South);
        SettingsWindow settings = game.Pause.SettingsWindow!;
        Assert.Equal(WindowVisibilityStatus.Opened, settings.VisibilityStatus);
        // Back is the last of five rows, hence index 4.
        Assert.Equal(4, settings.Selection!.Index);

        // The stick up four rows (past the top it stays), right twice on the music: 90 %.
        for (int i = 0; i < 5; i++)
        {
            input.SetLeftStick(new Vector2(0f, 1f));
            game.Frames(1);
            input.SetLeftStick(Vector2.Zero);
            game.Frames(1);
        }
        Assert.Equal(0, settings.Selection.Index);
        // Arrow keys and letters are mixed with the gamepad from here on, and each must act like
        // the matching direction.
        Push(game, Key.Right);
        Push(game, Key.D);
        Assert.Equal("90%", settings.MusicValue!.Value);
        // Down to full screen and flip it with left, then back to the pause window with B.
        Push(game, Key.S);
        Push(game, Key.S);
        Push(game, Key.Left);
        Assert.True(game.Settings.FullScreen);
        // The music is still at 90 %, so Left acted on the full screen row alone and did not also
        // step the volume down.
        Assert.Equal(0.9f, game.Settings.MusicVolume, 3);
        Push(game, GamepadButton.East);
        Assert.Equal(WindowVisibilityStatus.Opened, pause.VisibilityStatus);

        // The pause window opens on Resume again; down twice is Quit.
        Assert.Equal(0, pause.Selection.Index);
        // The selection was left on Settings, row 1, so the 0 above means that reopening resets
        // it. Two steps down then reach row 2.
        Push(game, Key.Down);
        Push(game, Key.Down);
        Push(game, GamepadButton.South);
        Assert.True(game.Engine.QuitRequested);
    }

    /// <summary>
    /// The frame after the release lets the game see the button up; without it, a second push of
    /// the same button could look like one long hold.
    /// </summary>
    private static void Push(ShippedGame game, GamepadButton button)
    {
        game.Engine.Input.Press(button);
        game.Frames(1);
        game.Engine.Input.Release(button);
        game.Frames(1);
    }

    private static void Push(ShippedGame game, Key key) => Tap(game, key);

    private static void Tap(ShippedGame game, Key key)
    {
        game.Engine.Input.Press(key);
        game.Frames(1);
        game.Engine.Input.Release(key);
        game.Frames(1);
    }
}
