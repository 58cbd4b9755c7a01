using Snowdrift.Game.Player;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Player;

[Collection(GameStatics.Name)]
public sealed class PlayerContentTests
{
    private const string Character = """
        {
          "name": "Player",
          "tag": "Player",
          "layer": "Player",
          "components": [
            { "type": "PlayerController", "fields": { "_speed": 6, "_endLevelSpeed": 9, "_graphics": { "ref": "Graphics" },
              "_endLevelFX": [ { "ref": "Graphics/Confetti", "component": "ParticleSystem" } ] } },
            { "type": "MeltingManager", "fields": { "_meltingSpeed": 0.4, "_obstaclesLayer": "Obstacle", "_colliderSizeCurve": [[0, 0.5], [2, 2]],
              "_playerPickupCollider": { "ref": "PickupBox", "component": "BoxCollider" }, "_initSizeValue": 0.9 } },
            { "type": "StatesManager", "fields": { "_characterStates": [ { "ref": "Graphics/Small", "component": "CharacterState" }, { "ref": "Graphics/Large", "component": "CharacterState" } ] } }
          ],
          "children": [
            { "name": "PickupBox", "layer": "Pickup", "components": [ { "type": "BoxCollider", "fields": { "IsTrigger": true } } ] },
            { "name": "Graphics", "children": [
              { "name": "Confetti", "components": [ { "type": "ParticleSystem" } ] },
              { "name": "Small", "components": [ { "type": "CharacterState", "fields": { "SizeValueRange": [0, 0.7], "DisappearingDelay": 0.5 } } ] },
              { "name": "Large", "components": [ { "type": "CharacterState", "fields": { "SizeValueRange": [0.7, 3] } } ] }
            ] }
          ]
        }
        """;

    [Fact]
    public void The_character_reads_its_fields_by_their_names_from_a_content_file()
    {
        string root = Path.Combine(Path.GetTempPath(), "snowdrift-content-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        File.Copy(ContentRoot.FromRepository(AppContext.BaseDirectory).Resolve(ContentLoader.ProjectSettingsFile), Path.Combine(root, ContentLoader.ProjectSettingsFile));
        File.WriteAllText(Path.Combine(root, "templates", "player.json"), Character);
        try
        {
            ContentTypes types = ContentTypes.WithPlatform();
            types.RegisterAssembly(typeof(PlayerController).Assembly);
            var loader = new ContentLoader(new ContentRoot(root), types);
            using var host = new HeadlessHost();
            host.Engine.Settings = loader.Settings;

            SceneObject player = host.Engine.Clone(loader.LoadTemplate("templates/player.json"));

            PlayerController controller = player.GetComponent<PlayerController>()!;
            Assert.Equal(6f, controller.Speed);
            Assert.Equal(9f, controller.EndLevelSpeed);
            Assert.Equal("Confetti", Assert.Single(controller.EndLevelFX).Name);
            Assert.Equal("Graphics", controller.Graphics!.SceneObject.Name);
            MeltingManager melting = player.GetComponent<MeltingManager>()!;
            Assert.Equal(0.9f, melting.SizeValue);
            Assert.Equal(1.25f, melting.ColliderSizeCurve!.Evaluate(1f), 3);
            Assert.True(melting.ObstaclesLayer.Contains(host.Engine.Settings.RequireLayer("Obstacle")));
            Assert.Equal(melting.ColliderSizeCurve.Evaluate(0.9f), melting.PlayerPickupCollider!.Size.X, 4);
            Assert.Equal(["Small", "Large"], player.GetComponent<StatesManager>()!.CharacterStates.Select(s => s.Name));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
