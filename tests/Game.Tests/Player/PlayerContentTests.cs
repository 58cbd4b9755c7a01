/*
 * Checks that the player's JSON template fills component fields by name and that leaving out a
 * required field is refused with an exact location. The constructor copies the shipped content to
 * a temporary folder, and as xUnit builds a new instance for each test case, an edit reaches
 * neither the shipped files nor another case. A test first rewrites the template on disk through
 * EditPlayer, then builds a loader over the copy, hands its settings to a headless engine and
 * clones the template. The edit comes first, so whatever the loader reads is already changed.
 */
using System.Text.Json.Nodes;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Game.Player;

/// <summary>The shipped player's template, read from a copy of the content that a test may edit.</summary>
public sealed class PlayerContentTests : IDisposable
{
    private const string PlayerFile = "templates/player.json";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "snowdrift-content-" + Guid.NewGuid().ToString("N")[..8]);

    public PlayerContentTests() => CopyDirectory(ShippedGame.Content.Root.Directory, _root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_character_reads_its_fields_by_their_names_and_its_melting_manager_points_at_its_own_halo()
    {
        EditPlayer(player =>
        {
            Fields(player, "PlayerController")["_speed"] = 6;
            Fields(player, "MeltingManager")["_meltingSpeed"] = 0.4;
            Fields(player, "MeltingManager")["_initSizeValue"] = 0.9;
        });
        using var host = new HeadlessHost();
        ContentLoader loader = Loader();
        host.Engine.Settings = loader.Settings;

        SceneObject player = host.Engine.Clone(loader.LoadTemplate(PlayerFile));

        Assert.Equal(6f, player.GetComponent<PlayerController>()!.Speed);
        MeltingManager melting = player.GetComponent<MeltingManager>()!;
        Assert.Equal(0.4f, melting.MeltingSpeed);
        Assert.Equal(0.9f, melting.SizeValue);
        // No frame has run yet, so the collider must already take its width from the curve at the
        // starting size of 0.9 while the template is cloned.
        Assert.Equal(melting.ColliderSizeCurve!.Evaluate(0.9f), melting.PlayerPickupCollider!.Size.X, 4);
        Graphic halo = Assert.IsType<Image>(melting.DeathHaloFeedback);
        // The reference has to land on the halo inside this clone, not on one belonging to the
        // template or to another copy.
        Assert.True(halo.Transform.IsChildOf(player.Transform));
        Assert.True(halo.SceneObject.GetComponentInParent<Canvas>()!.IsRoot, "The halo is drawn by a screen canvas of its own.");
    }

    public static TheoryData<string, string> RequiredFields => new()
    {
        { "MeltingManager", "_deathHaloFeedback" },
        { "MeltingManager", "_playerPickupCollider" },
        { "MeltingManager", "_colliderSizeCurve" },
        { "PlayerController", "_graphics" },
        { "PlayerSnowInteraction", "_snowRenderParticles" },
    };

    [Theory]
    [MemberData(nameof(RequiredFields))]
    public void A_copy_of_the_shipped_player_without_a_required_field_is_refused_naming_the_file_the_path_and_the_field(string component, string field)
    {
        // EditPlayer runs its callback before it returns, so the index is set by the time the
        // expected path is built. A component in third place gives "$.components[2].fields." and
        // the field's name.
        int index = -1;
        EditPlayer(player =>
        {
            index = ComponentIndex(player, component);
            // Remove returns false for a missing key, so a row that names a field the template
            // never set fails here and not later with a puzzling message.
            Assert.True(Fields(player, component).Remove(field), $"The shipped {component} sets no {field}.");
        });
        using var host = new HeadlessHost();
        ContentLoader loader = Loader();
        host.Engine.Settings = loader.Settings;

        ContentException ex = Assert.Throws<ContentException>(() => host.Engine.Clone(loader.LoadTemplate(PlayerFile)));

        Assert.Equal(PlayerFile, ex.File);
        Assert.Equal($"$.components[{index}].fields.{field}", ex.JsonPath);
        Assert.Equal($"required field '{field}' of {component} on 'Player' is not set", ex.Reason);
        // A refused clone must leave no half-built player behind in the scene.
        Assert.Empty(host.Engine.Scenes.ActiveScene.RootObjects);
    }

    private ContentLoader Loader()
    {
        var loader = new ContentLoader(new ContentRoot(_root), ShippedGame.Content.Types);
        Orvane.PrototypeTemplate.Art.UiSprites.AddTo(loader);
        return loader;
    }

    /// <summary>
    /// The callback changes the parsed tree in place, and the whole tree is then written back over
    /// the copied file.
    /// </summary>
    private void EditPlayer(Action<JsonObject> edit)
    {
        string path = Path.Combine(_root, PlayerFile);
        JsonObject player = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(player);
        File.WriteAllText(path, player.ToJsonString());
    }

    /// <summary>
    /// Returns the zero-based position of the first component with this type, the same number the
    /// loader's JSON path uses. A missing type throws, so a renamed component is not mistaken for
    /// index -1.
    /// </summary>
    private static int ComponentIndex(JsonObject player, string type)
    {
        JsonArray components = player["components"]!.AsArray();
        for (int i = 0; i < components.Count; i++)
        {
            if ((string?)components[i]!["type"] == type)
            {
                return i;
            }
        }
        throw new InvalidOperationException($"The shipped player has no {type}.");
    }

    /// <summary>
    /// Returns the live node of the tree, so setting or removing a key here changes what EditPlayer
    /// writes.
    /// </summary>
    private static JsonObject Fields(JsonObject player, string type) =>
        player["components"]!.AsArray()[ComponentIndex(player, type)]!["fields"]!.AsObject();

    /// <summary>
    /// File.Copy without an overwrite flag throws if the target exists, so the destination has to
    /// be new; the random part of the root's name sees to that.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
