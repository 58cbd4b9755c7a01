/*
 * Loads altered copies of the shipped UI templates to pin down which references are required and
 * what happens without the optional ones. ContentCopy, created once for the class, duplicates the
 * shipped content into a temporary folder; WriteWithout removes fields from one component there
 * and saves the result under a new name. A test then loads that file through a loader rooted in
 * the copy and checks either the ContentException or the widget's fallback. The shipped files are
 * only read.
 */
using System.Text.Json.Nodes;
using Orvane.PrototypeTemplate;
using Orvane.PrototypeTemplate.Art;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Content;

/// <summary>
/// Copies of the shipped window and widget templates with one reference taken out: a reference the
/// window cannot work without is refused at load, naming the file, the path and the field; an
/// optional one loads and the window falls back as its code says.
/// </summary>
public sealed class ShippedWindowsTests : IClassFixture<ShippedWindowsTests.ContentCopy>
{
    private readonly ContentCopy _copy;

    public ShippedWindowsTests(ContentCopy copy) => _copy = copy;

    /// <summary>
    /// Paths count from 0, so components[3] is the fourth component of its object, and each
    /// children[0] goes one level down to the first child. Reordering components or children in a
    /// shipped template means updating its rows here.
    /// </summary>
    public static TheoryData<string, string, string, string, string> RequiredFields => new()
    {
        // file, component, field, the component's path in the file, the object's path
        { "win-window", "WinWindow", "_nextButton", "$.components[3]", "WinWindow" },
        { "win-window", "WinWindow", "_canvas", "$.components[3]", "WinWindow" },
        { "lose-window", "LoseWindow", "_retryButton", "$.components[3]", "LoseWindow" },
        { "level-window", "LevelWindow", "_levelUI", "$.components[3]", "LevelWindow" },
        { "level-window", "LevelProgressUI", "_progressBar", "$.children[0].children[0].components[1]", "LevelWindow/LevelText/LevelProgress" },
        { "level-window", "ProgressBarUI", "_progressionImage", "$.children[0].children[0].children[0].components[1]", "LevelWindow/LevelText/LevelProgress/ProgressBar" },
        { "currency-window", "CurrencyWindow", "_successCoinsParent", "$.components[3]", "CurrencyWindow" },
        { "transition-window", "SplashImageUI", "_splashImage", "$.children[0].components[2]", "TransitionWindow/Splash" },
        { "tuto-window", "TutoWindow", "_camera", "$.components[0]", "TutoWindow" },
        { "tuto-hand", "TutoTrailUI", "_trail", "$.components[2]", "Hand" },
        { "joystick", "VirtualJoystick", "_fingerVisualizer", "$.components[3]", "Joystick" },
    };

    [Theory]
    [MemberData(nameof(RequiredFields))]
    public void A_copy_of_a_shipped_window_without_a_required_field_is_refused_naming_the_file_the_path_and_the_field(
        string window, string component, string field, string componentPath, string objectPath)
    {
        string copy = _copy.WriteWithout(window, component, field);
        using var host = new HeadlessHost();
        ContentLoader loader = _copy.Loader();
        host.Engine.Settings = loader.Settings;

        // Loading and cloning both sit inside the lambda, so the refusal may come from either
        // step.
        ContentException ex = Assert.Throws<ContentException>(() => host.Engine.Clone(loader.LoadTemplate(copy)));

        Assert.Equal(copy, ex.File);
        Assert.Equal($"{componentPath}.fields.{field}", ex.JsonPath);
        Assert.Equal($"required field '{field}' of {component} on '{objectPath}' is not set", ex.Reason);
        // A refused window must leave nothing half built in the scene.
        Assert.Empty(host.Engine.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void A_scene_instancing_a_window_copy_without_a_required_field_names_the_window_file()
    {
        string copy = _copy.WriteWithout("lose-window", "LoseWindow", "_loseRect");
        // With two dollar signs only doubled braces insert a value, so the single ones stay plain
        // JSON.
        string scene = _copy.Write("scenes/broken-ui.json", $$"""
            {"name": "BrokenUi", "objects": [{"template": "{{copy}}"}]}
            """);

        ContentException ex = Assert.Throws<ContentException>(() => _copy.Loader().Check(scene));

        // The error must name the window's own file, not the scene that instances it, so that the
        // author is sent to the right place.
        Assert.Equal(copy, ex.File);
        Assert.Equal("$.components[3].fields._loseRect", ex.JsonPath);
    }

    [Fact]
    public void Optional_references_left_out_load_and_the_widgets_fall_back_as_they_say()
    {
        // Each call starts from the shipped template, so every copy lacks only the fields named in
        // its own call.
        string win = _copy.WriteWithout("win-window", "WinWindow", "_multiplierTxt");
        string level = _copy.WriteWithout("level-window", "LevelUI", "_levelTxt", "_rect");
        string bar = _copy.WriteWithout("level-window", "ProgressBarUI", "_transparentImageFill", "_transparentImageEmpty");
        using var host = new HeadlessHost();
        ContentLoader loader = _copy.Loader();
        host.Engine.Settings = loader.Settings;

        WinWindow winWindow = host.Engine.Clone(loader.LoadTemplate(win)).GetComponent<WinWindow>()!;
        winWindow.Init();
        winWindow.SetMultiplier(4);
        // SetMultiplier has already run without its text, so reaching this line shows that it
        // copes with the missing reference.
        Assert.Null(winWindow.MultiplierText);

        LevelUI levelUI = host.Engine.Clone(loader.LoadTemplate(level)).GetComponentInChildren<LevelUI>()!;
        // Without _rect the widget uses the RectTransform on its own object.
        Assert.Same(levelUI.GetComponent<Snowdrift.Platform.UI.RectTransform>(), levelUI.Rect);
        levelUI.LevelChanged(2);
        // Level numbers count from 0 and the label from 1, so 2 reads "Level 3".
        Assert.Equal("Level 3", levelUI.LevelText.Value);

        ProgressBarUI progress = host.Engine.Clone(loader.LoadTemplate(bar)).GetComponentInChildren<ProgressBarUI>()!;
        progress.SetProgessionRaw(0.25f);
        Assert.Equal(0.25f, progress.ProgressionImage!.FillAmount);
        // The fill and the text still follow the value although both transparent images are
        // missing.
        Assert.Equal("25%", progress.ProgressionText!.Value);
    }

    /// <summary>The shipped content copied once to a folder the tests may add files to.</summary>
    public sealed class ContentCopy : IDisposable
    {
        /// <summary>
        /// The random part gives each fixture a folder of its own, so test runs at the same time do
        /// not write into each other's files.
        /// </summary>
        private readonly string _root = Path.Combine(Path.GetTempPath(), "snowdrift-windows-" + Guid.NewGuid().ToString("N")[..8]);
        private int _count;

        public ContentCopy()
        {
            string from = ShippedGame.Content.Root.Directory;
            foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                // Keeps each file's path below the root, since templates and scenes refer to one
                // another by content path.
                string target = Path.Combine(_root, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }

        public ContentLoader Loader()
        {
            // Reads from the copied folder but takes the component types from the shipped loader;
            // the UI sprites have to be added to each new loader.
            var loader = new ContentLoader(new ContentRoot(_root), ShippedGame.Content.Types);
            UiSprites.AddTo(loader);
            return loader;
        }

        /// <summary>
        /// Writes, beside the shipped window, a copy whose first <paramref name="component"/> (in
        /// the file's own tree) sets none of <paramref name="fields"/>; returns the copy's content path.
        /// </summary>
        public string WriteWithout(string window, string component, params string[] fields)
        {
            // Only the parsed tree is changed; the file it came from stays as shipped for later
            // calls.
            JsonObject root = JsonNode.Parse(File.ReadAllText(Path.Combine(_root, "templates", "ui", window + ".json")))!.AsObject();
            JsonObject found = Find(root, component) ?? throw new InvalidOperationException($"The shipped {window} has no {component}.");
            foreach (string field in fields)
            {
                // Remove returns false for a field that is not there. Failing then keeps a test
                // from passing when the template never set the field or has renamed it.
                Assert.True(found["fields"]!.AsObject().Remove(field), $"The shipped {component} of {window} sets no {field}.");
            }
            // One counter serves all windows, giving names such as win-window-copy1.json and
            // level-window-copy2.json, so no copy overwrites another.
            return Write($"templates/ui/{window}-copy{Interlocked.Increment(ref _count)}.json", root.ToJsonString());
        }

        public string Write(string path, string text)
        {
            // The folder must already exist in the copy, and a file of the same name is
            // overwritten.
            File.WriteAllText(Path.Combine(_root, path), text);
            return path;
        }

        public void Dispose() => Directory.Delete(_root, recursive: true);

        /// <summary>
        /// Searches depth first, an object's own components before its children, and returns the
        /// node inside the given tree, so that removing a field from it changes what is written
        /// out. Null means that no component has the type.
        /// </summary>
        private static JsonObject? Find(JsonObject obj, string type)
        {
            // An object without a components list counts as having none; the same goes for
            // children below.
            foreach (JsonNode? c in obj["components"]?.AsArray() ?? [])
            {
                if ((string?)c!["type"] == type)
                {
                    return c.AsObject();
                }
            }
            foreach (JsonNode? child in obj["children"]?.AsArray() ?? [])
            {
                if (Find(child!.AsObject(), type) is { } found)
                {
                    return found;
                }
            }
            return null;
        }
    }
}
