using System.Numerics;
using Core.Controller;
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Elements;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Navigation;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;
using Snowdrift.Game;

namespace Snowdrift.Autoplay;

// What the bot sees: the level's snow, guards and barriers, the lamps that melt a spot, the joystick and the end window's button.
public sealed partial class AutoplayBot
{
    // The placed level the lists below were read from; another level means reading them again.
    private Transform? _level;
    private readonly List<Transform> _pickups = new();
    private readonly List<Enemy> _enemies = new();
    private readonly List<BlockingObstacle> _barriers = new();
    private readonly Dictionary<Light, Enemy> _enemyLights = new();
    private readonly List<Light> _lights = new();

    private static Button? OpenWindowButton()
    {
        UIManager? ui = GameManager.UIManager;
        return ui is null ? null : LiveButton(ui.WinWindow) ?? LiveButton(ui.LoseWindow);
    }

    [ThreadStatic]
    private static List<Button>? t_buttons;

    // The button of a fully opened window: while it opens it is still growing from nothing.
    private static Button? LiveButton(WindowImpl? window)
    {
        if (!window.IsAlive() || window.VisibilityStatus != WindowVisibilityStatus.Opened)
        {
            return null;
        }
        // Asked every frame while the end window shows: one list, not a new array each time.
        List<Button> buttons = t_buttons ??= new List<Button>();
        window.SceneObject.GetComponentsInChildren(buttons);
        Button? found = null;
        for (int i = 0; i < buttons.Count && found is null; i++)
        {
            if (buttons[i].IsInteractable && buttons[i].GetComponent<RectTransform>() is not null)
            {
                found = buttons[i];
            }
        }
        buttons.Clear();
        return found;
    }

    private static Vector2? JoystickCenter()
    {
        VirtualJoystick? joystick = VirtualJoystick.Instance;
        if (!joystick.IsAlive())
        {
            return null;
        }
        Vector3 p = joystick.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private static float JoystickRim()
    {
        VirtualJoystick joystick = VirtualJoystick.Instance!;
        float rim = joystick.Transform.TransformVector(new Vector3(joystick.Radius, 0f, 0f)).Length();
        return rim > 1f ? rim : 50f;
    }

    private void RefreshLevel(Engine engine)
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
        // The surface keeps an outline for each margin asked: the bot's is made now, with the
        // level's build, not at its first look ahead in the running level.
        (engine.Navigation as NavigationSystem)?.Surface?.Outline(WallMargin);
        // Into the kept lists: the bot reads a level again at its end, between builds.
        level.SceneObject.GetComponentsInChildren(_enemies);
        level.SceneObject.GetComponentsInChildren(_barriers);
        foreach (Enemy enemy in _enemies)
        {
            enemy.SceneObject.GetComponentsInChildren(_lights, includeInactive: true);
            foreach (Light light in _lights)
            {
                _enemyLights[light] = enemy;
            }
        }
        _lights.Clear();
    }

    private void CollectPickups(Transform node)
    {
        if (node.SceneObject.CompareTag(GameTags.Pickup))
        {
            _pickups.Add(node);
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            CollectPickups(node.GetChild(i));
        }
    }

    private bool IsLit(MeltingManager melting, Vector3 point, Enemy? ignoreOwner = null)
    {
        Enemy? ignore = ignoreOwner ?? _target;
        // Indexed: a foreach over the read-only lists would box their enumerators on every test.
        IReadOnlyList<Light> spots = melting.SpotLights;
        for (int i = 0; i < spots.Count; i++)
        {
            if (Melts(melting, spots[i], point, ignore))
            {
                return true;
            }
        }
        IReadOnlyList<Light> points = melting.PointLights;
        for (int i = 0; i < points.Count; i++)
        {
            if (Melts(melting, points[i], point, ignore))
            {
                return true;
            }
        }
        return false;
    }

    // The game's own melting rule, widened by the bot's margins (none for the casual player, who
    // cuts it fine), so the bot never drifts from the game.
    private bool Melts(MeltingManager melting, Light lamp, Vector3 point, Enemy? ignore) =>
        !IsOwnedBy(lamp, ignore)
        && melting.MeltsAt(lamp, point, _skill == BotSkill.Casual ? 0f : LightMargin, _skill == BotSkill.Casual ? 0f : SpotAngleMargin);

    private bool IsOwnedBy(Light lamp, Enemy? enemy) =>
        enemy is not null && _enemyLights.TryGetValue(lamp, out Enemy? owner) && ReferenceEquals(owner, enemy);

    private static bool Blocks(BlockingObstacle barrier, Vector3 point)
    {
        Bounds bounds = barrier.Collider is { } collider && collider.IsAlive()
            ? collider.Bounds
            : new Bounds(barrier.Transform.Position, new Vector3(2f, 2f, 1f));
        Vector3 min = bounds.Min - new Vector3(0.6f, 0f, 0.6f);
        Vector3 max = bounds.Max + new Vector3(0.6f, 0f, 0.6f);
        return point.X >= min.X && point.X <= max.X && point.Z >= min.Z && point.Z <= max.Z;
    }
}
