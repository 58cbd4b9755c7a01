using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Raylib.Harness;

/// <summary>
/// Two renderers of one two-part mesh on a black background, each part in its own unlit colour:
/// a plain one above (the left block red, the right block blue) and a morphed one below, whose
/// blend shape at full weight lifts the right block so that it sits higher than the left one.
/// </summary>
public static class PartsScene
{
    public static readonly Color Left = new(0.9f, 0.1f, 0.1f);
    public static readonly Color Right = new(0.1f, 0.2f, 0.9f);

    public static void Build(Engine engine)
    {
        Mesh mesh = MeshPrimitives.Combine("blocks",
        [
            MeshPart.Placed(MeshPrimitives.Cube(), new Vector3(-0.8f, 0f, 0f), Quaternion.Identity, new Vector3(1.2f)),
            MeshPart.Placed(MeshPrimitives.Cube(), new Vector3(0.8f, 0f, 0f), Quaternion.Identity, new Vector3(1.2f)),
        ]);
        var lift = new Vector3[mesh.Vertices.Length];
        for (int i = mesh.Vertices.Length / 2; i < lift.Length; i++)
        {
            lift[i] = new Vector3(0f, 0.6f, 0f);
        }
        mesh.BlendShapes.Add(new BlendShape("Lift", lift));

        var left = new Material("Left", StandardShaders.Unlit) { Color = Left };
        var right = new Material("Right", StandardShaders.Unlit) { Color = Right };

        engine.Build(() =>
        {
            SceneObject plain = engine.CreateObject("Plain");
            plain.Transform.Position = new Vector3(0f, 1.5f, 0f);
            plain.AddComponent<MeshFilter>().Mesh = mesh;
            MeshRenderer r = plain.AddComponent<MeshRenderer>();
            r.SharedMaterials = [left, right];

            SceneObject morphed = engine.CreateObject("Morphed");
            morphed.Transform.Position = new Vector3(0f, -2f, 0f);
            SkinnedMeshRenderer s = morphed.AddComponent<SkinnedMeshRenderer>();
            s.SharedMesh = mesh;
            s.SharedMaterials = [left, right];
            s.SetBlendShapeWeight("Lift", 100f);

            SceneObject cam = engine.CreateObject("Camera");
            cam.Transform.Position = new Vector3(0f, 0f, -9f);
            cam.Transform.LookAt(Vector3.Zero);
            Camera camera = cam.AddComponent<Camera>();
            camera.IsMain = true;
            camera.ClearMode = CameraClearMode.BackgroundColor;
            camera.BackgroundColor = Color.Black;
        });
    }
}
