using System.Numerics;
using Core.Controller;
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Elements;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Navigation;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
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
public sealed class AutoplayBot
{
    // The bot keeps a little farther away than the rule needs: the character is not a point.
    private const float LightMargin = 0.5f;
    private const float SpotAngleMargin = 4f;
    private const int HeadingCount = 15;
    private const float HeadingStep = 10f;
    private const float SampleStep = 0.75f;
    // How close to the walkable surface's edge a sampled point may lie (the agent is kept 0.35 in).
    private const float WallMargin = 0.2f;

    private readonly ScriptedInput _input;
    private readonly List<Transform> _pickups = new();
    private readonly List<Enemy> _enemies = new();
    private readonly List<BlockingObstacle> _barriers = new();
    private readonly Dictionary<Light, Enemy> _enemyLights = new();
    private Transform? _level;
    private GameStep _lastStep = GameStep.Menu;
    private int _waitFrames;
    private bool _personalityChosen;
    private float _lookAhead;
    private float _lateralBias;
    private float _snowGreed;
    private int _menuDelayMin;
    private int _menuDelayMax;
    private Vector3 _heading = Vector3.UnitZ;
    private Enemy? _target;
    // Getting unstuck: where the character stood when the last check began, how many frames it has
    // made no way forward, and for how many more frames a sideways detour goes on (and to which side).
    private float _progressZ;
    private int _stalledFrames;
    private int _detourFrames;
    private float _detourSide;

    /// <summary>A bot with a fresh script.</summary>
    public AutoplayBot()
    {
        _input = new ScriptedInput(OnFrame);
    }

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
        RefreshLevel();
        if (_waitFrames > 0)
        {
            _waitFrames--;
            return;
        }
        switch (step)
        {
            case GameStep.Menu:
                PlayMenu(script);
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

    private void PlayMenu(ScriptedInput script)
    {
        if (script.IsPressed)
        {
            script.Release();
            return;
        }
        if (JoystickCenter() is { } center)
        {
            // The first touch starts the level; the finger stays down and becomes the drag.
            script.Press(center);
        }
    }

    private void PlayLevel(Engine engine, ScriptedInput script, PlayerController player)
    {
        if (JoystickCenter() is not { } center)
        {
            return;
        }
        if (!script.IsPressed)
        {
            script.Press(center);
            return;
        }
        WatchProgress(engine, player);
        Vector3 heading = ChooseHeading(engine, player);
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

    private static Button? OpenWindowButton()
    {
        UIManager? ui = GameManager.UIManager;
        return ui is null ? null : LiveButton(ui.WinWindow) ?? LiveButton(ui.LoseWindow);
    }

    // The button of a fully opened window: while it opens it is still growing from nothing.
    private static Button? LiveButton(WindowImpl? window)
    {
        if (!window.IsAlive() || window!.VisibilityStatus != WindowVisibilityStatus.Opened)
        {
            return null;
        }
        foreach (Button button in window.SceneObject.GetComponentsInChildren<Button>())
        {
            if (button.IsInteractable && button.GetComponent<RectTransform>() is not null)
            {
                return button;
            }
        }
        return null;
    }

    private static Vector2? JoystickCenter()
    {
        VirtualJoystick? joystick = VirtualJoystick.Instance;
        if (!joystick.IsAlive())
        {
            return null;
        }
        Vector3 p = joystick!.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private static float JoystickRim()
    {
        VirtualJoystick joystick = VirtualJoystick.Instance!;
        float rim = joystick.Transform.TransformVector(new Vector3(joystick.Radius, 0f, 0f)).Length();
        return rim > 1f ? rim : 50f;
    }

    private void RefreshLevel()
    {
        Transform? level = GameManager.LevelManger?.LevelTransform;
        if (ReferenceEquals(level, _level))
        {
            return;
        }
        _level = level;
        _pickups.Clear();
        _enemies.Clear();
        _barriers.Clear();
        _enemyLights.Clear();
        if (level is null)
        {
            return;
        }
        CollectPickups(level);
        _enemies.AddRange(level.SceneObject.GetComponentsInChildren<Enemy>());
        _barriers.AddRange(level.SceneObject.GetComponentsInChildren<BlockingObstacle>());
        foreach (Enemy enemy in _enemies)
        {
            foreach (Light light in enemy.SceneObject.GetComponentsInChildren<Light>(includeInactive: true))
            {
                _enemyLights[light] = enemy;
            }
        }
    }

    private void CollectPickups(Transform node)
    {
        if (node.SceneObject.CompareTag(MeltingManager.PickupTag))
        {
            _pickups.Add(node);
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            CollectPickups(node.GetChild(i));
        }
    }

    private Vector3 ChooseHeading(Engine engine, PlayerController player)
    {
        Vector3 position = player.Transform.Position;
        Vector3 goal = GameManager.LevelManger?.FinishLine?.Position ?? (position + (Vector3.UnitZ * 10f));
        Vector3 toGoal = goal - position;
        toGoal.Y = 0f;
        float baseAngle = toGoal.LengthSquared() > 1e-6f ? MathF.Atan2(toGoal.X, toGoal.Z) : 0f;
        MeltingManager? melting = player.MeltingManager;
        float size = player.SizeValue;
        _target = SafeEnemy(engine, melting, position, size, player.Speed);

        float bestScore = float.NegativeInfinity;
        Vector3 best = _heading;
        for (int i = 0; i < HeadingCount; i++)
        {
            float offset = (i - (HeadingCount / 2)) * HeadingStep;
            float angle = baseAngle + (offset * MathF.PI / 180f);
            var direction = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            float score = Score(engine, melting, position, direction, size, offset);
            if (score > bestScore)
            {
                bestScore = score;
                best = direction;
            }
        }
        return best;
    }

    // A character that has made no way forward for two seconds (pressed against a wall's end, a
    // barrier it is too small for, a lane it cannot leave) takes a detour to one side for a second
    // and a half, the side chosen at random.
    private void WatchProgress(Engine engine, PlayerController player)
    {
        float z = player.Transform.Position.Z;
        if (_detourFrames > 0)
        {
            _detourFrames--;
            _progressZ = z;
            _stalledFrames = 0;
            return;
        }
        if (z > _progressZ + 0.5f)
        {
            _progressZ = z;
            _stalledFrames = 0;
            return;
        }
        if (++_stalledFrames > 120)
        {
            _detourFrames = 90;
            _detourSide = engine.Random.Range(0, 2) == 0 ? -1f : 1f;
        }
    }

    private float Score(Engine engine, MeltingManager? melting, Vector3 position, Vector3 direction, float size, float offsetDegrees)
    {
        float score = MathF.Cos(offsetDegrees * MathF.PI / 180f) + (_lateralBias * offsetDegrees / 90f);
        if (_detourFrames > 0)
        {
            score += 2f * _detourSide * direction.X;
        }
        // A little stickiness: the heading does not flip between two equal choices every frame.
        score += 0.15f * Vector3.Dot(direction, _heading);
        WalkableSurface? surface = (engine.Navigation as NavigationSystem)?.Surface;
        for (float t = SampleStep; t <= _lookAhead; t += SampleStep)
        {
            Vector3 q = position + (direction * t);
            float nearness = 1f - (t / (_lookAhead + SampleStep));
            if (surface is not null && !surface.Contains(q, WallMargin))
            {
                // A wall, a lane's end or a carved barrier: nothing beyond it along this heading counts.
                score -= 2f * (0.5f + nearness);
                break;
            }
            if (melting is not null && IsLit(engine, melting, q))
            {
                score -= 3f * (0.5f + nearness);
            }
            foreach (BlockingObstacle barrier in _barriers)
            {
                if (barrier.IsAlive() && !barrier.IsOpen && size < barrier.RequiredSize + 0.05f && Blocks(barrier, q))
                {
                    score -= 4f * (0.5f + nearness);
                }
            }
        }
        if (melting is not null && size < melting.MaxSizeValue)
        {
            score += _snowGreed * Attraction(position, direction, _pickups, 1.2f, 0.25f, 1.5f);
        }
        if (_target is not null)
        {
            Vector3 to = _target.Transform.Position - position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-4f)
            {
                score += 0.8f * MathF.Max(0f, Vector3.Dot(Vector3.Normalize(to), direction));
            }
        }
        return score;
    }

    private float Attraction(Vector3 position, Vector3 direction, List<Transform> targets, float width, float each, float cap)
    {
        float sum = 0f;
        foreach (Transform target in targets)
        {
            if (!target.IsAlive() || !target.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            Vector3 to = target.Position - position;
            to.Y = 0f;
            float along = Vector3.Dot(to, direction);
            if (along <= 0f || along > _lookAhead + 2f)
            {
                continue;
            }
            float lateral = (to - (direction * along)).Length();
            if (lateral < width)
            {
                sum += each * (1f - (lateral / width));
                if (sum >= cap)
                {
                    return cap;
                }
            }
        }
        return sum;
    }

    // A guard is worth running into when the way there costs less size than the character can
    // spare and no other lamp lights its spot.
    private Enemy? SafeEnemy(Engine engine, MeltingManager? melting, Vector3 position, float size, float speed)
    {
        if (melting is null)
        {
            return null;
        }
        Enemy? best = null;
        float bestDistance = _lookAhead + 3f;
        foreach (Enemy enemy in _enemies)
        {
            if (!enemy.IsAlive() || enemy.IsDead || !enemy.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            Vector3 to = enemy.Transform.Position - position;
            to.Y = 0f;
            float distance = to.Length();
            if (distance > bestDistance || to.Z < -0.5f)
            {
                continue;
            }
            float seconds = speed > 0f ? distance / speed : 10f;
            if (size - (melting.MeltingSpeed * seconds) < melting.DeathSizeValue + 0.3f)
            {
                continue;
            }
            if (IsLit(engine, melting, enemy.Transform.Position, enemy))
            {
                continue;
            }
            best = enemy;
            bestDistance = distance;
        }
        return best;
    }

    private bool IsLit(Engine engine, MeltingManager melting, Vector3 point, Enemy? ignoreOwner = null)
    {
        Enemy? ignore = ignoreOwner ?? _target;
        // Indexed: a foreach over the read-only lists would box their enumerators on every test.
        IReadOnlyList<Light> spots = melting.SpotLights;
        for (int i = 0; i < spots.Count; i++)
        {
            if (Melts(engine, melting, spots[i], point, ignore))
            {
                return true;
            }
        }
        IReadOnlyList<Light> points = melting.PointLights;
        for (int i = 0; i < points.Count; i++)
        {
            if (Melts(engine, melting, points[i], point, ignore))
            {
                return true;
            }
        }
        return false;
    }

    private bool Melts(Engine engine, MeltingManager melting, Light lamp, Vector3 point, Enemy? ignore) =>
        !IsOwnedBy(lamp, ignore)
        && LampReach.Reaches(lamp, point, LightMargin, SpotAngleMargin)
        && !Blocked(engine, melting, point, lamp.Transform.Position, Vector3.Distance(point, lamp.Transform.Position));

    private bool IsOwnedBy(Light lamp, Enemy? enemy) =>
        enemy is not null && _enemyLights.TryGetValue(lamp, out Enemy? owner) && ReferenceEquals(owner, enemy);

    private static bool Blocked(Engine engine, MeltingManager melting, Vector3 from, Vector3 lamp, float distance) =>
        engine.Physics is { } physics && physics.Raycast(from, lamp - from, out _, distance, melting.ObstaclesLayer, TriggerHits.Ignore);

    private static bool Blocks(BlockingObstacle barrier, Vector3 point)
    {
        Bounds bounds = barrier.Collider is { } collider && collider.IsAlive()
            ? collider.Bounds
            : new Bounds(barrier.Transform.Position, new Vector3(2f, 2f, 1f));
        Vector3 min = bounds.Min - new Vector3(0.6f, 0f, 0.6f);
        Vector3 max = bounds.Max + new Vector3(0.6f, 0f, 0.6f);
        return point.X >= min.X && point.X <= max.X && point.Z >= min.Z && point.Z <= max.Z;
    }

    private float SwerveTarget(PlayerController player, Vector3 position)
    {
        MeltingManager? melting = player.MeltingManager;
        float best = position.X;
        float bestCost = float.PositiveInfinity;
        if (melting is null)
        {
            return best;
        }
        foreach (Transform pickup in _pickups)
        {
            if (!pickup.IsAlive() || !pickup.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            Vector3 p = pickup.Position;
            float dz = p.Z - position.Z;
            if (dz < 0.5f || dz > 14f)
            {
                continue;
            }
            float dx = MathF.Abs(p.X - position.X);
            // Reachable: at 8 units per second the character covers dz in dz / 8 s, and the
            // bot moves it sideways by at most 0.25 a frame.
            if (dx > (dz / player.EndLevelSpeed * 60f * 0.25f) + 0.5f)
            {
                continue;
            }
            float cost = (dx * 0.4f) + (dz * 0.1f);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = p.X;
            }
        }
        return best;
    }
}
