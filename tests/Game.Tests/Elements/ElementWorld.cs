using System.Numerics;
using System.Reflection;
using Snowdrift.Platform;
using Snowdrift.Platform.Diagnostics;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Elements;

/// <summary>
/// A headless engine stepping frames of 1/16 s (exact in binary, so times add up without
/// rounding), with builders for track elements whose fields are set by their content names.
/// </summary>
internal sealed class ElementWorld : IDisposable
{
    public const double Frame = 1.0 / 16.0;

    private readonly List<SceneObject> _players = new();

    public ElementWorld(double frameTime = Frame)
    {
        Host = new HeadlessHost(seed: 7);
        // The layers and collision table of the game's content (the pickup generator's layer among them).
        Host.Engine.Settings = ShippedGame.Content.Settings;
        FrameTime = frameTime;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public double FrameTime { get; }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Game time stepped so far, seconds.</summary>
    public double Time => Frames * FrameTime;

    public IEnumerable<string> Warnings =>
        Host.LogLines.Entries.Where(e => e.Severity == LogSeverity.Warning).Select(e => e.Message);

    public void Dispose() => Host.Dispose();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Frames++;
            Host.Step(FrameTime);
        }
    }

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed since the first frame.</summary>
    public void StepTo(double seconds)
    {
        while (Time + 1e-9 < seconds)
        {
            Step();
        }
    }

    public SceneObject Object(string name, Vector3 position = default, Transform? parent = null)
    {
        SceneObject obj = Engine.CreateObject(name, parent);
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>Sets private or public fields by their content names, then attaches the component.</summary>
    public static T Add<T>(SceneObject obj, T component, params (string Field, object? Value)[] fields)
        where T : Component
    {
        Set(component, fields);
        obj.Attach(component);
        return component;
    }

    public static void Set(object target, params (string Field, object? Value)[] fields)
    {
        foreach ((string name, object? value) in fields)
        {
            FieldInfo field = FindField(target.GetType(), name)
                ?? throw new ArgumentException($"{target.GetType().Name} has no field '{name}'.");
            field.SetValue(target, value);
        }
    }

    public static T Get<T>(object target, string name) =>
        (T)(FindField(target.GetType(), name) ?? throw new ArgumentException($"{target.GetType().Name} has no field '{name}'.")).GetValue(target)!;

    private static FieldInfo? FindField(Type? type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (; type is not null && type != typeof(Component); type = type.BaseType)
        {
            if (type.GetField(name, flags) is { } f)
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>A trigger box standing at <paramref name="position"/>, with no body (static).</summary>
    public static BoxCollider TriggerBox(SceneObject obj, Vector3 size)
    {
        var box = new BoxCollider { Size = size, IsTrigger = true };
        obj.Attach(box);
        return box;
    }

    /// <summary>A moving body far from everything, tagged as given, that <see cref="Touch"/> puts into volumes.</summary>
    public SceneObject Mover(string tag, string name = "player")
    {
        SceneObject player = Object(name, new Vector3(0f, 100f, -1000f - (_players.Count * 10f)));
        player.Tag = tag;
        player.Attach(new PhysicsBody { IsKinematic = true });
        player.Attach(new SphereCollider { Radius = 0.25f });
        _players.Add(player);
        return player;
    }

    /// <summary>Puts the body at <paramref name="at"/> for two physics steps (the contact begins), then takes it away for two more.</summary>
    public void Touch(SceneObject body, Vector3 at)
    {
        int frames = Math.Max(1, (int)Math.Ceiling((0.04 / FrameTime) - 1e-9));
        Vector3 away = body.Transform.Position;
        body.Transform.Position = at;
        Step(frames);
        body.Transform.Position = away;
        Step(frames);
    }

    public static float Yaw(Transform t)
    {
        Vector3 f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * MathEx.Rad2Deg;
    }
}
