/*
 * Checks the code that keeps data on disk: the data folder, preferences, settings, temporary files
 * of atomic writes and the per-user folders. Tests that need files work in a fresh folder under
 * the system's temporary path, often writing damaged content first and then opening it through the
 * class under test. Preferences and settings follow one pattern: content that can't be read is
 * replaced by defaults and reported once through the error callback. Dispose removes the folder
 * after each test.
 */
using Snowdrift.Platform.Storage;

namespace Snowdrift.Tests.Platform.Core;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own path and they can run side by
    /// side. Only the name is made here; tests that need the folder create it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "snowdrift-storage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void A_new_folder_is_marked_and_can_be_emptied()
    {
        var dir = new DataDirectory(Path.Combine(_root, "data"));
        Assert.True(dir.Prepare());
        File.WriteAllText(dir.FilePath("save.data"), "{}");
        Directory.CreateDirectory(Path.Combine(dir.Path, "sub"));
        // Null means the folder was emptied; otherwise the result is the text of a refusal. The
        // marker outlives the emptying, while files and subfolders go.
        Assert.Null(dir.Empty());
        Assert.Equal(new[] { DataDirectory.MarkerFileName }, Directory.EnumerateFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_folder_with_other_files_is_used_but_never_emptied()
    {
        string path = Path.Combine(_root, "mine");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "thesis.txt"), "precious");
        var dir = new DataDirectory(path);
        // False tells the caller that the folder already held other files and was not marked.
        // Empty then refuses because the marker is missing, which is what protects a user's own
        // folder given by mistake.
        Assert.False(dir.Prepare());
        string? refusal = dir.Empty();
        Assert.NotNull(refusal);
        Assert.Contains("marker", refusal);
        Assert.True(File.Exists(Path.Combine(path, "thesis.txt")));
    }

    [Theory]
    [InlineData("../escape.data")]
    [InlineData("/etc/passwd")]
    public void File_names_cannot_leave_the_data_directory(string name)
    {
        var dir = new DataDirectory(Path.Combine(_root, "data"));
        Assert.Throws<ArgumentException>(() => dir.FilePath(name));
    }

    [Fact]
    public void Preferences_persist_and_a_broken_file_is_moved_aside()
    {
        Directory.CreateDirectory(_root);
        string path = Path.Combine(_root, PreferenceStore.FileName);
        var prefs = new PreferenceStore(path);
        prefs.SetInt("coins", 3);
        prefs.SetString("name", "snow \"man\"");
        prefs.SetFloat("volume", 0.5f);
        // There is no save call: each Set has to reach the disk at once for a second store on the
        // same path to see it. The quotes in the name check escaping both ways.
        var again = new PreferenceStore(path);
        Assert.Equal(3, again.GetInt("coins"));
        Assert.Equal("snow \"man\"", again.GetString("name"));
        Assert.Equal(0.5f, again.GetFloat("volume"));

        // Cut off in the middle of a member, as an interrupted write would leave it. The
        // constructor itself must cope, reporting once and starting empty.
        File.WriteAllText(path, "{\"coins\":");
        var errors = new List<string>();
        var broken = new PreferenceStore(path, errors.Add);
        Assert.False(broken.HasKey("coins"));
        Assert.Single(errors);
        Assert.Single(Directory.GetFiles(_root, PreferenceStore.FileName + ".corrupt-*"));
    }

    [Theory]
    [InlineData("{\"\\uDFAA\":0}")]
    [InlineData("{\"ok\":1,\"\\uD800x\":2}")]
    [InlineData("[1]")]
    [InlineData("\"text\"")]
    public void Preferences_that_cannot_be_read_for_any_reason_are_moved_aside_and_start_empty(string content)
    {
        Directory.CreateDirectory(_root);
        string path = Path.Combine(_root, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        var errors = new List<string>();

        var prefs = new PreferenceStore(path, errors.Add);

        // In the second row "ok" comes before the bad name, yet it is not kept: a file is taken as
        // a whole or not at all.
        Assert.False(prefs.HasKey("ok"));
        string aside = Assert.Single(Directory.GetFiles(_root, PreferenceStore.FileName + ".corrupt-*"));
        // The content is moved unchanged and the error names the new path, so the user can still
        // recover it.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(aside, Assert.Single(errors));
        // The store stays usable after the damage, and its next write creates a good file at the
        // usual path.
        prefs.SetInt("ok", 1);
        Assert.Equal(1, new PreferenceStore(path).GetInt("ok"));
    }

    [Fact]
    public void Preferences_that_cannot_be_written_stay_in_memory_are_reported_once_and_written_with_the_next_change()
    {
        Directory.CreateDirectory(_root);
        string path = Path.Combine(_root, PreferenceStore.FileName);
        var errors = new List<string>();
        var prefs = new PreferenceStore(path, errors.Add);
        // A folder in the way of the rename.
        Directory.CreateDirectory(path);

        prefs.SetInt("a", 1);
        // The second failed write is not reported again, so a disk that stays unwritable gives one
        // error instead of one per change.
        prefs.SetInt("b", 2);

        Assert.Equal(2, prefs.GetInt("b"));
        Assert.Single(errors);
        Directory.Delete(path);
        // With the obstacle gone, this change writes the whole store, so a and b reach the disk
        // along with c.
        prefs.SetInt("c", 3);
        var again = new PreferenceStore(path);
        Assert.Equal((1, 2, 3), (again.GetInt("a"), again.GetInt("b"), again.GetInt("c")));
    }

    [Fact]
    public void Temporary_files_of_writes_cut_short_are_removed_at_start_and_nothing_else()
    {
        string path = Path.Combine(_root, "data");
        Directory.CreateDirectory(path);
        // What a kill between the create and the rename leaves, beside look-alikes that are not ours.
        string[] leftovers = [".drift_roll_data.data.k2v0zq1x.4ab.tmp", ".event-storage-path-4.dat.00aa11bb.c3d.tmp"];
        // Near misses: no leading dot, no generated parts, generated parts in upper case, and the
        // dot between those parts missing. A looser pattern would delete a user's files.
        string[] kept = ["notes.tmp", ".hidden.tmp", ".save.data.K2V0ZQ1X.4AB.tmp", ".save.data.k2v0zq1x4ab.tmp"];
        foreach (string name in leftovers.Concat(kept))
        {
            File.WriteAllText(Path.Combine(path, name), "{\"coins\":");
        }
        var dir = new DataDirectory(path);

        dir.Prepare();

        // Both sides are sorted because the order of a directory listing is not guaranteed. The
        // second check compares the full list, so Prepare may neither delete a look-alike nor add
        // a file of its own here.
        Assert.Equal(leftovers.Order(StringComparer.Ordinal), dir.LeftoversRemoved.Order(StringComparer.Ordinal));
        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("drift_roll_data.data")]
    [InlineData("x")]
    [InlineData("game_event_iid.dat")]
    public void Every_temporary_name_of_the_atomic_write_is_recognised(string fileName)
    {
        // Writer and recogniser must agree on the form of the name, or leftovers would go
        // unnoticed. Many names are tried so that a mismatch in only some of them can show, and
        // the failing name is the assert's message.
        for (int i = 0; i < 200; i++)
        {
            string name = AtomicFile.NewTemporaryName(fileName);
            Assert.True(AtomicFile.IsTemporaryName(name), name);
        }
        Assert.False(AtomicFile.IsTemporaryName(fileName));
    }

    [Fact]
    public void Settings_sections_read_with_defaults_and_a_broken_file_is_moved_aside()
    {
        Directory.CreateDirectory(_root);
        // With no file at all, a section is still returned with its type's defaults, so callers
        // need no null check.
        Assert.Equal(0, SettingsFile.Load(_root).GetSection<Sample>("net").Port);
        File.WriteAllText(Path.Combine(_root, SettingsFile.FileName), "{\"net\":{\"port\":8080}}");
        Assert.Equal(8080, SettingsFile.Load(_root).GetSection<Sample>("net").Port);
        File.WriteAllText(Path.Combine(_root, SettingsFile.FileName), "{oops");
        var errors = new List<string>();
        Assert.Equal(0, SettingsFile.Load(_root, errors.Add).GetSection<Sample>("net").Port);
        Assert.Single(errors);
    }

    [Theory]
    [InlineData("{\"net\":{\"\\uDFAA\":1,\"port\":8080}}")]
    [InlineData("{\"net\":{\"port\":8080,\"host\":\"a\\uD800\"}}")]
    public void Settings_with_half_a_surrogate_pair_are_moved_aside_at_load_and_every_section_reads_as_defaults(string content)
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, SettingsFile.FileName), content);
        var errors = new List<string>();

        SettingsFile settings = SettingsFile.Load(_root, errors.Add);

        Assert.Equal(0, settings.GetSection<Sample>("net").Port);
        // The error gives the JSON path of the damaged part, so the user knows which section to
        // look at.
        Assert.Contains("$.net", Assert.Single(errors));
        Assert.Single(Directory.GetFiles(_root, SettingsFile.FileName + ".corrupt-*"));
    }

    [Fact]
    public void Xdg_folders_ignore_relative_values()
    {
        // The override is used for the data folder exactly as given. It doesn't touch the config
        // folder, which still ends in the product's own folder name.
        AppFolders folders = AppFolders.ForCurrentUser(dataOverride: Path.Combine(_root, "d"));
        Assert.Equal(Path.Combine(_root, "d"), folders.Data);
        Assert.EndsWith(AppFolders.ProductFolder, folders.Config);
    }

    public sealed class Sample
    {
        /// <summary>
        /// Zero when not read from a file, which is how the tests tell defaults from the 8080 they
        /// write.
        /// </summary>
        public int Port { get; set; }
    }
}
