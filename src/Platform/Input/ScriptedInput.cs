using System.Numerics;

namespace Snowdrift.Platform.Input;

/// <summary>
/// Input played from a script instead of the devices: a bot or a test schedules presses, moves,
/// releases, keys and the gamepad's buttons and stick frame by frame, and the host writes them
/// into the engine's input through <see cref="Update"/>. The primary button is the finger (the engine derives the first touch
/// from it). Frame 0 is the first frame the source plays; every action takes one frame of its
/// own (<see cref="Press"/> at frame 0, <see cref="MoveTo"/> at frame 1, <see cref="Release"/> at
/// frame 2), <see cref="Wait"/> leaves frames in which nothing changes, and what is held stays
/// held until released. With a frame callback the script is asked every frame, before that
/// frame's actions are played, so that it can read the scene and schedule what comes next: an
/// action it schedules while nothing else is pending plays in that same frame. Positions are
/// screen pixels of the game area (origin lower-left, y up). Main thread only.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Step> _steps = new();
    private readonly Action<Engine, ScriptedInput>? _onFrame;
    private long _frame;
    private long _cursor;
    private Vector2 _scheduledPointer;

    /// <summary>A script whose actions are all scheduled up front.</summary>
    public ScriptedInput()
    {
    }

    /// <summary>
    /// A script that <paramref name="onFrame"/> drives: it is called once per frame with the
    /// engine (the scene as the previous frame left it) and this source, before the frame's
    /// actions are played.
    /// </summary>
    public ScriptedInput(Action<Engine, ScriptedInput> onFrame)
    {
        ArgumentNullException.ThrowIfNull(onFrame);
        _onFrame = onFrame;
    }

    /// <summary>The number of frames played so far (the index of the next one).</summary>
    public long Frame => _frame;

    /// <summary>Every action and wait scheduled so far has been played: the next one plays in the next frame written.</summary>
    public bool IsIdle => _steps.Count == 0 && _cursor <= _frame;

    /// <summary>The pointer as played so far, in screen pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The finger (primary button) is down as played so far.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The finger goes down at <paramref name="at"/> (one frame).</summary>
    public ScriptedInput Press(Vector2 at) => Schedule(StepKind.Press, at);

    /// <summary>The pointer moves to <paramref name="to"/>, held or not (one frame).</summary>
    public ScriptedInput MoveTo(Vector2 to) => Schedule(StepKind.Move, to);

    /// <summary>
    /// The pointer moves from where the script left it to <paramref name="to"/> in
    /// <paramref name="frames"/> equal steps, one per frame; the last one reaches it.
    /// </summary>
    public ScriptedInput DragTo(Vector2 to, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        CheckPoint(to);
        Vector2 from = _scheduledPointer;
        for (int i = 1; i <= frames; i++)
        {
            MoveTo(i == frames ? to : Vector2.Lerp(from, to, i / (float)frames));
        }
        return this;
    }

    /// <summary>The finger goes up where the pointer is (one frame).</summary>
    public ScriptedInput Release() => Schedule(StepKind.Release, _scheduledPointer);

    /// <summary>
    /// A tap: the finger goes down at <paramref name="at"/> and up <paramref name="holdFrames"/>
    /// frames later.
    /// </summary>
    public ScriptedInput Tap(Vector2 at, int holdFrames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(holdFrames, 1);
        Press(at);
        Wait(holdFrames - 1);
        return Release();
    }

    /// <summary>
    /// A press and its release inside one frame, as a quick click or a trackpad tap gives: the
    /// finger goes down at <paramref name="at"/> and up again before the frame runs.
    /// </summary>
    public ScriptedInput Click(Vector2 at) => Schedule(StepKind.Click, at);

    /// <summary>A key goes down (one frame).</summary>
    public ScriptedInput PressKey(Key key) => Schedule(StepKind.KeyDown, _scheduledPointer, CheckKey(key));

    /// <summary>A key goes up (one frame).</summary>
    public ScriptedInput ReleaseKey(Key key) => Schedule(StepKind.KeyUp, _scheduledPointer, CheckKey(key));

    /// <summary>A key is held for <paramref name="frames"/> frames, then goes up.</summary>
    public ScriptedInput HoldKey(Key key, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        PressKey(key);
        Wait(frames - 1);
        return ReleaseKey(key);
    }

    /// <summary>A gamepad button goes down (one frame).</summary>
    public ScriptedInput PressButton(GamepadButton button) => Schedule(StepKind.PadDown, _scheduledPointer, button: CheckButton(button));

    /// <summary>A gamepad button goes up (one frame).</summary>
    public ScriptedInput ReleaseButton(GamepadButton button) => Schedule(StepKind.PadUp, _scheduledPointer, button: CheckButton(button));

    /// <summary>The gamepad's left stick moves to <paramref name="stick"/> and stays there (one frame).</summary>
    public ScriptedInput MoveStick(Vector2 stick)
    {
        CheckPoint(stick);
        SyncCursor();
        _steps.Enqueue(new Step(_cursor, StepKind.Stick, stick, Key.None, default));
        _cursor++;
        return this;
    }

    /// <summary><paramref name="frames"/> frames in which nothing changes (what is held stays held).</summary>
    public ScriptedInput Wait(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        SyncCursor();
        _cursor += frames;
        return this;
    }

    /// <inheritdoc />
    public void Update(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SyncCursor();
        _onFrame?.Invoke(engine, this);
        InputState input = engine.Input;
        while (_steps.Count > 0 && _steps.Peek().Frame <= _frame)
        {
            Play(_steps.Dequeue(), input);
        }
        _frame++;
    }

    private void Play(Step step, InputState input)
    {
        switch (step.Kind)
        {
            case StepKind.Press:
                input.Press(step.Point, MouseButton.Primary);
                PointerPosition = step.Point;
                IsPressed = true;
                break;
            case StepKind.Move:
                input.MovePointer(step.Point);
                PointerPosition = step.Point;
                break;
            case StepKind.Release:
                input.Release(MouseButton.Primary);
                IsPressed = false;
                break;
            case StepKind.Click:
                input.Press(step.Point, MouseButton.Primary);
                input.Release(MouseButton.Primary);
                PointerPosition = step.Point;
                IsPressed = false;
                break;
            case StepKind.KeyDown:
                input.Press(step.Key);
                break;
            case StepKind.KeyUp:
                input.Release(step.Key);
                break;
            case StepKind.PadDown:
                input.Press(step.Button);
                break;
            case StepKind.PadUp:
                input.Release(step.Button);
                break;
            case StepKind.Stick:
                input.SetLeftStick(step.Point);
                break;
        }
    }

    private ScriptedInput Schedule(StepKind kind, Vector2 point, Key key = Key.None, GamepadButton button = default)
    {
        CheckPoint(point);
        SyncCursor();
        _steps.Enqueue(new Step(_cursor, kind, point, key, button));
        _cursor++;
        if (kind is StepKind.Press or StepKind.Move or StepKind.Click)
        {
            _scheduledPointer = point;
        }
        return this;
    }

    // Nothing can be scheduled in a frame already played: the cursor is at least the frame
    // being written.
    private void SyncCursor()
    {
        if (_cursor < _frame)
        {
            _cursor = _frame;
        }
    }

    private static void CheckPoint(Vector2 point)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
        {
            throw new ArgumentException($"A scripted pointer position must be finite, got {point}.", nameof(point));
        }
    }

    private static Key CheckKey(Key key)
    {
        if (key == Key.None || !Enum.IsDefined(key))
        {
            throw new ArgumentOutOfRangeException(nameof(key), $"{key} is not a key the script can press.");
        }
        return key;
    }

    private static GamepadButton CheckButton(GamepadButton button) =>
        Enum.IsDefined(button) ? button : throw new ArgumentOutOfRangeException(nameof(button), $"{button} is not a gamepad button.");

    private enum StepKind
    {
        Press,
        Move,
        Release,
        Click,
        KeyDown,
        KeyUp,
        PadDown,
        PadUp,
        Stick,
    }

    private readonly record struct Step(long Frame, StepKind Kind, Vector2 Point, Key Key, GamepadButton Button);
}
