/*
 * Loads a level piece from JSON, clones it into a headless world and checks that one press of its
 * pad starts both the guard's movement and the lamp. The constructor writes the project and the
 * piece into a temporary folder, the test loads and steps them, and Dispose removes the folder.
 * Because the JSON binds to fields by name, including private ones, renaming such a field in an
 * element breaks this test as it would break level files.
 */
using System.Numerics;
using Snowdrift.Game.Elements;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Elements;

/// <summary>A level piece written as content: the elements' field names are the ones files use.</summary>
public sealed class ElementContentTests : IDisposable
{
    /// <summary>
    /// References are paths from the piece's root, such as "Guard/Lamp". Pad is the trigger of both
    /// the guard's movement and the switch, so a single press must reach two separate listeners.
    /// </summary>
    private const string Piece = """
        {
          "name": "Piece",
          "children": [
            {"name": "Pad", "position": [0, 0, 0], "components": [
              {"type": "BoxCollider", "fields": {"Size": [2, 1, 2], "IsTrigger": true}},
              {"type": "GameTrigger", "fields": {"_button": {"ref": "Pad/Button"}, "_collider": {"ref": "Pad", "component": "BoxCollider"}}}],
              "children": [{"name": "Button", "position": [0, 0.3, 0]}]},
            {"name": "Guard", "position": [10, 0, 0], "components": [
              {"type": "BoxCollider", "fields": {"Size": [2, 2, 2], "IsTrigger": true}},
              {"type": "Animator"},
              {"type": "MovingBehavior", "fields": {
                "_isTriggerActivated": true, "_gameTrigger": {"ref": "Pad"},
                "_speed": 4, "PathPositions": [[0, 0, 0], [4, 0, 0]], "_oneTimeMovement": true}},
              {"type": "Enemy", "fields": {"_animator": {"ref": "Guard"}, "_nbCoinsOnDeath": 4}}],
              "children": [{"name": "Lamp", "components": [{"type": "Light", "fields": {"Type": "Spot", "Range": 6, "SpotAngle": 50}}]}]},
            {"name": "Switch", "components": [
              {"type": "ActivationBehavior", "fields": {
                "_lights": [{"ref": "Guard/Lamp"}], "_startOn": false, "_isOneTimeChange": true,
                "_isTriggerActivated": true, "_gameTrigger": {"ref": "Pad"}}}]}
          ]
        }
        """;

    /// <summary>
    /// A fresh GUID gives each test instance its own folder, so parallel runs do not collide.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "snowdrift-elements-" + Guid.NewGuid().ToString("N"));
    private readonly ElementWorld _world = new();

    public ElementContentTests()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "project.json"), """{"tags": ["Player"]}""");
        File.WriteAllText(Path.Combine(_folder, "piece.json"), Piece);
    }

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_piece_from_content_waits_for_its_pad_and_then_moves_its_guard_and_lights_its_lamp()
    {
        ContentTypes types = ContentTypes.WithPlatform();
        types.RegisterAssembly(typeof(GPEBehavior).Assembly);
        var loader = new ContentLoader(new ContentRoot(_folder), types);
        SceneObject piece = _world.Engine.Clone(loader.LoadTemplate("piece.json"));
        SceneObject guard = piece.Transform.Find("Guard")!.SceneObject;
        Light lamp = piece.Transform.Find("Guard/Lamp")!.SceneObject.GetComponent<Light>()!;
        SceneObject player = _world.Mover("Player");
        // Four frames, a quarter of a second, pass with the player far away, so anything that
        // started without waiting for the pad would show in the next checks.
        _world.Step(4);

        Assert.False(lamp.Enabled);
        // The file gives path points relative to the guard: (0, 0, 0) and (4, 0, 0) from its place
        // at x = 10 become 10 and 14.
        Assert.Equal(new[] { new Vector3(10f, 0f, 0f), new Vector3(14f, 0f, 0f) }, guard.GetComponent<MovingBehavior>()!.PathPositions);
        Assert.Equal(new Vector3(10f, 0f, 0f), guard.Transform.Position);

        player.Transform.Position = Vector3.Zero;
        _world.Step();
        // The player stays on the pad for a single frame; the movement and the button must finish
        // without it.
        player.Transform.Position = new Vector3(0f, 100f, -1000f);
        // Time counts from the world's first frame, so after the 5 frames already run this adds
        // 43, about 2.7 seconds.
        _world.StepTo(3.0);

        Assert.Equal(new Vector3(14f, 0f, 0f), guard.Transform.Position);
        Assert.True(lamp.Enabled);
        Assert.Equal(50f, lamp.SpotAngle, 4);
        Assert.Equal(0f, piece.Transform.Find("Pad/Button")!.LocalPosition.Y, 5);
        Assert.True(guard.GetComponent<Animator>()!.GetBool("IsWalking"));
    }
}
