namespace Snowdrift.Platform.Storage;

/// <summary>Creates or replaces a whole file.</summary>
/// <param name="path">The file to create or replace.</param>
/// <param name="bytes">Its whole new content.</param>
public delegate void FileWriter(string path, ReadOnlySpan<byte> bytes);

/// <summary>
/// The persistent data directory. At the first start the game marks a new or empty folder with a
/// small marker file; a folder that already holds other files is used but not marked. Emptying
/// (the debug reset) is refused for a folder without the marker, so that a data folder pointed at
/// someone's own files is never wiped. Main thread only.
/// </summary>
public sealed class DataDirectory
{
    /// <summary>The marker file's name.</summary>
    public const string MarkerFileName = ".snowdrift-data";

    private static readonly System.Text.UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private const string MarkerText = "This folder holds Snowdrift Dash's saved data. The game's debug reset empties it.\n";

    /// <summary>A data directory at <paramref name="path"/> (not created until <see cref="Prepare"/>).</summary>
    public DataDirectory(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    /// <summary>The folder's full path.</summary>
    public string Path { get; }

    /// <summary>True when the folder carries the game's marker file.</summary>
    public bool IsMarked => File.Exists(System.IO.Path.Combine(Path, MarkerFileName));

    /// <summary>
    /// How the folder's files are replaced (<see cref="AtomicFile.WriteAllBytes"/>, unless a test
    /// puts a stand-in of a full or read-only disk here).
    /// </summary>
    public FileWriter Writer { get; set; } = AtomicFile.WriteAllBytes;

    /// <summary>Replaces a file of the folder with <paramref name="bytes"/> through <see cref="Writer"/>.</summary>
    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => Writer(path, bytes);

    /// <summary>Replaces a file of the folder with <paramref name="text"/> (UTF-8 without a byte-order mark) through <see cref="Writer"/>.</summary>
    public void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Writer(path, s_utf8.GetBytes(text));
    }

    /// <summary>The full path of a file in the folder; refuses names that would leave it.</summary>
    public string FilePath(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        string full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, fileName));
        string root = Path.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Path : Path + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{fileName}' is not a file inside the data directory.", nameof(fileName));
        }
        return full;
    }

    /// <summary>The temporary files of cut-short writes that the last <see cref="Prepare"/> removed.</summary>
    public IReadOnlyList<string> LeftoversRemoved { get; private set; } = [];

    /// <summary>
    /// Creates the folder if needed, removes the temporary files of writes cut short by a kill
    /// (<see cref="LeftoversRemoved"/>) and marks the folder when it is new or empty. Returns true
    /// when the folder is marked afterwards; a marker that cannot be written (a full or read-only
    /// disk) leaves it unmarked, with the reason in <see cref="MarkerFailure"/>.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be created or listed.</exception>
    public bool Prepare()
    {
        Directory.CreateDirectory(Path);
        LeftoversRemoved = AtomicFile.RemoveLeftovers(Path);
        if (IsMarked)
        {
            return true;
        }
        if (Directory.EnumerateFileSystemEntries(Path).Any())
        {
            return false;
        }
        try
        {
            WriteMarker();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk: the game still runs on what it can read, and every save
            // that fails says so; only the debug reset loses its permission to empty the folder.
            MarkerFailure = ex.Message;
            return false;
        }
        return true;
    }

    /// <summary>Why the last <see cref="Prepare"/> could not write the marker of a new folder, or null.</summary>
    public string? MarkerFailure { get; private set; }

    /// <summary>
    /// Deletes every file and folder in the data directory except the marker, then writes the
    /// marker again. Refuses (and deletes nothing) when the folder has no marker.
    /// </summary>
    /// <returns>Null when emptied, else the reason it refused.</returns>
    public string? Empty()
    {
        if (!Directory.Exists(Path))
        {
            Directory.CreateDirectory(Path);
            WriteMarker();
            return null;
        }
        if (!IsMarked)
        {
            return $"Refusing to empty '{Path}': it has no {MarkerFileName} marker, so it may hold files that are not the game's.";
        }
        foreach (string entry in Directory.EnumerateFileSystemEntries(Path).ToArray())
        {
            if (System.IO.Path.GetFileName(entry) == MarkerFileName)
            {
                continue;
            }
            if (Directory.Exists(entry) && !File.GetAttributes(entry).HasFlag(FileAttributes.ReparsePoint))
            {
                Directory.Delete(entry, recursive: true);
            }
            else
            {
                // Files and links alike: a link is removed, never followed.
                File.Delete(entry);
            }
        }
        WriteMarker();
        return null;
    }

    private void WriteMarker() => File.WriteAllText(System.IO.Path.Combine(Path, MarkerFileName), MarkerText);
}
