using System.Numerics;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.UI;

namespace Snowdrift.Autoplay;

/// <summary>
/// A bot that plays through the screen as a player would: a touch starts the level, a held drag
/// on the joystick runs the character towards the finish line, away from lit ground and barriers
/// it is too small for and towards snow and guards that are safe to reach; past the finish it
/// swerves towards the snow of the zones; on the end window it taps the button. Its choices draw
/// on the engine's shared random generator, so a seed varies them and a fast run repeats exactly.
/// Main thread.
/// </summary>
public sealed partial class AutoplayBot
{
    // The bot keeps a little farther away than the rule needs: the character is not a point.
    private const float LightMargin = 0.5f;
    private const float SpotAngleMargin = 4f;
    private const int HeadingCount = 15;
    private const float HeadingStep = 10f;
    private const float SampleStep = 0.75f;
    // How close to the walkable surface's edge a sampled point may lie (the agent is kept 0.35 in).
    private const float WallMargin = 0.2f;
    // How far ahead the casual player notices a pool of light.
    private const float CasualLightSight = 1f;

    private readonly ScriptedInput _input;
    private GameStep _lastStep = GameStep.Menu;
    private int _waitFrames;
    private bool _personalityChosen;
    private float _lookAhead;
    private float _lateralBias;
    private float _snowGreed;
    private int _menuDelayMin;
    private int _menuDelayMax;
    private Vector3 _heading = Vector3.UnitZ;
    private readonly BotSkill _skill;
    private int _framesToNextLook;

    /// <summary>A bot of the given skill with a fresh script.</summary>
    public AutoplayBot(BotSkill skill = BotSkill.Careful)
    {
        _skill = skill;
        _input = new ScriptedInput(OnFrame);
    }

    /// <summary>How well this bot plays.</summary>
    public BotSkill Skill => _skill;

    // Where the finger goes down in the menu and at the start of a run: low on the screen, as a
    // player holds it, so the joystick that comes under it stays well below the character; just
    // above the menu's Upgrades button (up to 0.143 of the height), so the first touch starts the run.
    internal const float HomeHeight = 0.155f;

    private static Vector2 Home(Engine engine) => new(engine.Screen.Width * 0.5f, engine.Screen.Height * HomeHeight);

    /// <summary>The input source to give the host.</summary>
    public IInputSource Input => _input;

    private void OnFrame(Engine engine, ScriptedInput script)
    {
        if (!script.IsIdle)
        {
            return;
        }
        if (GameManager.FlowManager is not { } flow || GameManager.PlayerController is not { } player || !player.IsAlive())
        {
            return;
        }
        if (!_personalityChosen)
        {
            ChoosePersonality(engine.Random);
        }
        GameStep step = flow.CurrentGameStep;
        if (step != _lastStep)
        {
            OnStepChanged(engine, step);
            _lastStep = step;
        }
        RefreshLevel(engine);
        if (_waitFrames > 0)
        {
            _waitFrames--;
            return;
        }
        switch (step)
        {
            case GameStep.Menu:
                PlayMenu(engine, script);
                break;
            case GameStep.InGame:
                PlayLevel(engine, script, player);
                break;
            case GameStep.EndLevel:
                PlayEndRun(engine, script, player);
                break;
            case GameStep.EndScreen:
                PlayEndScreen(script);
                break;
        }
    }

    private void ChoosePersonality(SharedRandom random)
    {
        _personalityChosen = true;
        _lookAhead = random.Range(3.5f, 6f);
        _lateralBias = random.Range(-0.15f, 0.15f);
        _snowGreed = random.Range(0.6f, 1.4f);
        if (_skill == BotSkill.Casual)
        {
            _lookAhead = random.Range(2f, 3f);
            _snowGreed *= 0.5f;
        }
        _menuDelayMin = random.Range(4, 12);
        _menuDelayMax = _menuDelayMin + random.Range(4, 30);
    }

    private void OnStepChanged(Engine engine, GameStep step)
    {
        switch (step)
        {
            case GameStep.Menu:
                _waitFrames = engine.Random.Range(_menuDelayMin, _menuDelayMax);
                _heading = Vector3.UnitZ;
                _target = null;
                _progressZ = float.NegativeInfinity;
                _stalledFrames = 0;
                _detourFrames = 0;
                break;
            case GameStep.EndLevel:
                // The zones lay their snow at run time: look again.
                _level = null;
                break;
            case GameStep.EndScreen:
                _waitFrames = engine.Random.Range(2, 20);
                break;
        }
    }

    private void PlayMenu(Engine engine, ScriptedInput script)
    {
        if (script.IsPressed)
        {
            script.Release();
            return;
        }
        // The first touch starts the level; the finger stays down and becomes the drag.
        script.Press(Home(engine));
    }

    private void PlayLevel(Engine engine, ScriptedInput script, PlayerController player)
    {
        if (JoystickCenter() is not { } center)
        {
            return;
        }
        if (!script.IsPressed)
        {
            script.Press(Home(engine));
            return;
        }
        WatchProgress(engine, player);
        Vector3 heading = _heading;
        if (--_framesToNextLook <= 0)
        {
            // A casual player looks up from the screen only now and then.
            _framesToNextLook = _skill == BotSkill.Casual ? 20 : 1;
            heading = ChooseHeading(engine, player);
        }
        _heading = heading;
        float rim = JoystickRim();
        script.MoveTo(center + (new Vector2(heading.X, heading.Z) * rim * 0.8f));
    }

    private void PlayEndRun(Engine engine, ScriptedInput script, PlayerController player)
    {
        float width = engine.Screen.Width;
        float height = engine.Screen.Height;
        var home = new Vector2(width * 0.5f, height * 0.45f);
        if (!script.IsPressed)
        {
            script.Press(home);
            return;
        }
        Vector3 position = player.Transform.Position;
        float dx = SwerveTarget(player, position) - position.X;
        dx = Math.Clamp(dx, -0.25f, 0.25f);
        if (MathF.Abs(dx) < 0.02f)
        {
            script.Wait();
            return;
        }
        // The swerve moves the character by 20 units per screen width dragged.
        float pixels = dx / PlayerController.SwerveFactor * width;
        Vector2 next = script.PointerPosition + new Vector2(pixels, 0f);
        if (next.X < width * 0.05f || next.X > width * 0.95f)
        {
            // Out of room on the screen: lift the finger and put it down in the middle again.
            script.Release();
            return;
        }
        script.MoveTo(next);
    }

    private void PlayEndScreen(ScriptedInput script)
    {
        if (script.IsPressed)
        {
            script.Release();
            return;
        }
        if (OpenWindowButton() is { } button)
        {
            script.Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center, 2);
            _waitFrames = 20;
        }
    }
}
