/*
 * Checks a key/value store that loads one JSON file when constructed, holds the values in memory
 * and writes them back only when SaveData is called. Most tests follow the same path: build a
 * manager on the test engine's data directory, change values, save, then compare the exact file
 * text or read it with a second manager. The later tests cover failures, where a broken file is
 * renamed and replaced by an empty state, and a failed save leaves the previous file in place.
 * File text is compared character for character, so key order, number format and escaping are all
 * part of the contract.
 */
using System.Text;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Storage;

namespace Snowdrift.Tests.Template.Services;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. That matters here because
/// LoggerPrefs.LogTagsToDisplay is static and one test changes it.
/// </summary>
[Collection(TemplateStatics.Name)]
public sealed class DataManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test has its own engine.
    /// Tests reuse names such as drift_roll_data and depend on starting without a file of that
    /// name.
    /// </summary>
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private string FileText(string name) => File.ReadAllText(_engine.DataFile(name + ".data"), Encoding.UTF8);

    [Fact]
    public void The_file_is_named_after_the_manager_inside_the_data_directory()
    {
        var manager = new DataManagerImpl("haptics_data", _engine.Engine);

        Assert.Equal(Path.Combine(_engine.DataDir, "haptics_data.data"), manager.Path);
        // A name that would lead out of the data directory is refused in the constructor, before a
        // file is touched.
        Assert.Throws<ArgumentException>(() => new DataManagerImpl("../outside", _engine.Engine));
    }

    [Fact]
    public void A_manager_without_a_file_is_empty_and_saves_an_empty_object()
    {
        var manager = new DataManagerImpl("drift_roll_data", _engine.Engine);

        Assert.False(manager.HasData("Currency_drift_roll_coins_value"));
        // Constructing a manager does not create its file; only SaveData does, and an empty map is
        // still written, as "{}".
        Assert.False(File.Exists(manager.Path));
        manager.SaveData();
        Assert.Equal("{}", FileText("drift_roll_data"));
    }

    [Fact]
    public void Replacing_keeps_the_first_position_and_a_removed_key_comes_back_last()
    {
        var manager = new DataManagerImpl("order", _engine.Engine);
        manager.SetData("a", 1);
        manager.SetData("b", true);
        // Setting an existing key changes the value in place, so "a" stays ahead of "b".
        manager.SetData("a", 2);
        manager.SaveData();
        Assert.Equal("{\"a\":2,\"b\":true}", FileText("order"));

        manager.SetData("c", "x");
        // Removal gives up the position, so setting "a" again appends it after "c".
        manager.RemoveData("a");
        manager.SetData("a", 3);
        manager.SaveData();
        Assert.Equal("{\"b\":true,\"c\":\"x\",\"a\":3}", FileText("order"));
    }

    /// <summary>
    /// Short text is used when it reads back to the same float, otherwise nine digits: 0.1 stays
    /// "0.1", but 1/3 becomes "0.333333343". That is not the shortest possible text, since
    /// 0.33333334 would read back too. Whole numbers get ".0" so that they load as a floating-point
    /// value and not as an integer, and very small or large ones use an exponent.
    /// </summary>
    [Theory]
    [InlineData(3f, "3.0")]
    [InlineData(0f, "0.0")]
    [InlineData(1f / 3f, "0.333333343")]
    [InlineData(0.1f, "0.1")]
    [InlineData(81.25f, "81.25")]
    [InlineData(1e-6f, "1E-06")]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(1e-4f, "0.0001")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(-0.7f, "-0.7")]
    [InlineData(1234567f, "1234567.0")]
    [InlineData(16777216f, "16777216.0")]
    [InlineData(1e10f, "1E+10")]
    [InlineData(-3.4028235E+38f, "-3.40282347E+38")]
    public void A_32_bit_float_is_written_with_as_few_digits_as_read_back_exactly(float value, string text)
    {
        var manager = new DataManagerImpl("floats", _engine.Engine);
        manager.SetData("f", value);
        manager.SaveData();

        Assert.Equal("{\"f\":" + text + "}", FileText("floats"));
        object back = new DataManagerImpl("floats", _engine.Engine).GetData("f");
        // The file does not record that the value was 32 bits wide, so it loads as a double, and
        // narrowing it must give the exact float that was set.
        Assert.IsType<double>(back);
        Assert.Equal(value, (float)(double)back);
    }

    /// <summary>
    /// Fifteen digits are tried first and seventeen used when those lose something: 0.1 + 0.2 would
    /// shorten to 0.3, a different double, so it is written as 0.30000000000000004. The exponent
    /// form starts at 1e15, while the fifteen-digit 123456789012345 is still written out.
    /// </summary>
    [Theory]
    [InlineData(5.0, "5.0")]
    [InlineData(0.1, "0.1")]
    [InlineData(1.0 / 3.0, "0.33333333333333331")]
    [InlineData(0.1 + 0.2, "0.30000000000000004")]
    [InlineData(1e-7, "1E-07")]
    [InlineData(123456789012345.0, "123456789012345.0")]
    [InlineData(1e15, "1E+15")]
    [InlineData(-1e300, "-1E+300")]
    public void A_64_bit_float_follows_the_same_rule_with_15_and_17_digits(double value, string text)
    {
        var manager = new DataManagerImpl("doubles", _engine.Engine);
        manager.SetData("d", value);
        manager.SaveData();

        Assert.Equal("{\"d\":" + text + "}", FileText("doubles"));
        Assert.Equal(value, (double)new DataManagerImpl("doubles", _engine.Engine).GetData("d"));
    }

    [Theory]
    [InlineData("quote \" and backslash \\", "\"quote \\\" and backslash \\\\\"")]
    [InlineData("line\nbreak\ttab\r\b\f", "\"line\\nbreak\\ttab\\r\\b\\f\"")]
    [InlineData("\u0001\u001f", "\"\\u0001\\u001f\"")]
    [InlineData("Crème brûlée", "\"Crème brûlée\"")]
    [InlineData("snow \U0001F328 man \u2603", "\"snow \U0001F328 man \u2603\"")]
    [InlineData("a\u2028b\u2029c", "\"a\\u2028b\\u2029c\"")]
    [InlineData("", "\"\"")]
    public void Texts_are_escaped_by_our_own_table_and_read_back_equal(string value, string json)
    {
        var manager = new DataManagerImpl("texts", _engine.Engine);
        // The key contains quotes too, which shows that keys pass through the same escaping as
        // values.
        manager.SetData("key \"1\"", value);
        manager.SaveData();

        Assert.Equal("{\"key \\\"1\\\"\":" + json + "}", FileText("texts"));
        Assert.Equal(value, new DataManagerImpl("texts", _engine.Engine).GetData("key \"1\""));
    }

    [Fact]
    public void A_new_manager_on_the_same_folder_reads_what_the_first_saved()
    {
        var first = new DataManagerImpl("drift_roll_data", _engine.Engine);
        first.SetData("Currency_drift_roll_coins_value", 1200);
        first.SetData("Level_drift_roll_level", 4);
        first.SetData("big", long.MaxValue);
        first.SetData("time", 81.25f);
        first.SetData("on", false);
        first.SetData("name", "Snow");
        first.SaveData();
        string saved = FileText("drift_roll_data");

        var second = new DataManagerImpl("drift_roll_data", _engine.Engine);

        // Types widen on the way through the file: an int set by the first manager comes back as a
        // long, and a float as a double. Code that reads a value must therefore accept both the
        // type it set and the loaded one.
        Assert.Equal(1200L, second.GetData("Currency_drift_roll_coins_value"));
        Assert.Equal(4L, second.GetData("Level_drift_roll_level"));
        Assert.Equal(long.MaxValue, second.GetData("big"));
        Assert.Equal(81.25, second.GetData("time"));
        Assert.Equal(false, second.GetData("on"));
        Assert.Equal("Snow", second.GetData("name"));
        second.SaveData();
        // Loading and saving again without a change must reproduce the same text, including key
        // order and number format.
        Assert.Equal(saved, FileText("drift_roll_data"));
    }

    [Fact]
    public void A_json_null_in_the_file_counts_as_absent_and_is_kept()
    {
        Directory.CreateDirectory(_engine.DataDir);
        // Written by hand, because SetData refuses null and so cannot produce this file.
        File.WriteAllText(_engine.DataFile("nulls.data"), "{\"a\":null,\"b\":1}");

        var manager = new DataManagerImpl("nulls", _engine.Engine);

        Assert.False(manager.HasData("a"));
        Assert.Throws<KeyNotFoundException>(() => manager.GetData("a"));
        manager.SaveData();
        // HasData and GetData treat the null entry as missing, yet it keeps its place when saved,
        // so a load and save does not drop keys from the file.
        Assert.Equal("{\"a\":null,\"b\":1}", FileText("nulls"));
    }

    [Fact]
    public void Missing_keys_fail_with_the_manager_s_messages_and_change_nothing()
    {
        var manager = new DataManagerImpl("drift_roll_data", _engine.Engine);
        manager.SetData("a", 1);

        // The manager's name runs straight into "DataManager" without a space, and the wording is
        // compared exactly.
        Assert.Equal(
            "The drift_roll_dataDataManager does not contains this key. Use HasData() method before calling GetData()",
            Assert.Throws<KeyNotFoundException>(() => manager.GetData("b")).Message);
        Assert.Equal(
            "The drift_roll_dataDataManager does not contains this key",
            Assert.Throws<KeyNotFoundException>(() => manager.RemoveData("b")).Message);
        Assert.Equal(1, manager.GetData("a"));
    }

    /// <summary>
    /// Each row is one call with a null key or value. The test stores "a" = 1 first, so the row
    /// that sets "a" to null also shows that a refused call leaves the old value alone.
    /// </summary>
    public static TheoryData<Action<IDataManager>> NullArguments => new()
    {
        m => m.HasData(null!),
        m => m.GetData(null!),
        m => m.SetData(null!, 1),
        m => m.SetData("a", null!),
        m => m.RemoveData(null!),
    };

    [Theory]
    [MemberData(nameof(NullArguments))]
    public void A_missing_key_or_value_raises_the_precondition_error(Action<IDataManager> call)
    {
        var manager = new DataManagerImpl("nulls", _engine.Engine);
        manager.SetData("a", 1);

        // Assert.Throws accepts only the exact type, so a derived exception such as
        // ArgumentNullException would fail here.
        Assert.Equal("Object is null", Assert.Throws<Exception>(() => call(manager)).Message);
        Assert.Equal(1, manager.GetData("a"));
        Assert.Throws<Exception>(() => new DataManagerImpl(null!, _engine.Engine));
    }

    /// <summary>
    /// The second column is text the message has to contain. NaN and the infinities have no JSON
    /// number, while decimal and a plain object are types the manager does not write.
    /// </summary>
    public static TheoryData<object, string> Refused => new()
    {
        { float.NaN, "NaN" },
        { float.PositiveInfinity, "Infinity" },
        { double.NegativeInfinity, "Infinity" },
        { 1.5m, "System.Decimal" },
        { new object(), "System.Object" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_value_without_a_json_text_is_refused_naming_the_key_and_nothing_is_written(object value, string mentioned)
    {
        var manager = new DataManagerImpl("refused", _engine.Engine);
        manager.SetData("ok", 1);
        manager.SaveData();
        int notified = 0;
        manager.OnDataSet += (_, _) => notified++;

        // The refusal happens in SetData, before the value is stored or announced. A bad value is
        // thus reported where it was set, and the later SaveData still succeeds with the "ok"
        // entry alone.
        ArgumentException error = Assert.Throws<ArgumentException>(() => manager.SetData("speed", value));

        Assert.Contains("\"speed\"", error.Message);
        Assert.Contains(mentioned, error.Message);
        Assert.False(manager.HasData("speed"));
        Assert.Equal(0, notified);
        manager.SaveData();
        Assert.Equal("{\"ok\":1}", FileText("refused"));
    }

    [Fact]
    public void Subscribers_hear_every_set_even_of_the_same_value_and_nothing_else()
    {
        Directory.CreateDirectory(_engine.DataDir);
        File.WriteAllText(_engine.DataFile("events.data"), "{\"loaded\":1}");
        var manager = new DataManagerImpl("events", _engine.Engine);
        var heard = new List<(string, object)>();
        manager.OnDataSet += (k, v) => heard.Add((k, v));

        manager.SetData("a", 1);
        manager.SetData("a", 1);
        manager.RemoveData("a");
        manager.SaveData();
        manager.DeleteSave();

        // Two equal sets give two events. Removing, saving and deleting raise none, so a
        // subscriber cannot use this event to learn that a key is gone.
        Assert.Equal([("a", (object)1), ("a", 1)], heard);
    }

    [Fact]
    public void DeleteSave_keeps_the_map_so_the_next_save_writes_the_same_file()
    {
        // Shows the manager's log lines for this test only. The setting is static, so the finally
        // block has to put the list back or later tests would see extra lines.
        LoggerPrefs.LogTagsToDisplay = ["DataManager"];
        try
        {
            var manager = new DataManagerImpl("haptics_data", _engine.Engine);
            manager.SetData("haptics_on", true);
            manager.SaveData();

            // Only the file goes; the values stay in memory. Deleting a save is therefore not a
            // reset: the next SaveData brings the same content back.
            manager.DeleteSave();
            Assert.False(File.Exists(manager.Path));
            // With no file left, a second delete logs a line and does not throw.
            manager.DeleteSave();
            manager.SaveData();

            Assert.Equal("{\"haptics_on\":true}", FileText("haptics_data"));
            // Built only for its side effect: the constructor finds the file and logs the last
            // expected line.
            _ = new DataManagerImpl("haptics_data", _engine.Engine);
            Assert.Equal(
                [
                    $"<color=#18E6F1FF>[Orvane][DataManager] File saved at {manager.Path}</color>",
                    $"<color=#18E6F1FF>[Orvane][DataManager] File deleted at {manager.Path}</color>",
                    "<color=#18E6F1FF>[Orvane][DataManager] No save file to delete</color>",
                    $"<color=#18E6F1FF>[Orvane][DataManager] File saved at {manager.Path}</color>",
                    $"<color=#18E6F1FF>[Orvane][DataManager] File loaded at {manager.Path}</color>",
                ],
                _engine.Host.LogLines.Messages);
        }
        finally
        {
            LoggerPrefs.LogTagsToDisplay = [""];
        }
    }

    /// <summary>
    /// With the default tag list, lines tagged DataManager are filtered out. This holds only while
    /// other tests restore the list after changing it.
    /// </summary>
    [Fact]
    public void Under_the_initial_tag_list_the_manager_logs_nothing()
    {
        var manager = new DataManagerImpl("quiet", _engine.Engine);
        manager.SetData("a", 1);
        manager.SaveData();
        _ = new DataManagerImpl("quiet", _engine.Engine);
        manager.DeleteSave();

        Assert.Empty(_engine.Lines);
    }

    /// <summary>
    /// A file is accepted whole or not at all; even "{\"a\":1}x" loses its readable part. An empty
    /// file counts as broken, unlike a missing one. Nested objects and repeated keys are refused as
    /// well, and so is an integer beyond the range of a long, such as 99999999999999999999.
    /// </summary>
    [Theory]
    [InlineData("empty", "")]
    [InlineData("cut short", "{\"Currency_drift_roll_coins_value\":12")]
    [InlineData("not json", "coins=12")]
    [InlineData("an array", "[1,2]")]
    [InlineData("nested", "{\"a\":{\"b\":1}}")]
    [InlineData("trailing text", "{\"a\":1}x")]
    [InlineData("repeated key", "{\"a\":1,\"a\":2}")]
    [InlineData("integer too big", "{\"a\":99999999999999999999}")]
    public void A_file_that_cannot_be_parsed_is_moved_aside_logged_and_the_state_starts_clean(string what, string content)
    {
        Directory.CreateDirectory(_engine.DataDir);
        string path = _engine.DataFile("drift_roll_data.data");
        File.WriteAllText(path, content);

        var manager = new DataManagerImpl("drift_roll_data", _engine.Engine);

        Assert.False(manager.HasData("Currency_drift_roll_coins_value"), what);
        Assert.False(File.Exists(path));
        // The broken file is renamed, not deleted, so its content can still be recovered. The log
        // line names both paths.
        string aside = Assert.Single(Directory.GetFiles(_engine.DataDir, "drift_roll_data.data.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        string error = Assert.Single(_engine.Errors);
        Assert.Contains(path, error);
        Assert.Contains(aside, error);

        manager.SetData("Currency_drift_roll_coins_value", 100);
        manager.SaveData();
        Assert.Equal("{\"Currency_drift_roll_coins_value\":100}", FileText("drift_roll_data"));
        // Saving the new state writes to the normal path and must not touch the copy that was set
        // aside.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void Bytes_that_are_not_utf8_count_as_a_corrupt_file()
    {
        Directory.CreateDirectory(_engine.DataDir);
        // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue it. A lenient decoder
        // would put a replacement character there and the rest would parse as JSON, so the loader
        // has to decode strictly.
        File.WriteAllBytes(_engine.DataFile("bytes.data"), [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']);

        var manager = new DataManagerImpl("bytes", _engine.Engine);

        Assert.False(manager.HasData("a"));
        Assert.Single(Directory.GetFiles(_engine.DataDir, "bytes.data.corrupt-*"));
        Assert.Single(_engine.Errors);
    }

    [Fact]
    public void Saving_replaces_the_file_by_a_rename_so_an_open_reader_keeps_the_old_whole_content()
    {
        var manager = new DataManagerImpl("atomic", _engine.Engine);
        manager.SetData("coins", 1);
        manager.SaveData();

        // Sharing for write and delete lets the save replace the file on Windows while this reader
        // has it open.
        using (var before = new FileStream(manager.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            manager.SetData("coins", 22222);
            manager.SetData("level", 7);
            manager.SaveData();

            // A write in place would have truncated the file under the open reader.
            using var reader = new StreamReader(before);
            Assert.Equal("{\"coins\":1}", reader.ReadToEnd());
        }
        Assert.Equal("{\"coins\":22222,\"level\":7}", FileText("atomic"));
        // The data directory holds the save and nothing else, so no temporary file remains after
        // the rename.
        Assert.Equal([manager.Path], Directory.GetFiles(_engine.DataDir));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_once_keeps_the_previous_file_and_the_next_save_tries_again()
    {
        var manager = new DataManagerImpl("drift_roll_data", _engine.Engine);
        manager.SetData("coins", 5);
        manager.SaveData();
        var heard = new List<string>();
        manager.SaveFailed += heard.Add;
        _engine.Host.FailOnLoggedError = false;
        // The disk fills up: every write fails as a full disk does.
        _engine.Engine.DataDirectory.Writer = static (_, _) => throw new IOException("No space left on device");

        // Two failed saves in a row give one log line, one SaveFailed event and one notice, so a
        // full disk does not repeat the message at each save.
        manager.SetData("coins", 6);
        manager.SaveData();
        manager.SetData("coins", 7);
        manager.SaveData();

        Assert.True(manager.LastSaveFailed);
        Assert.Equal("{\"coins\":5}", FileText("drift_roll_data"));
        string error = Assert.Single(_engine.Errors);
        Assert.Contains(manager.Path, error);
        Assert.Contains("No space left on device", error);
        Assert.Single(heard);
        // The notice shows the same text that the SaveFailed subscriber received.
        Assert.Equal((1, heard[0]), (_engine.Engine.Notices.Count, _engine.Engine.Notices.Latest));

        _engine.Engine.DataDirectory.Writer = AtomicFile.WriteAllBytes;
        // No value is set again before this save. The 7 was kept in memory through the failures,
        // so a plain retry writes it and clears LastSaveFailed.
        manager.SaveData();

        Assert.False(manager.LastSaveFailed);
        Assert.Equal("{\"coins\":7}", FileText("drift_roll_data"));
        Assert.Equal([manager.Path], Directory.GetFiles(_engine.DataDir));
    }

    [Fact]
    public void A_folder_in_the_way_of_the_save_fails_it_without_throwing_or_leaving_a_temporary_file()
    {
        var manager = new DataManagerImpl("blocked", _engine.Engine);
        // A directory at the save path makes the final replacement fail, a different failure from
        // a writer that throws.
        Directory.CreateDirectory(manager.Path);
        _engine.Host.FailOnLoggedError = false;
        manager.SetData("coins", 6);

        manager.SaveData();

        Assert.True(manager.LastSaveFailed);
        Assert.True(Directory.Exists(manager.Path));
        Assert.Single(_engine.Errors);
        // GetFiles lists files and not directories, so the blocking folder is not counted and an
        // empty result means the temporary file was removed.
        Assert.Empty(Directory.GetFiles(_engine.DataDir));
    }

    /// <summary>
    /// A counter must be a whole number from 0 to 2147483647. The rows go one past each end (-1 and
    /// 2147483648) and then try a fraction, a text and a boolean; one bad counter rejects the whole
    /// file.
    /// </summary>
    [Theory]
    [InlineData("{\"Level_drift_roll_level\":-5}", "-5")]
    [InlineData("{\"Currency_drift_roll_coins_value\":2147483648}", "2147483648")]
    [InlineData("{\"Currency_drift_roll_coins_value\":-1}", "-1")]
    [InlineData("{\"Level_drift_roll_level\":1.5}", "1.5")]
    [InlineData("{\"Currency_drift_roll_coins_value\":\"12\"}", "12")]
    [InlineData("{\"Level_drift_roll_level\":true}", "True")]
    public void A_counter_holding_a_number_no_rule_allows_makes_the_file_broken(string content, string shown)
    {
        Directory.CreateDirectory(_engine.DataDir);
        string path = _engine.DataFile("drift_roll_data.data");
        File.WriteAllText(path, content);

        // The optional third argument checks the loaded values. Without it a number too large for
        // an int would load, and fail only later in the currency's Init.
        var manager = new DataManagerImpl("drift_roll_data", _engine.Engine, CounterValues.Check);

        Assert.False(manager.HasData("Level_drift_roll_level") || manager.HasData("Currency_drift_roll_coins_value"));
        string aside = Assert.Single(Directory.GetFiles(_engine.DataDir, "drift_roll_data.data.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        string error = Assert.Single(_engine.Errors);
        Assert.Contains(shown, error);
        Assert.Contains(aside, error);
    }

    [Fact]
    public void Counters_at_the_ends_of_their_range_and_other_keys_load_as_they_are()
    {
        Directory.CreateDirectory(_engine.DataDir);
        // Both ends of the range pass, a negative number under a key that is not a counter is left
        // alone, and a null counter counts as absent, not as a bad number.
        const string Content = "{\"Level_drift_roll_level\":0,\"Currency_drift_roll_coins_value\":2147483647,\"other\":-5,\"Currency_gems_value\":null}";
        File.WriteAllText(_engine.DataFile("drift_roll_data.data"), Content);

        var manager = new DataManagerImpl("drift_roll_data", _engine.Engine, CounterValues.Check);
        var coins = new CurrencyImpl("drift_roll_coins");
        coins.Init(manager);

        Assert.Equal(int.MaxValue, coins.Value);
        Assert.Equal(-5L, manager.GetData("other"));
        Assert.Empty(_engine.Errors);
    }
}
