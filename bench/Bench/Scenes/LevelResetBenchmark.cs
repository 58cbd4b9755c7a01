/*
 * Writes a small content project to a temporary folder, loads its level template once, and then
 * times replacing the placed level with a fresh clone. Setup must place a first level before it
 * calls Reset, because Reset begins by destroying the current one. The player and the surface
 * builder live outside the level and survive each reset. LevelJson generates the template text,
 * and Cleanup removes the last level and the folder.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Snowdrift.Bench.Core;
using Snowdrift.Platform;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Navigation;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Bench.Scenes;

/// <summary>
/// A level reset as the game does it between runs: the old level is destroyed at once, the level
/// template is cloned again from its content file (the parsed file is cached by the loader) and
/// the walkable surface is rebuilt. The template is a 150 x 12 track of 15 floor boxes and 100 snow
/// patches carrying 10 pickup triggers each (1,000 static trigger spheres on "Interactable",
/// tagged "Pickup"), with a kinematic character standing on the track as in the game.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortRunConfig))]
public class LevelResetBenchmark
{
    public const int PatchCount = 100;
    public const int PickupsPerPatch = 10;
    private const string TemplateFile = "templates/level.json";

    private string _folder = null!;
    private Engine _engine = null!;
    private ContentTemplate _template = null!;
    private WalkableSurfaceBuilder _builder = null!;
    private SceneObject _level = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "snowdrift-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_folder, "templates"));
        // Both files are written before the loader is created. The layer and tag names here must
        // match those in LevelJson, and layer 11 is the number given to the player below.
        File.WriteAllText(Path.Combine(_folder, ContentLoader.ProjectSettingsFile), """
            {"layers": {"8": "Interactable", "9": "PickupGenerator", "11": "Player"}, "tags": ["Player", "Pickup", "Snow"],
             "only": {"Interactable": ["Player"]}}
            """);
        File.WriteAllText(Path.Combine(_folder, TemplateFile), LevelJson());
        var loader = new ContentLoader(new ContentRoot(_folder), ContentTypes.WithPlatform());
        _engine = new Engine { Settings = loader.Settings };
        _template = loader.LoadTemplate(TemplateFile);

        SceneObject player = _engine.CreateObject("Player");
        player.Layer = 11;
        player.Attach(new PhysicsBody { IsKinematic = true });
        player.Attach(new BoxCollider { Size = Vector3.One, Center = new Vector3(0f, 0.5f, 0f), IsTrigger = true });
        player.Attach(new NavigationAgent { Radius = 0.5f });
        _builder = _engine.CreateObject("Builder").AddComponent<WalkableSurfaceBuilder>();

        _level = _engine.Clone(_template);
        _builder.Rebuild();
        Reset();
        var world = (PhysicsWorld)_engine.Physics!;
        // 100 patches of 10 pickups, 15 floors and the player's box make 1,016. Checked after a
        // reset, this also shows that the destroyed level's colliders are gone: had they stayed,
        // the count would be 2,031.
        int expected = (PatchCount * PickupsPerPatch) + 15 + 1;
        if (world.ColliderCount != expected)
        {
            throw new InvalidOperationException($"The reset left {world.ColliderCount} colliders, not {expected}: the benchmark measures the wrong thing.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Destroy(_level);
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "reset: destroy the level, clone 1,000 pickups from the template, rebuild the surface")]
    public void Reset()
    {
        _engine.Destroy(_level);
        _level = _engine.Clone(_template);
        _builder.Rebuild();
    }

    private static string LevelJson()
    {
        var json = new StringBuilder();
        json.Append("""{"name": "Level", "children": [""");
        for (int i = 0; i < 15; i++)
        {
            // Three dollar signs make triple braces the interpolation marks, so the JSON's own
            // single and double braces stay plain text. Each floor ends with a comma, which is
            // valid only because at least one patch follows.
            json.Append(CultureInfo.InvariantCulture, $$$"""
                {"name": "Floor{{{i}}}", "position": [0, -0.5, {{{(i * 10) + 5}}}], "components": [
                  {"type": "BoxCollider", "fields": {"Size": [12, 1, 10.2]}}, {"type": "WalkableFloor"}]},
                """);
        }
        for (int p = 0; p < PatchCount; p++)
        {
            // Spreads the patches from z 1 to 147.52, inside the 150 long track. The invariant
            // culture on the appends keeps a decimal point in these numbers; a decimal comma would
            // break the JSON arrays.
            float z = 1f + (p * 1.48f);
            json.Append(CultureInfo.InvariantCulture, $$$"""{"name": "SnowPatch", "tag": "Snow", "position": [{{{(p % 3) - 1}}}, 0, {{{z}}}], "children": [""");
            for (int k = 0; k < PickupsPerPatch; k++)
            {
                // Five columns by two rows, 0.3 apart: k = 7 gives x 0.6 and z 0.3. With a radius
                // of 0.15, neighbouring spheres just touch.
                json.Append(CultureInfo.InvariantCulture, $$$"""
                    {"name": "Pickup_Collider", "tag": "Pickup", "layer": "Interactable", "position": [{{{(k % 5) * 0.3f}}}, 0.1, {{{(k / 5) * 0.3f}}}],
                     "components": [{"type": "SphereCollider", "fields": {"Radius": 0.15, "IsTrigger": true}}]}
                    """);
                json.Append(k + 1 < PickupsPerPatch ? "," : "");
            }
            json.Append("]}");
            json.Append(p + 1 < PatchCount ? "," : "");
        }
        json.Append("]}");
        return json.ToString();
    }
}
