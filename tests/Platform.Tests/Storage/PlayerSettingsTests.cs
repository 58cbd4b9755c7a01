/*
 * Checks how PlayerSettings loads from and saves to the "player" section of the settings file, and
 * when it raises Changed. The file tests put JSON on disk, load it through SettingsFile.Load and
 * then PlayerSettings.Load, and may change properties and call Save, which returns null on success
 * and a message on failure. Results of a save are read from disk again, because the object in
 * memory would only repeat what was set on it.
 */
using System.Text.Json;
using Snowdrift.Platform.Storage;

namespace Snowdrift.Tests.Platform.Storage;

public sealed class PlayerSettingsTests : IDisposable
{
    // The settings file as the build before the player settings wrote it: sections of its own only.
    private const string OlderFile = """
        {
          // written by hand, as the README shows
          "device": { "runtimeType": "Android", "androidApiLevel": 30 },
          "backend": { "eventUrlProd": "https://events.example.com/v1", "applicationId": "com.orvane.snowdriftdash" },
        }
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("player-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, SettingsFile.FileName);

    [Fact]
    public void Saved_settings_load_again_and_every_other_section_is_kept()
    {
        // This file has a comment, a trailing comma and no "player" section, so loading must
        // accept the first two and Save must add the third.
        File.WriteAllText(FilePath, OlderFile);
        PlayerSettings settings = PlayerSettings.Load(SettingsFile.Load(_folder));
        settings.MusicVolume = 0.25f;
        // Zero is a valid volume and has to come back as 0.
        settings.EffectsVolume = 0f;
        settings.FullScreen = true;
        settings.Guides = true;

        Assert.Null(settings.Save());
        SettingsFile reread = SettingsFile.Load(_folder);
        PlayerSettings loaded = PlayerSettings.Load(reread);

        Assert.Equal((0.25f, 0f, true, true), (loaded.MusicVolume, loaded.EffectsVolume, loaded.FullScreen, loaded.Guides));
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        // JsonDocument.Parse rejects comments and trailing commas by default, so the saved file
        // has to be strict JSON even though the loaded one was not.
        Assert.Equal(30, doc.RootElement.GetProperty("device").GetProperty("androidApiLevel").GetInt32());
        Assert.Equal("https://events.example.com/v1", doc.RootElement.GetProperty("backend").GetProperty("eventUrlProd").GetString());
        Assert.Equal([FilePath], Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_file_of_an_older_build_loads_with_the_defaults_and_a_missing_file_is_created_with_its_folder()
    {
        File.WriteAllText(FilePath, OlderFile);

        // Both callbacks fail the test when called: a missing "player" section is neither an error
        // nor worth a warning.
        PlayerSettings older = PlayerSettings.Load(SettingsFile.Load(_folder, error => Assert.Fail(error)), warning => Assert.Fail(warning));

        Assert.Equal((PlayerSettings.DefaultMusicVolume, PlayerSettings.DefaultEffectsVolume, false, false),
            (older.MusicVolume, older.EffectsVolume, older.FullScreen, older.Guides));

        // Neither of the two folder levels exists yet; loading must cope with that, and both must
        // be there once Save has returned.
        string nested = Path.Combine(_folder, "new", "config");
        PlayerSettings fresh = PlayerSettings.Load(SettingsFile.Load(nested));
        fresh.Guides = true;
        Assert.Null(fresh.Save());
        Assert.True(PlayerSettings.Load(SettingsFile.Load(nested)).Guides);
    }

    /// <summary>
    /// A number out of range is clamped silently (3 to 1, -1 to 0) and a missing one takes its
    /// default. A value of the wrong type, or an array in place of the object, costs the whole
    /// section and gives one warning.
    /// </summary>
    [Theory]
    [InlineData("""{"musicVolume": 3, "effectsVolume": -1}""", 1f, 0f, null)]
    [InlineData("""{"musicVolume": 0.5}""", 0.5f, PlayerSettings.DefaultEffectsVolume, null)]
    [InlineData("""{"musicVolume": "loud"}""", PlayerSettings.DefaultMusicVolume, PlayerSettings.DefaultEffectsVolume, "section \"player\" is not valid")]
    [InlineData("""[1, 2]""", PlayerSettings.DefaultMusicVolume, PlayerSettings.DefaultEffectsVolume, "section \"player\" is not valid")]
    public void Values_out_of_range_are_clamped_and_a_section_of_the_wrong_shape_gives_the_defaults_with_a_warning(string section, float music, float effects, string? warning)
    {
        // With two dollar signs only double braces interpolate, so the outer single braces are
        // literal JSON, as in {"player": {"musicVolume": 0.5}}.
        File.WriteAllText(FilePath, $$"""{"player": {{section}}}""");
        var warnings = new List<string>();

        PlayerSettings settings = PlayerSettings.Load(SettingsFile.Load(_folder), warnings.Add);

        Assert.Equal(music, settings.MusicVolume);
        Assert.Equal(effects, settings.EffectsVolume);
        if (warning is null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            Assert.Contains(warning, Assert.Single(warnings), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_file_that_stopped_being_an_object_is_not_overwritten()
    {
        // There is no file at load time; it turns into an array before the save. Save must
        // therefore look at what is on disk now and not rely on what was loaded.
        PlayerSettings settings = PlayerSettings.Load(SettingsFile.Load(_folder));
        File.WriteAllText(FilePath, "[\"someone else's\"]");
        settings.MusicVolume = 0.1f;

        string? failure = settings.Save();

        Assert.NotNull(failure);
        Assert.Equal("[\"someone else's\"]", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Changed_is_raised_once_per_real_change_and_volumes_are_clamped()
    {
        var settings = new PlayerSettings();
        int changes = 0;
        settings.Changed += _ => changes++;

        // Clamped to 1, this is the first change; setting 1 next changes nothing and must stay
        // silent.
        settings.MusicVolume = 2f;
        settings.MusicVolume = 1f;
        // NaN fits no range, so the volume keeps its default and Changed is not raised.
        settings.EffectsVolume = float.NaN;
        settings.FullScreen = false;
        settings.Guides = true;

        Assert.Equal(1f, settings.MusicVolume);
        Assert.Equal(PlayerSettings.DefaultEffectsVolume, settings.EffectsVolume);
        // The two changes are the music volume going to 1 and Guides going to true.
        Assert.Equal(2, changes);
    }
}
