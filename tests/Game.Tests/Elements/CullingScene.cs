using System.Numerics;
using Snowdrift.Game.Elements;
using Snowdrift.Platform;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Elements;

/// <summary>
/// A headless engine with a camera at (0, 0, -10) carrying the culling manager, looking at a
/// player tagged "Player" at the origin, and walls built as the level templates build them: a
/// box collider, a solid variant with two mesh renderers and a see-through variant.
/// </summary>
internal sealed class CullingScene : IDisposable
{
    public static readonly Vector3 CameraPosition = new(0f, 0f, -10f);

    public CullingScene(bool withPlayer = true)
    {
        Host = new HeadlessHost(seed: 7);
        Engine.Build(() =>
        {
            if (withPlayer)
            {
                Player = Engine.CreateObject("Player");
                Player.Tag = "Player";
            }
            SceneObject camera = Engine.CreateObject("Camera");
            camera.Transform.Position = CameraPosition;
            Manager = camera.AddComponent<CullingManager>();
        });
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public CullingManager Manager { get; private set; } = null!;

    public SceneObject? Player { get; private set; }

    public void Frame() => Host.Step(1.0 / 60.0);

    /// <summary>A culled wall of 4 x 4 x 1 at <paramref name="position"/>; <paramref name="colliderCentres"/> adds one box each.</summary>
    public CulledObject Wall(string name, Vector3 position, params Vector3[] colliderCentres)
    {
        CulledObject culled = null!;
        Engine.Build(() =>
        {
            SceneObject wall = Engine.CreateObject(name);
            wall.Transform.Position = position;
            Vector3[] centres = colliderCentres.Length > 0 ? colliderCentres : new[] { Vector3.Zero };
            foreach (Vector3 centre in centres)
            {
                BoxCollider box = wall.AddComponent<BoxCollider>();
                box.Size = new Vector3(4f, 4f, 1f);
                box.Center = centre;
            }
            SceneObject visible = Engine.CreateObject("Solid", wall.Transform);
            visible.AddComponent<MeshRenderer>();
            Engine.CreateObject("Trim", visible.Transform).AddComponent<MeshRenderer>();
            SceneObject transparent = Engine.CreateObject("SeeThrough", wall.Transform);
            transparent.AddComponent<MeshRenderer>();
            culled = wall.AddComponent<CulledObject>();
            culled.VisibleObject = visible;
            culled.TransparentObject = transparent;
        });
        return culled;
    }

    /// <summary>A plain box with a renderer and no culled object.</summary>
    public MeshRenderer Scenery(string name, Vector3 position)
    {
        SceneObject obj = Engine.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);
        return obj.AddComponent<MeshRenderer>();
    }

    public void Dispose()
    {
        Host.Dispose();
        string root = Path.GetDirectoryName(Engine.Folders.Data)!;
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
