using Snowdrift.Platform.Storage;

namespace Snowdrift.Platform.Serialization;

/// <summary>
/// The platform's object-graph files: the installation id (one text alone) and stored lists of
/// field maps, written in the binary object-graph format byte for byte as the platform
/// serializer writes them, and read back with the safe decoder.
/// </summary>
/// <remarks>
/// Writes build the whole file in memory first and then replace the file through a temporary
/// file and a rename, so a refused value or a crash never leaves a truncated file. Reads refuse
/// anything but the expected graph with an <see cref="InvalidDataException"/> naming the file;
/// a missing file and other I/O failures surface as their usual <see cref="IOException"/>s.
/// Not thread-safe (the writer's buffer is reused); use from one thread.
/// </remarks>
public sealed class ObjectGraphSerializer
{
    private readonly NrbfWriter _writer = new();

    /// <summary>Reads a file that holds one text alone.</summary>
    /// <exception cref="InvalidDataException">The file holds anything else.</exception>
    public string ReadStringFile(string path)
    {
        using var stream = new MemoryStream(File.ReadAllBytes(path), writable: false);
        try
        {
            return NrbfReader.ReadSingleString(stream);
        }
        catch (InvalidDataException exception)
        {
            throw new InvalidDataException($"{path}: {exception.Message}", exception);
        }
    }

    /// <summary>Creates or replaces a file holding <paramref name="value"/> alone.</summary>
    public void WriteStringFile(string path, string value)
    {
        ArgumentNullException.ThrowIfNull(path);
        AtomicFile.WriteAllBytes(path, _writer.WriteSingleString(value).Span);
    }

    /// <summary>Reads a file that holds a stored list of items of <paramref name="itemClass"/>.</summary>
    /// <param name="path">The file.</param>
    /// <param name="itemClass">The class of the items.</param>
    /// <param name="maxSlots">The longest backing array accepted (see <see cref="NrbfReader.ReadFieldMapList"/>).</param>
    /// <exception cref="InvalidDataException">The file holds anything else.</exception>
    public NrbfFieldMapList ReadFieldMapListFile(string path, NrbfClassName itemClass, int maxSlots = int.MaxValue)
    {
        using var stream = new MemoryStream(File.ReadAllBytes(path), writable: false);
        try
        {
            return NrbfReader.ReadFieldMapList(stream, itemClass, maxSlots);
        }
        catch (InvalidDataException exception)
        {
            throw new InvalidDataException($"{path}: {exception.Message}", exception);
        }
    }

    /// <summary>Creates or replaces a file holding <paramref name="list"/>.</summary>
    /// <exception cref="ArgumentException">The list holds something the format cannot (see <see cref="NrbfWriter.WriteFieldMapList"/>); the file is untouched.</exception>
    public void WriteFieldMapListFile(string path, NrbfFieldMapList list)
    {
        ArgumentNullException.ThrowIfNull(path);
        AtomicFile.WriteAllBytes(path, _writer.WriteFieldMapList(list).Span);
    }
}
