/*
 * Checks that AtomicFile replaces a file whole, or fails and leaves the folder as it was. Each
 * test has its own temporary folder, deleted by Dispose, and compares exact bytes, the folder's
 * entries or both.
 */
using Snowdrift.Platform.Storage;

namespace Snowdrift.Tests.Platform.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("atomic-file-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_shorter_content_replaces_a_longer_one_whole_and_leaves_no_temporary_file()
    {
        string path = Path.Combine(_folder, "drift_roll_data.data");
        // The longer text goes first: overwriting in place without truncating would leave its tail
        // after the two new bytes.
        AtomicFile.WriteAllText(path, "{\"coins\":1234567890,\"level\":12}");

        AtomicFile.WriteAllText(path, "{}");

        Assert.Equal("{}"u8.ToArray(), File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    [Fact]
    public void Text_is_written_as_UTF8_without_a_byte_order_mark()
    {
        string path = Path.Combine(_folder, "text.data");

        // The two characters take 2 and 4 bytes, so the file has 6; a byte order mark would make
        // it 9.
        AtomicFile.WriteAllText(path, "é😀");

        Assert.Equal("é😀"u8.ToArray(), File.ReadAllBytes(path));
    }

    [Fact]
    public void A_write_into_a_missing_folder_fails_and_creates_nothing()
    {
        string path = Path.Combine(_folder, "missing", "file.dat");

        Assert.Throws<DirectoryNotFoundException>(() => AtomicFile.WriteAllBytes(path, [1, 2, 3]));
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public void A_write_that_cannot_replace_its_target_keeps_the_target_and_removes_the_temporary_file()
    {
        string path = Path.Combine(_folder, "taken");
        // A folder with a file in it stands at the target path, so no file can take its place.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, [1, 2, 3]));

        Assert.Equal([path], Directory.GetFileSystemEntries(_folder));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside.txt")));
    }
}
