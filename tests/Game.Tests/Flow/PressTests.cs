/*
 * Feeds scripted presses, clicks and drags to a running game and checks what answers them: an end
 * window's button, the joystick or the character. A test sets a ScriptedInput as the host's
 * InputSource and queues gestures on it, which play out as StepFrames or StepUntil advances the
 * host. OpenEndWindow reaches the win or lose window through Flow calls instead of playing a
 * level, and EndButton and Centre give the point to press on it.
 */
using System.Numerics;
using Core.Controller;
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.UI;
using Snowdrift.Tests.Game.Content;

namespace Snowdrift.Tests.Game.Flow;

/// <summary>Presses a player makes with the mouse, played through the shipped first scene.</summary>
[Collection(GameStatics.Name)]
public sealed class PressTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_inside_one_frame_on_an_end_window_button_builds_the_next_level_and_starts_nothing(bool won)
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();
        var script = new ScriptedInput();
        game.Host.InputSource = script;
        WindowImpl window = OpenEndWindow(game, won);
        // Read before the click, since closing a win window raises the id by one while a retry
        // leaves it alone.
        int levelBefore = game.Levels.LevelId;

        script.Click(Centre(EndButton(game, won)));
        Assert.True(game.Host.StepUntil(() => game.Step == GameStep.Menu, 120, ShippedGame.Frame));
        // Gives any leftover of the click 30 frames to start the new level by mistake; the step
        // must still be Menu and the player not holding.
        game.Host.StepFrames(30, ShippedGame.Frame);

        Assert.Equal(WindowVisibilityStatus.Closed, window.VisibilityStatus);
        Assert.Equal(won ? levelBefore + 1 : levelBefore, game.Levels.LevelId);
        Assert.Equal(GameStep.Menu, game.Step);
        Assert.False(game.Player.IsHolding);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Under_an_end_window_the_joystick_is_neither_live_nor_drawn_and_comes_back_with_the_menu(bool won)
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();
        var script = new ScriptedInput();
        game.Host.InputSource = script;
        VirtualJoystick joystick = VirtualJoystick.Instance!;
        // Has to stay empty although OpenEndWindow starts a level, because it does so through Flow
        // and not by a touch.
        var heard = new List<string>();
        joystick.OnTouchStart += () => heard.Add("start");
        joystick.OnJoystickInputReceived += _ => heard.Add("input");
        OpenEndWindow(game, won);

        // A drag well away from the window's button, where the joystick would follow it.
        var away = new Vector2(game.Engine.Screen.Width * 0.2f, game.Engine.Screen.Height * 0.1f);
        script.Press(away).DragTo(away + new Vector2(300f, 0f), 10).Release();
        // The 14 frames leave room for the press, the 10 steps of the drag and the release.
        game.Host.StepFrames(14, ShippedGame.Frame);

        Assert.False(joystick.SceneObject.ActiveInHierarchy);
        Assert.False(joystick.IsVisible);
        Assert.Empty(heard);

        script.Tap(Centre(EndButton(game, won)));
        Assert.True(game.Host.StepUntil(() => game.Step == GameStep.Menu, 120, ShippedGame.Frame));
        Assert.True(joystick.SceneObject.ActiveInHierarchy);
        // The spot that was dead under the window works again: the press starts the level and
        // shows the joystick.
        script.Press(away);
        game.Host.StepFrames(3, ShippedGame.Frame);
        Assert.Equal(GameStep.InGame, game.Step);
        Assert.True(joystick.IsVisible);
    }

    // Anywhere on the screen, the edges and corners too: the rim comes under the finger with the
    // knob centred, and only a drag starts the run.
    [Theory]
    [InlineData(0.5f, 0.3f)]
    [InlineData(0.01f, 0.5f)]
    [InlineData(0.99f, 0.5f)]
    [InlineData(0.02f, 0.01f)]
    [InlineData(0.98f, 0.97f)]
    public void A_press_anywhere_starts_the_level_with_the_knob_centred_and_no_run_until_a_drag(float x, float y)
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();
        var script = new ScriptedInput();
        game.Host.InputSource = script;
        VirtualJoystick joystick = VirtualJoystick.Instance!;
        // The rows give fractions of the screen, so the same spots are tested at any resolution.
        var at = new Vector2(game.Engine.Screen.Width * x, game.Engine.Screen.Height * y);
        var inputs = new List<Vector2>();
        joystick.OnJoystickInputReceived += inputs.Add;

        // Holds the finger still for 20 frames. The level starts, but the character must not move
        // yet.
        script.Press(at).Wait(20);
        game.Host.StepFrames(21, ShippedGame.Frame);

        Assert.Equal(GameStep.InGame, game.Step);
        Assert.False(game.Player.IsMoving);
        // A resting finger does send input, only with a length below 0.001. This check is needed
        // because Assert.All passes on an empty list.
        Assert.NotEmpty(inputs);
        Assert.All(inputs, v => Assert.True(v.Length() < 1e-3f, $"the first press sent {v}"));
        Vector3 rim = joystick.Transform.Position;
        Assert.Equal(at.X, rim.X, 1);
        Assert.Equal(at.Y, rim.Y, 1);
        Assert.True(joystick.FingerVisualizer!.Transform.LocalPosition.Length() < 0.01f);

        // Drags toward the middle, so a press near an edge or corner stays on the screen. A row at
        // exactly (0.5, 0.5) would normalize a zero vector and give NaN.
        Vector2 inward = Vector2.Normalize(new Vector2(game.Engine.Screen.Width * 0.5f, game.Engine.Screen.Height * 0.5f) - at);
        // Radius is in the joystick's own units, while the script works in screen pixels, so
        // TransformVector applies the scale. Dragging 0.8 of that length keeps the finger inside
        // the rim.
        float rimPixels = joystick.Transform.TransformVector(new Vector3(joystick.Radius, 0f, 0f)).Length();
        script.DragTo(at + (inward * rimPixels * 0.8f), 5);
        game.Host.StepFrames(8, ShippedGame.Frame);
        Assert.True(game.Player.IsMoving);
    }

    /// <summary>
    /// Drives the flow by direct calls: a loss comes straight out of the level, a win passes
    /// through DoEndLevel first. It returns only once the window is fully open, so presses queued
    /// afterwards do not fall into the opening.
    /// </summary>
    private static WindowImpl OpenEndWindow(ShippedGame game, bool won)
    {
        game.Flow.StartLevel();
        game.Host.StepFrames(2, ShippedGame.Frame);
        if (won)
        {
            // Past the finish line the run swerves by the finger: the joystick is gone already.
            game.Flow.DoEndLevel();
            game.Host.StepFrames(2, ShippedGame.Frame);
            Assert.False(VirtualJoystick.Instance!.SceneObject.ActiveInHierarchy);
            game.Flow.WinLevel();
        }
        else
        {
            game.Flow.LoseLevel();
        }
        WindowImpl window = won ? game.Ui.WinWindow! : game.Ui.LoseWindow!;
        Assert.True(game.Host.StepUntil(() => window.VisibilityStatus == WindowVisibilityStatus.Opened, 240, ShippedGame.Frame));
        return window;
    }

    private static RectTransform EndButton(ShippedGame game, bool won) =>
        won ? game.Ui.WinWindow!.NextButton!.Rect : game.Ui.LoseWindow!.RetryButton!.Rect;

    /// <summary>
    /// ScreenRect gives a corner and a size in the pixels the script presses in, so half the size
    /// is added on each axis: X 100 with width 40 gives 120.
    /// </summary>
    private static Vector2 Centre(RectTransform rect)
    {
        UiRect r = rect.ScreenRect;
        return new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
    }
}
