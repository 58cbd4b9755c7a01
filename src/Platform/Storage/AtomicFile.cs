using System.Buffers;
using System.Text;

namespace Snowdrift.Platform.Storage;

/// <summary>
/// Replaces a file's whole content so that readers (and the next start after a crash) see
/// either the old content or the new one, never a truncated mix.
/// </summary>
/// <remarks>
/// The bytes go to a hidden temporary file in the same folder, are flushed to the disk, and the
/// temporary file is then renamed over the target. On failure the temporary file is removed and
/// the target is left as it was; the exception reaches the caller. Synchronous; safe to call
/// from any thread for different files.
/// </remarks>
public static class AtomicFile
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Creates or replaces <paramref name="path"/> with <paramref name="bytes"/>.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath)
            ?? throw new ArgumentException($"The path {path} names no file inside a folder.", nameof(path));
        string temporary = Path.Combine(folder, NewTemporaryName(Path.GetFileName(fullPath)));
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Creates or replaces <paramref name="path"/> with <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] rented = ArrayPool<byte>.Shared.Rent(s_utf8.GetMaxByteCount(text.Length));
        try
        {
            int length = s_utf8.GetBytes(text, rented);
            WriteAllBytes(path, rented.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>A new name for the hidden temporary file of a write to <paramref name="fileName"/>.</summary>
    public static string NewTemporaryName(string fileName) => $".{fileName}.{Path.GetRandomFileName()}.tmp";

    /// <summary>
    /// True for the name of a temporary file this class writes ("<c>.NAME.xxxxxxxx.xxx.tmp</c>"):
    /// one that is still there was left by a write cut short (the process killed between the
    /// create and the rename).
    /// </summary>
    public static bool IsTemporaryName(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        // A random file name is eight and three lower-case letters or digits.
        const int RandomPart = 1 + 8 + 1 + 3;
        const string Suffix = ".tmp";
        if (fileName.Length < 1 + 1 + RandomPart + Suffix.Length || fileName[0] != '.' || !fileName.EndsWith(Suffix, StringComparison.Ordinal))
        {
            return false;
        }
        ReadOnlySpan<char> random = fileName.AsSpan(fileName.Length - Suffix.Length - RandomPart, RandomPart);
        for (int i = 0; i < random.Length; i++)
        {
            bool dot = i is 0 or 9;
            char c = random[i];
            if (dot ? c != '.' : !(char.IsAsciiDigit(c) || char.IsAsciiLetterLower(c)))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Removes the temporary files that writes cut short left in <paramref name="folder"/> (not
    /// its subfolders). Call it at start, before anything writes there. Returns the names removed;
    /// one that cannot be removed is skipped.
    /// </summary>
    public static IReadOnlyList<string> RemoveLeftovers(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (!Directory.Exists(folder))
        {
            return [];
        }
        var removed = new List<string>();
        foreach (string file in Directory.EnumerateFiles(folder, ".*.tmp"))
        {
            string name = Path.GetFileName(file);
            if (IsTemporaryName(name) && TryDelete(file))
            {
                removed.Add(name);
            }
        }
        return removed;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            // The original failure matters more than a stray temporary file.
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
