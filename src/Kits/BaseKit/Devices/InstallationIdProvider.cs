using Snowdrift.Platform;
using Snowdrift.Platform.Serialization;
using Snowdrift.Platform.Storage;

namespace Orvane.Kit.BaseKit.Devices;

/// <summary>
/// The installation id: a random version-4 UUID made on the first start and kept in
/// "game_event_iid.dat" in the persistent data directory for the life of the installation.
/// Every construction reads the file again, so all providers of a process give the same id.
/// Main thread; the file is read and written synchronously.
/// </summary>
public sealed class InstallationIdProvider
{
    /// <summary>The file's name inside the persistent data directory.</summary>
    public const string FileName = "game_event_iid.dat";

    // Ids made in this process whose file could not be written, by file path.
    private static readonly Dictionary<string, string> s_notWritten = new(StringComparer.Ordinal);

    private readonly string _installationId;

    /// <summary>
    /// Reads the id from the file, or makes a new one and writes the file (through a temporary
    /// file and a rename). A file that exists but cannot be read, whatever the failure, is moved
    /// aside (".corrupt-" and a time stamp), logged as an error with both paths, and replaced by a
    /// new id: a file that can never be read must not stop every later start. A new id that cannot
    /// be written (a full or read-only data directory) is logged and used for this run.
    /// </summary>
    /// <param name="engine">The engine whose data directory holds the file and whose log hears of a broken one.</param>
    public InstallationIdProvider(Engine engine)
    {
        string path = InstallationIdFilePath(engine);
        var serializer = new ObjectGraphSerializer();
        if (File.Exists(path))
        {
            try
            {
                _installationId = serializer.ReadStringFile(path);
                return;
            }
            catch (Exception exception)
            {
                string where = CorruptFiles.SetAside(path);
                engine.Log.Error(
                    $"The installation id file {path} cannot be read ({exception.Message}). It was {where}; a new installation id is made.");
            }
        }
        lock (s_notWritten)
        {
            if (s_notWritten.TryGetValue(path, out string? kept))
            {
                // Every provider of the run gives the same id, also when it could not be written.
                _installationId = kept;
                return;
            }
        }
        string id = Guid.NewGuid().ToString("D");
        _installationId = id;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            serializer.WriteStringFile(path, id);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            lock (s_notWritten)
            {
                s_notWritten[path] = id;
            }
            engine.Log.Error($"The installation id file {path} could not be written ({exception.Message}); the new id is used for this run only.");
        }
    }

    /// <summary>
    /// The full path of the id file: the persistent data directory of <paramref name="engine"/>
    /// followed by "/game_event_iid.dat".
    /// </summary>
    public static string InstallationIdFilePath(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.DataDirectory.FilePath(FileName);
    }

    /// <summary>The id: 36 characters, lower-case hexadecimal digits in groups of 8-4-4-4-12.</summary>
    public string GetInstallationId() => _installationId;
}
