using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Snowdrift.Game.Player;
using Snowdrift.Platform;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Json;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Game;

namespace Snowdrift.Baking;

/// <summary>
/// The <c>bake-pickups</c> tool: builds each level template file in a headless engine, lets every
/// snow patch of the file lay its pickup grid, and writes the pickups into the file as children of
/// the patch (for an instance of a patch template, as that instance's extra children). Pickups
/// baked before are replaced; the rest of the file keeps its text, member order and indentation.
/// </summary>
public static class PickupBaker
{
    /// <summary>Bakes every file; one line per file on <paramref name="output"/>. Returns 1 when a file failed.</summary>
    public static int Run(IReadOnlyList<string> files, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        int code = 0;
        foreach (string file in files)
        {
            try
            {
                BakeResult result = Bake(file);
                string nested = result.NestedPatches > 0
                    ? $" ({result.NestedPatches} {Plural(result.NestedPatches, "patch", "patches")} inside other templates left to those files)"
                    : "";
                output.WriteLine($"{result.File}: {result.Patches} {Plural(result.Patches, "patch", "patches")}, {result.Pickups} {Plural(result.Pickups, "pickup", "pickups")}{nested}");
                foreach (string warning in result.Warnings)
                {
                    error.WriteLine($"{CommandLine.ProgramName} bake-pickups: {result.File}: warning: {warning}");
                }
            }
            catch (Exception ex) when (ex is ContentException or JsonException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
            {
                error.WriteLine($"{CommandLine.ProgramName} bake-pickups: {file}: {ex.Message}");
                code = 1;
            }
        }
        return code;
    }

    /// <summary>
    /// Bakes one file: a path on disk inside a content folder (the folder holding
    /// <see cref="ContentLoader.ProjectSettingsFile"/> above it), or a path relative to the
    /// program's content folder.
    /// </summary>
    /// <exception cref="ContentException">The file does not load.</exception>
    public static BakeResult Bake(string file)
    {
        (ContentRoot root, string relative) = Locate(file);
        string fullPath = root.Resolve(relative);
        string text = File.ReadAllText(fullPath);
        JsonNode document = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = false })
            ?? throw new ContentException(relative, "$", "the file holds no object");
        if (document is not JsonObject rootNode)
        {
            throw new ContentException(relative, "$", "a level template file holds one object");
        }

        var loader = new ContentLoader(root, ContentAssemblies.Types());
        var engine = new Engine();
        try
        {
            engine.Settings = loader.Settings;
            engine.Services.Set(loader);
            SceneObject level = engine.Clone(loader.LoadTemplate(relative));
            if (level.GetComponent<Snowdrift.Game.Flow.ComposedLevel>() is not null)
            {
                // Its creation built the chunks under it; their snow is baked into the chunk files.
                return new BakeResult(relative, 0, 0, 0, ["a composed level: its snow lies in its chunk files, bake those"]);
            }

            var patches = new List<(SnowPickupGenerator Generator, JsonObject Node)>();
            int nested = 0;
            var warnings = new List<string>();
            Map(level, rootNode, inFile: true, patches, ref nested, relative, warnings);

            int pickups = 0;
            foreach ((SnowPickupGenerator generator, JsonObject node) in patches)
            {
                GenerateShown(generator);
                pickups += WritePickups(generator, node);
            }
            string baked = Write(rootNode, text);
            if (!string.Equals(baked, text, StringComparison.Ordinal))
            {
                File.WriteAllText(fullPath, baked, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            }
            return new BakeResult(relative, patches.Count, pickups, nested, warnings);
        }
        finally
        {
            engine.Quit();
        }
    }

    // Only a patch in the scene can be ray-cast: a hidden one is shown for its generation, then hidden again.
    private static void GenerateShown(SnowPickupGenerator generator)
    {
        var shown = new List<SceneObject>();
        for (Transform? t = generator.Transform; t is not null; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf)
            {
                shown.Add(t.SceneObject);
            }
        }
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            shown[i].SetActive(true);
        }
        try
        {
            generator.GeneratePickupsNow();
        }
        finally
        {
            foreach (SceneObject o in shown)
            {
                o.SetActive(false);
            }
        }
    }

    private static (ContentRoot Root, string Relative) Locate(string file)
    {
        if (File.Exists(file))
        {
            string full = Path.GetFullPath(file);
            for (DirectoryInfo? d = new FileInfo(full).Directory; d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, ContentLoader.ProjectSettingsFile)))
                {
                    var root = new ContentRoot(d.FullName);
                    return (root, root.Relative(full));
                }
            }
            throw new ArgumentException($"the file lies in no content folder (no {ContentLoader.ProjectSettingsFile} above it)");
        }
        if (Path.IsPathRooted(file))
        {
            throw new FileNotFoundException("no such file");
        }
        ContentRoot content = ContentRoot.Find();
        string relative = file.Replace('\\', '/');
        if (!File.Exists(content.Resolve(relative)))
        {
            throw new FileNotFoundException($"no such file, here or in the content folder {content.Directory}");
        }
        return (content, relative);
    }

    // Walks the built tree and the file's tree side by side: an object of the file lists its
    // children in order; an instance has its template's children first, then the file's extra ones.
    private static void Map(SceneObject obj, JsonObject? node, bool inFile, List<(SnowPickupGenerator, JsonObject)> patches, ref int nested, string file, List<string> warnings)
    {
        SnowPickupGenerator? generator = obj.GetComponents<SnowPickupGenerator>().FirstOrDefault();
        if (generator is not null)
        {
            // A hidden patch of the file (shown later by the level) is baked too; the hidden ones
            // inside other templates are those the game fills at run time (the zones' snow).
            if (inFile && node is not null)
            {
                patches.Add((generator, node));
            }
            else if (obj.ActiveInHierarchy)
            {
                nested++;
            }
        }
        int count = obj.Transform.ChildCount;
        JsonArray? children = node?["children"] as JsonArray;
        int fromFile = children?.Count ?? 0;
        int first = node is not null && node.ContainsKey("template") ? count - fromFile : 0;
        // A creation step may add children after the file's own (a composed level builds its
        // chunks under its root); only fewer children than the file lists is a mismatch.
        if (node is not null && (first < 0 || (first == 0 && !node.ContainsKey("template") && fromFile > count)))
        {
            throw new ContentException(file, "$", $"the object '{obj.Name}' was built with {count} children where the file lists {fromFile}");
        }
        if (generator is not null && inFile && node is not null)
        {
            int fromTemplate = 0;
            for (int i = 0; i < first; i++)
            {
                if (obj.Transform.GetChild(i).SceneObject.Name == SnowPickupGenerator.PickupName)
                {
                    fromTemplate++;
                }
            }
            if (fromTemplate > 0)
            {
                // Those come with every instance whatever this file says: the patch would carry both grids.
                warnings.Add($"'{obj.Name}': its template {(string?)node["template"]} carries {fromTemplate} baked pickups of its own, which add to the ones written here");
            }
        }
        for (int i = 0; i < count; i++)
        {
            SceneObject child = obj.Transform.GetChild(i).SceneObject;
            JsonObject? childNode = inFile && i >= first && children is not null ? children[i - first] as JsonObject : null;
            Map(child, childNode, inFile && childNode is not null, patches, ref nested, file, warnings);
        }
    }

    private static int WritePickups(SnowPickupGenerator generator, JsonObject node)
    {
        if (node["children"] is not JsonArray children)
        {
            children = new JsonArray();
            node["children"] = children;
        }
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (children[i] is JsonObject old && !old.ContainsKey("template")
                && old["name"] is JsonValue name && name.TryGetValue(out string? text) && text == SnowPickupGenerator.PickupName)
            {
                children.RemoveAt(i);
            }
        }
        int written = 0;
        foreach (Transform child in generator.Transform.Children)
        {
            SceneObject pickup = child.SceneObject;
            if (pickup.Name != SnowPickupGenerator.PickupName || pickup.GetComponents<SphereCollider>().FirstOrDefault() is not { } sphere)
            {
                continue;
            }
            children.Add(PickupNode(pickup.Transform.LocalPosition, sphere.Radius));
            written++;
        }
        if (children.Count == 0)
        {
            node.Remove("children");
        }
        return written;
    }

    private static JsonNode PickupNode(System.Numerics.Vector3 position, float radius)
    {
        // Built as text so that the numbers keep the project's float texts when written back.
        string json = "{\"name\": \"" + SnowPickupGenerator.PickupName + "\", \"tag\": \"" + GameTags.Pickup
            + "\", \"layer\": \"" + GameLayers.Interactable + "\", \"position\": ["
            + JsonText.FormatSingle(position.X) + ", " + JsonText.FormatSingle(position.Y) + ", " + JsonText.FormatSingle(position.Z)
            + "], \"components\": [{\"type\": \"SphereCollider\", \"fields\": {\"IsTrigger\": true, \"Radius\": "
            + JsonText.FormatSingle(radius) + "}}]}";
        return JsonNode.Parse(json)!;
    }

    /// <summary>Writes the tree indented as the original text was (its indent width and character, its final newline).</summary>
    internal static string Write(JsonNode node, string original)
    {
        (char indentChar, int indentSize) = DetectIndent(original);
        var options = new JsonWriterOptions
        {
            Indented = true,
            IndentCharacter = indentChar,
            IndentSize = indentSize,
            // Content texts are paths and names: written as they are, not as \u escapes.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NewLine = original.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n",
        };
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, options))
        {
            node.WriteTo(writer);
        }
        string text = Encoding.UTF8.GetString(stream.ToArray());
        if (original.EndsWith('\n'))
        {
            text += options.NewLine;
        }
        return text;
    }

    private static (char Character, int Size) DetectIndent(string text)
    {
        foreach (string line in text.Split('\n'))
        {
            int n = 0;
            while (n < line.Length && (line[n] == ' ' || line[n] == '\t'))
            {
                n++;
            }
            if (n > 0 && n < line.Length)
            {
                return (line[0], Math.Min(n, 127));
            }
        }
        return (' ', 2);
    }

    private static string Plural(int n, string one, string many) => n == 1 ? one : many;

    /// <summary>What one file got.</summary>
    /// <param name="File">The file, relative to its content folder.</param>
    /// <param name="Patches">The patches of the file whose pickups were written.</param>
    /// <param name="Pickups">The pickups written.</param>
    /// <param name="NestedPatches">Patches that belong to templates the file instances (baked in those files).</param>
    /// <param name="Warnings">What the file's author should look at (pickups that would be doubled).</param>
    public sealed record BakeResult(string File, int Patches, int Pickups, int NestedPatches, IReadOnlyList<string> Warnings)
    {
        /// <inheritdoc />
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{File}: {Patches} patches, {Pickups} pickups");
    }
}
