/*
 * Writes the given texts to a uniquely named folder under the temp path and offers a loader over
 * it, so tests can run at once without sharing files. Dispose deletes the folder, so load what is
 * needed before then.
 */
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Content;

namespace Snowdrift.Tests.Template.Levels;

/// <summary>A throw-away content folder with the given files, read with the template's types registered.</summary>
internal sealed class TemplateContent : IDisposable
{
    public TemplateContent(IReadOnlyDictionary<string, string> files)
    {
        Directory = Path.Combine(Path.GetTempPath(), "snowdrift-template-content-" + Guid.NewGuid().ToString("N"));
        // Written in full because the Directory property hides the System.IO class of that name
        // here.
        System.IO.Directory.CreateDirectory(Directory);
        File.WriteAllText(Path.Combine(Directory, "project.json"), """{"layers": {}, "tags": []}""");
        foreach ((string path, string text) in files)
        {
            string full = Path.Combine(Directory, path);
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        // JSON assets name their types as text, so the template's assembly and this one, for
        // components such as Marker, must be registered before loading.
        ContentTypes types = ContentTypes.WithPlatform();
        types.RegisterAssembly(typeof(LevelDataSet).Assembly);
        types.RegisterAssembly(typeof(TemplateContent).Assembly);
        Loader = new ContentLoader(new ContentRoot(Directory), types);
    }

    public string Directory { get; }

    public ContentLoader Loader { get; }

    /// <summary>Every file of the folder with its last write time, to show that nothing was written.</summary>
    public Dictionary<string, DateTime> Stamps() =>
        System.IO.Directory.GetFiles(Directory, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);

    /// <summary>
    /// A folder that cannot be deleted because of an IOException is left behind and does not fail
    /// the test.
    /// </summary>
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
