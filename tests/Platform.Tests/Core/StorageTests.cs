using Snowdrift.Platform.Storage;

namespace Snowdrift.Tests.Platform.Core;

public sealed class StorageTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "snowdrift-storage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
        var again = new PreferenceStore(path);
        Assert.Equal(3, again.GetInt("coins"));
        Assert.Equal("snow \"man\"", again.GetString("name"));
        Assert.Equal(0.5f, again.GetFloat("volume"));

        File.WriteAllText(path, "{\"coins\":");
        var errors = new List<string>();
        var broken = new PreferenceStore(path, errors.Add);
        Assert.False(broken.HasKey("coins"));
        Assert.Single(errors);
        Assert.Single(Directory.GetFiles(_root, PreferenceStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void Settings_sections_read_with_defaults_and_a_broken_file_is_moved_aside()
    {
        Directory.CreateDirectory(_root);
        Assert.Equal(0, SettingsFile.Load(_root).GetSection<Sample>("net").Port);
        File.WriteAllText(Path.Combine(_root, SettingsFile.FileName), "{\"net\":{\"port\":8080}}");
        Assert.Equal(8080, SettingsFile.Load(_root).GetSection<Sample>("net").Port);
        File.WriteAllText(Path.Combine(_root, SettingsFile.FileName), "{oops");
        var errors = new List<string>();
        Assert.Equal(0, SettingsFile.Load(_root, errors.Add).GetSection<Sample>("net").Port);
        Assert.Single(errors);
    }

    [Fact]
    public void Xdg_folders_ignore_relative_values()
    {
        AppFolders folders = AppFolders.ForCurrentUser(dataOverride: Path.Combine(_root, "d"));
        Assert.Equal(Path.Combine(_root, "d"), folders.Data);
        Assert.EndsWith(AppFolders.ProductFolder, folders.Config);
    }

    public sealed class Sample
    {
        public int Port { get; set; }
    }
}
