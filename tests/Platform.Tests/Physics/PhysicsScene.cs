/*
 * Runs an engine without a window and gives physics tests short builders for objects, colliders
 * and bodies. Builders put components on objects made by the engine, and Step moves it on one
 * frame at a time. A TriggerLog turns callbacks into strings in the scene's shared Events list,
 * stamped with Frame, so a test builds, steps and then compares Events or queries World. Disposing
 * the scene disposes the host.
 */
using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Physics;

/// <summary>A headless engine with builders for the small physics scenes the tests need.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public PhysicsWorld World => (PhysicsWorld)Engine.Physics!;

    /// <summary>Every trigger callback of every <see cref="TriggerLog"/> in this scene, in order.</summary>
    public List<string> Events { get; } = new();

    /// <summary>Frames run so far; one frame is exactly one physics step.</summary>
    public int Frame { get; private set; }

    public void Dispose() => Host.Dispose();

    /// <summary>Runs frames of 0.02 s: exactly one physics step each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame++;
            Host.Step(0.02);
        }
    }

    public SceneObject Object(string name, Vector3 position, Transform? parent = null, int layer = 0)
    {
        SceneObject obj = Engine.CreateObject(name, parent);
        obj.Layer = layer;
        // Set after parenting and in world space, so a child lands at this position wherever its
        // parent stands.
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>
    /// Adds no body; pass the collider's object to Body for that. With log false the object's
    /// callbacks leave no trace in Events.
    /// </summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, bool log = true)
    {
        SceneObject obj = Object(name, position, layer: layer);
        var box = new BoxCollider { Size = size, IsTrigger = trigger };
        obj.Attach(box);
        if (log)
        {
            Log(obj);
        }
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, int layer = 0, bool log = true)
    {
        SceneObject obj = Object(name, position, layer: layer);
        var sphere = new SphereCollider { Radius = radius, IsTrigger = trigger };
        obj.Attach(sphere);
        if (log)
        {
            Log(obj);
        }
        return sphere;
    }

    public static PhysicsBody Body(SceneObject obj, bool kinematic)
    {
        var body = new PhysicsBody { IsKinematic = kinematic };
        obj.Attach(body);
        return body;
    }

    public TriggerLog Log(SceneObject obj)
    {
        var log = new TriggerLog { Scene = this };
        obj.Attach(log);
        return log;
    }
}

/// <summary>Writes "receiver.Begin(other)@frame" and "receiver.End(other)@frame" into the scene's event list.</summary>
internal sealed class TriggerLog : Component
{
    public PhysicsScene? Scene { get; set; }

    public Action<Collider>? OnBegin { get; set; }

    protected internal override void OnTriggerBegin(Collider other)
    {
        // Scene has to be set before the first callback; Log does so before attaching.
        Scene!.Events.Add($"{Name}.Begin({other.Name})@{Scene.Frame}");
        // Runs after the line is written, so whatever the hook changes shows up later in Events
        // than its cause.
        OnBegin?.Invoke(other);
    }

    protected internal override void OnTriggerEnd(Collider other) => Scene!.Events.Add($"{Name}.End({other.Name})@{Scene.Frame}");
}
