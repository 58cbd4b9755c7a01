/*
 * Checks how InstallationIdProvider stores, reads and replaces the installation id, using real
 * files in the data directory of a headless engine. Each test arranges the id file (absent, copied
 * from a fixture, damaged, or impossible to create), asks a provider for the id, then inspects the
 * disk and the log. A second provider on the same engine usually repeats the question, to show
 * that the answer does not depend on one instance. Dispose stops the host and removes its folders
 * after each test.
 */
using System.Text;
using System.Text.RegularExpressions;
using Orvane.Kit.BaseKit.Devices;
using Snowdrift.Platform.Hosting;

namespace Snowdrift.Tests.BaseKit.Devices;

public sealed partial class InstallationIdProviderTests : IDisposable
{
    /// <summary>
    /// Must equal the id stored inside installation-id.dat; change the two together.
    /// </summary>
    private const string FixtureId = "0c9d4e2a-7b31-4f6e-a8d5-19e2c3b47f60";

    private readonly HeadlessHost _host = new();

    private string DataDir => _host.Engine.DataDirectory.Path;

    private string IdFile => Path.Combine(DataDir, "game_event_iid.dat");

    /// <summary>
    /// Deletes the parent of the engine's data folder, not just the folder itself, so the host must
    /// have that parent to itself. The host is disposed first so that the engine has ended before
    /// its files go.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        string root = Path.GetDirectoryName(_host.Engine.Folders.Data)!;
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_file_lives_in_the_data_directory()
    {
        Assert.Equal(IdFile, InstallationIdProvider.InstallationIdFilePath(_host.Engine));
    }

    [Fact]
    public void The_first_start_writes_a_new_v4_id_in_the_reference_layout_and_later_providers_read_it()
    {
        string id = new InstallationIdProvider(_host.Engine).GetInstallationId();

        Assert.Matches(V4Uuid(), id);
        byte[] expected = File.ReadAllBytes(SharedFixtures.Nrbf("installation-id.dat"));
        // The fixture serves as a template: its id characters start at offset 23, and both ids are
        // 36 characters long, so the length byte at offset 22 stays right and only the characters
        // differ.
        Encoding.UTF8.GetBytes(id).CopyTo(expected, 23);
        Assert.Equal(expected, File.ReadAllBytes(IdFile));
        Assert.Equal(id, new InstallationIdProvider(_host.Engine).GetInstallationId());
        // Exactly one file may remain, so a temporary file left over from writing would fail here.
        Assert.Equal([IdFile], Directory.GetFiles(DataDir));
    }

    [Fact]
    public void The_reference_file_is_read_as_its_id_and_left_as_it_is()
    {
        Directory.CreateDirectory(DataDir);
        File.Copy(SharedFixtures.Nrbf("installation-id.dat"), IdFile);

        Assert.Equal(FixtureId, new InstallationIdProvider(_host.Engine).GetInstallationId());
        Assert.Equal(File.ReadAllBytes(SharedFixtures.Nrbf("installation-id.dat")), File.ReadAllBytes(IdFile));
    }

    private static byte[] Unreadable(string what)
    {
        byte[] reference = File.ReadAllBytes(SharedFixtures.Nrbf("installation-id.dat"));
        // With the 36 characters starting at offset 23, a cut at 40 bytes keeps only 17 of them.
        // The lengths hold seven bits per byte, low bits first: FF FF FF 07 gives 16,777,215, FF
        // FF FF FF 0F gives -1, and six FF bytes exceed the five that a 32-bit value can take.
        return what switch
        {
            "empty" => [],
            "cut short" => reference[..40],
            "a text file" => Encoding.UTF8.GetBytes(FixtureId),
            "a stored list, not a text" => File.ReadAllBytes(SharedFixtures.Nrbf("event-storage-empty.dat")),
            "bytes after the end" => [.. reference, 0x0B],
            // The length before the text's characters: longer than the file, and one whose
            // seven-bit encoding never ends.
            "a string length past the end" => [.. reference[..22], 0xFF, 0xFF, 0xFF, 0x07, .. reference[23..]],
            "a string length that never ends" => [.. reference[..22], 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, .. reference[23..]],
            "a negative string length" => [.. reference[..22], 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, .. reference[23..]],
            _ => throw new ArgumentOutOfRangeException(nameof(what), what, null),
        };
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("cut short")]
    [InlineData("a text file")]
    [InlineData("a stored list, not a text")]
    [InlineData("bytes after the end")]
    [InlineData("a string length past the end")]
    [InlineData("a string length that never ends")]
    [InlineData("a negative string length")]
    public void An_unreadable_file_is_moved_aside_logged_and_replaced_by_a_new_id(string what)
    {
        byte[] content = Unreadable(what);
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(IdFile, content);

        string id = new InstallationIdProvider(_host.Engine).GetInstallationId();

        Assert.Matches(V4Uuid(), id);
        // This provider must find the replacement readable; otherwise a second file would be moved
        // aside and a second error logged, and the single-item checks below would fail.
        Assert.Equal(id, new InstallationIdProvider(_host.Engine).GetInstallationId());
        string aside = Assert.Single(Directory.GetFiles(DataDir, "game_event_iid.dat.corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Equal(1, _host.Engine.Log.ErrorCount);
        string error = Assert.Single(_host.LogLines.Entries, e => e.Severity == Snowdrift.Platform.Diagnostics.LogSeverity.Error).Message;
        Assert.Contains(IdFile, error);
        Assert.Contains(aside, error);
    }

    [Fact]
    public void An_id_that_cannot_be_written_is_logged_once_and_used_for_the_run()
    {
        // A file where the data directory should be: nothing can be created inside it.
        Directory.CreateDirectory(Path.GetDirectoryName(DataDir)!);
        File.WriteAllText(DataDir, "not a folder");

        string id = new InstallationIdProvider(_host.Engine).GetInstallationId();

        Assert.Matches(V4Uuid(), id);
        // Nothing could be stored, so the second provider can't get the id from disk; it has to
        // outlive the first instance in some other way.
        Assert.Equal(id, new InstallationIdProvider(_host.Engine).GetInstallationId());
        string error = Assert.Single(_host.LogLines.Entries, e => e.Severity == Snowdrift.Platform.Diagnostics.LogSeverity.Error).Message;
        Assert.Contains(IdFile, error);
        Assert.Equal("not a folder", File.ReadAllText(DataDir));
    }

    /// <summary>
    /// Version 4 shows in the third group's leading 4 and the fourth group's leading 8, 9, a or b.
    /// Upper-case digits do not match.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$")]
    private static partial Regex V4Uuid();
}
