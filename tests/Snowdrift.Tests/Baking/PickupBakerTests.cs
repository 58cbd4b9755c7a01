/*
 * Runs the bake-pickups command in-process on level files and checks the JSON it writes, its
 * messages and its exit code. The constructor copies the whole content directory to a temporary
 * one, Write places test levels in it, Bake runs the command, and Dispose deletes the copy. xUnit
 * makes a new instance for each test case, so no case sees files baked by another. Unbaked and
 * IsPickupLine serve the test on a shipped level, which compares files line by line.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Snowdrift.Baking;
using Snowdrift.Platform;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Snowdrift.Baking;

/// <summary>Bakes level files of a temporary copy of the content, so the repository's files stay as they are.</summary>
[Collection(Startup.ProcessWide.Name)]
public sealed class PickupBakerTests : IDisposable
{
    /// <summary>
    /// Holds one object without a generator and three with one: a visible patch, an inactive patch
    /// and an instance of a template. Snow1 already has a pickup, put at 99 so that it can be
    /// recognised if baking fails to replace it, and an ordinary child that has to survive.
    /// </summary>
    private const string TinyLevel = """
        {
         "name": "TinyLevel",
         "children": [
          {
           "name": "Floor",
           "position": [0, -0.5, 0],
           "components": [{"type": "BoxCollider", "fields": {"Size": [20, 1, 30]}}]
          },
          {
           "name": "Patch",
           "scale": [4, 0.2, 2],
           "components": [
            {"type": "MeshFilter", "fields": {"Mesh": {"mesh": "cube"}}},
            {"type": "MeshRenderer"},
            {"type": "SnowPickupGenerator", "fields": {"_pickupSize": 1.0}}
           ]
          },
          {
           "name": "HiddenPatch",
           "active": false,
           "position": [0, 0, -8],
           "scale": [4, 0.2, 2],
           "components": [
            {"type": "MeshFilter", "fields": {"Mesh": {"mesh": "cube"}}},
            {"type": "MeshRenderer"},
            {"type": "SnowPickupGenerator", "fields": {"_pickupSize": 1.0}}
           ]
          },
          {
           "template": "templates/track/snow-mound.json",
           "name": "Snow1",
           "position": [0, 0, 8],
           "children": [
            {"name": "Pickup_Collider", "tag": "Pickup", "position": [99, 0, 99]},
            {"name": "Keep", "position": [1, 2, 3]}
           ]
          }
         ]
        }
        """;

    /// <summary>
    /// The random part keeps copies of separate test instances apart, so CopyDirectory starts with
    /// an empty target.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "snowdrift-bake-" + Guid.NewGuid().ToString("N"));

    public PickupBakerTests()
    {
        CopyDirectory(ContentRoot.FromRepository(AppContext.BaseDirectory).Directory, _content);
    }

    public void Dispose()
    {
        if (Directory.Exists(_content))
        {
            Directory.Delete(_content, recursive: true);
        }
    }

    [Fact]
    public void Every_patch_of_the_file_gets_its_pickups_and_the_file_builds_with_them()
    {
        string file = Write("templates/levels/tiny.json", TinyLevel);

        (int code, string output, string error) = Bake(file);

        Assert.Equal(0, code);
        Assert.Equal("", error);
        JsonObject level = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        JsonArray patch = Children(level, "Patch");
        // A 4 x 2 patch with spacing 1: columns (4 - 0.5) / 1 -> 4, rows (2 - 0.5) / 1 -> 2.
        Assert.Equal(8, patch.Count);
        Assert.All(patch, p =>
        {
            Assert.Equal("Pickup_Collider", (string?)p!["name"]);
            Assert.Equal("Pickup", (string?)p["tag"]);
            Assert.Equal("Interactable", (string?)p["layer"]);
            JsonNode sphere = p["components"]![0]!;
            Assert.Equal("SphereCollider", (string?)sphere["type"]);
            Assert.True((bool)sphere["fields"]!["IsTrigger"]!);
            Assert.Equal(0.5, (double)sphere["fields"]!["Radius"]!);
        });
        JsonArray snow = Children(level, "Snow1");
        Assert.Contains(snow, c => (string?)c!["name"] == "Keep");
        // The old pickup at 99 must be gone. Children without a position pass, since the lookup
        // then gives null.
        Assert.DoesNotContain(snow, c => c!["position"]?[0]?.GetValue<double>() == 99);
        // The number for the mound depends on its template, so it is counted from the file and
        // then used to check the message and the built objects. The other two patches give 8 each,
        // hence the 16 below.
        int snowPickups = snow.Count(c => (string?)c!["name"] == "Pickup_Collider");
        Assert.True(snowPickups > 0, "The patch instance got no pickups.");
        // A patch the level shows later is baked as well, and stays hidden.
        Assert.Equal(8, Children(level, "HiddenPatch").Count);
        Assert.False((bool)level["children"]!.AsArray().Single(c => (string?)c!["name"] == "HiddenPatch")!["active"]!);
        Assert.Equal($"templates/levels/tiny.json: 3 patches, {16 + snowPickups} pickups", output.Trim());

        // The baked file loads and its pickups meet the player's pickup box as triggers.
        var engine = new Engine();
        try
        {
            var loader = new ContentLoader(new ContentRoot(_content), Types());
            // The engine gets the loader's settings before the level is built, and the layer check
            // below looks up "Interactable" in those same settings.
            engine.Settings = loader.Settings;
            SceneObject built = engine.Clone(loader.LoadTemplate("templates/levels/tiny.json"));
            // Inactive objects must be included, or the 8 pickups of HiddenPatch would be missing
            // from the count.
            SphereCollider[] pickups = built.GetComponentsInChildren<SphereCollider>(includeInactive: true).Where(s => s.CompareTag("Pickup")).ToArray();
            Assert.Equal(16 + snowPickups, pickups.Length);
            Assert.All(pickups, s => Assert.True(s.IsTrigger));
            Assert.All(pickups, s => Assert.Equal(engine.Settings.RequireLayer("Interactable"), s.SceneObject.Layer));
        }
        finally
        {
            // Runs even when a check above fails, so the engine does not stay alive for later
            // tests.
            engine.Quit();
        }
    }

    [Fact]
    public void Baking_again_replaces_the_pickups_and_leaves_the_same_bytes()
    {
        string file = Write("templates/levels/tiny.json", TinyLevel);
        Assert.Equal(0, Bake(file).Code);
        // The first result is the reference: pickups added a second time, or written in another
        // order or number format, would change the bytes.
        byte[] first = File.ReadAllBytes(file);

        Assert.Equal(0, Bake(file).Code);

        Assert.Equal(first, File.ReadAllBytes(file));
    }

    [Fact]
    public void A_real_level_keeps_every_line_it_had_and_only_gains_pickups()
    {
        string file = Path.Combine(_content, "templates", "levels", "level-01.json");
        // The shipped level is baked already: take its pickups out first, as the content script writes it.
        File.WriteAllText(file, Unbaked(File.ReadAllText(file)));
        string[] before = File.ReadAllLines(file);

        (int code, string output, _) = Bake(file);

        Assert.Equal(0, code);
        Assert.Matches(@"^templates/levels/level-01\.json: \d+ patch(es)?, \d+ pickups?", output);
        string[] after = File.ReadAllLines(file);
        Assert.True(after.Length > before.Length, "No pickup was written.");
        // Each original line comes back in order (a closing bracket may gain the comma before new children).
        int j = 0;
        // Walks both files with one index into the new one. A line that matches is used up by the
        // last step, so two equal original lines need two matches; lines passed over on the way
        // must look like part of a pickup. For example, an original "]" also matches "]," when a
        // children array now follows it.
        foreach (string line in before)
        {
            while (j < after.Length && after[j] != line && after[j] != line + ",")
            {
                Assert.True(after[j].Contains("Pickup", StringComparison.Ordinal) || IsPickupLine(after[j]), $"Line {j + 1} is neither original nor a pickup's: {after[j]}");
                j++;
            }
            Assert.True(j < after.Length, $"The original line '{line}' is missing.");
            j++;
        }
    }

    [Fact]
    public void A_patch_template_with_pickups_of_its_own_is_pointed_out_since_its_instances_would_carry_both()
    {
        string template = Path.Combine(_content, "templates", "track", "snow-mound.json");
        // Baking the template itself gives it pickups, which Snow1 then gets from the template in
        // addition to its own.
        Assert.Equal(0, Bake(template).Code);
        string file = Write("templates/levels/tiny.json", TinyLevel);

        (int code, _, string error) = Bake(file);

        // The double pickups are reported as a warning, so the command still succeeds.
        Assert.Equal(0, code);
        string warning = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("warning", warning);
        Assert.Contains("'Snow1'", warning);
        Assert.Contains("templates/track/snow-mound.json", warning);
    }

    [Fact]
    public void A_file_without_patches_is_left_byte_for_byte()
    {
        // The number 0.0, the one-space indent and the final line break are there to show a
        // rewrite: if the file were written out again in another style, the comparison would fail.
        string text = "{\n \"name\": \"Bare\",\n \"children\": [\n  {\n   \"name\": \"Floor\",\n   \"position\": [\n    0,\n    -0.5,\n    0.0\n   ]\n  }\n ]\n}\n";
        string file = Write("templates/levels/bare.json", text);

        (int code, string output, _) = Bake(file);

        Assert.Equal(0, code);
        Assert.Equal("templates/levels/bare.json: 0 patches, 0 pickups", output.Trim());
        Assert.Equal(text, File.ReadAllText(file));
    }

    [Theory]
    [InlineData("{\"name\": \"Broken\", \"children\": [", "")]
    [InlineData("{\"name\": \"Broken\", \"components\": [{\"type\": \"NoSuchComponent\"}]}", "NoSuchComponent")]
    public void A_file_that_does_not_load_fails_with_its_name_and_the_others_are_still_baked(string text, string mentioned)
    {
        // The broken file is passed first, so the good one is baked only if the command goes on
        // after a failure. The exit code is still 1, and the broken file keeps its text.
        string broken = Write("templates/levels/broken.json", text);
        string good = Write("templates/levels/tiny.json", TinyLevel);

        (int code, string output, string error) = Bake(broken, good);

        Assert.Equal(1, code);
        Assert.Contains("broken.json", error);
        Assert.Contains(mentioned, error);
        Assert.Equal(text, File.ReadAllText(broken));
        Assert.Contains("templates/levels/tiny.json: 3 patches", output);
    }

    [Fact]
    public void A_missing_file_fails_with_a_clear_message()
    {
        (int code, _, string error) = Bake(Path.Combine(_content, "templates", "levels", "nowhere.json"));
        Assert.Equal(1, code);
        Assert.Contains("nowhere.json", error);
        Assert.Contains("no such file", error);
    }

    /// <summary>
    /// Tells whether a line added by baking can belong to a pickup, after removing indent and
    /// trailing comma. Bare numbers count because a position is written with one coordinate per
    /// line, so "0.5," becomes "0.5" and parses. The name line is not listed, as the caller already
    /// accepts lines containing "Pickup".
    /// </summary>
    private static bool IsPickupLine(string line)
    {
        string t = line.Trim().TrimEnd(',');
        return t is "{" or "}" or "[" or "]" or "\"children\": [" or "\"components\": [" or "\"fields\": {" or "\"IsTrigger\": true" or "\"type\": \"SphereCollider\""
            || t.StartsWith("\"Radius\"", StringComparison.Ordinal) || t.StartsWith("\"position\"", StringComparison.Ordinal)
            || t.StartsWith("\"tag\": \"Pickup\"", StringComparison.Ordinal) || t.StartsWith("\"layer\": \"Interactable\"", StringComparison.Ordinal)
            || double.TryParse(t, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _);
    }

    private static (int Code, string Out, string Err) Bake(params string[] files)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The callback throws, so a command line that went on to start the game would fail the
        // test instead of opening it. Output and errors go to separate writers, which lets tests
        // check each alone.
        int code = global::Snowdrift.CommandLine.Invoke(["bake-pickups", .. files], _ => throw new InvalidOperationException("No game runs here."), output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Replaces an existing file but creates no directory, so the folder must be part of the copied
    /// content, as templates/levels is.
    /// </summary>
    private string Write(string relative, string text)
    {
        string path = Path.Combine(_content, relative);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Looks at direct children of the level. Single throws when the name is missing or occurs
    /// twice, and an object without a children array fails too, which is how a patch that got no
    /// pickups shows up.
    /// </summary>
    private static JsonArray Children(JsonObject level, string name) =>
        level["children"]!.AsArray().Single(c => (string?)c!["name"] == name)!["children"]!.AsArray();

    private static ContentTypes Types() => ContentAssemblies.Types();

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            // Copies without overwriting, so a file already present in the target throws.
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (string directory in Directory.GetDirectories(from))
        {
            // GetFileName gives the last part of the directory path, which rebuilds the same tree
            // below the target.
            CopyDirectory(directory, Path.Combine(to, Path.GetFileName(directory)));
        }
    }

    /// <summary>
    /// Gives the level text as it would be without pickups. The one-space indent and final line
    /// break have to match what the baker writes, or the line comparison would report lines that
    /// differ just in layout.
    /// </summary>
    private static string Unbaked(string text)
    {
        JsonNode root = JsonNode.Parse(text)!;
        Strip(root);
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, IndentSize = 1 }) + "\n";
    }

    /// <summary>
    /// Removes pickups at any depth by following the children arrays; other members are left alone.
    /// </summary>
    private static void Strip(JsonNode? node)
    {
        if (node is not JsonObject o)
        {
            return;
        }
        if (o["children"] is JsonArray children)
        {
            // Runs backwards because RemoveAt moves later entries down, and a forward loop would
            // skip the one after each removed pickup.
            for (int i = children.Count - 1; i >= 0; i--)
            {
                if (children[i] is JsonObject c && (string?)c["name"] == "Pickup_Collider")
                {
                    children.RemoveAt(i);
                }
                else
                {
                    Strip(children[i]);
                }
            }
            // An object whose children were all pickups loses the array too. An empty one left
            // behind would be an original line that no longer appears once baking fills it.
            if (children.Count == 0)
            {
                o.Remove("children");
            }
        }
    }
}
