/*
 * Writes a set of path and text pairs into a uniquely named directory under the system temp path,
 * and builds content loaders that read from it. The constructor does the writing, so a loader can
 * be taken straight away, and Write can add or replace files later. Loader makes a new type
 * registry and a new loader per call, so two calls share no loader. Dispose deletes the directory
 * with its contents.
 */
using Snowdrift.Platform.Content;

namespace Snowdrift.Tests.Platform.Content;

/// <summary>A throw-away content folder with the given files and a small project settings file.</summary>
internal sealed class ContentFolder : IDisposable
{
    public const string ProjectJson = """
        {"layers": {"8": "Interactable", "10": "Obstacle", "16": "Tutorial"}, "tags": ["Player", "Pickup"]}
        """;

    public ContentFolder(IReadOnlyDictionary<string, string> files)
    {
        Directory = Path.Combine(Path.GetTempPath(), "snowdrift-content-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        Write("project.json", ProjectJson);
        // Comes after the default settings, so an entry named project.json replaces them.
        foreach ((string path, string text) in files)
        {
            Write(path, text);
        }
    }

    public string Directory { get; }

    public ContentLoader Loader()
    {
        ContentTypes types = ContentTypes.WithPlatform();
        types.RegisterComponent<Probe>();
        types.RegisterComponent<Finder>();
        types.RegisterComponent<Needy>();
        types.RegisterAsset<ProbeData>();
        return new ContentLoader(new ContentRoot(Directory), types);
    }

    public void Write(string path, string text)
    {
        string full = Path.Combine(Directory, path);
        // A path such as templates/lamp.json needs its subfolder first, because WriteAllText does
        // not create directories.
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
