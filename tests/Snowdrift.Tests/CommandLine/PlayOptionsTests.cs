/*
 * Checks the options for play and sound and the bake-pickups command, without running a game or a
 * bake. Parse gives CommandLine.Invoke two recording callbacks, one for a launch and one for a
 * bake, each returning 0. Good play options fill Options and leave Baked null, bake-pickups does
 * the reverse, and a bad argument leaves both null with exit code 1.
 */
namespace Snowdrift.Tests.Snowdrift.CommandLine;

public sealed class PlayOptionsTests
{
    private static (int Code, string Out, string Err, LaunchOptions? Options, IReadOnlyList<string>? Baked) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        LaunchOptions? seen = null;
        IReadOnlyList<string>? baked = null;
        // Both callbacks write to captured locals, which is why the result tuple is built only
        // after Invoke has returned.
        int code = global::Snowdrift.CommandLine.Invoke(args, o =>
        {
            seen = o;
            return 0;
        }, output, error, (files, _, _) =>
        {
            baked = files;
            return 0;
        });
        return (code, output.ToString(), error.ToString(), seen, baked);
    }

    /// <summary>
    /// Each row holds the arguments, then the expected autoplay, levels, start level and repeat
    /// level. Null means not given, which must stay distinct from an explicit start level of 0. The
    /// last two rows give the options in different orders.
    /// </summary>
    public static TheoryData<string[], bool, int?, int?, bool> Good => new()
    {
        { [], false, null, null, false },
        { ["--autoplay"], true, null, null, false },
        { ["--levels", "20"], false, 20, null, false },
        { ["--start-level", "0"], false, null, 0, false },
        { ["--headless", "--autoplay", "--fast", "--levels", "3", "--start-level", "7", "--seed", "5"], true, 3, 7, false },
        { ["--fast", "--autoplay", "--start-level", "11", "--levels", "4", "--repeat-level"], true, 4, 11, true },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Play_options_land_in_the_launch_options(string[] args, bool autoplay, int? levels, int? startLevel, bool repeatLevel)
    {
        (int code, _, string error, LaunchOptions? o, IReadOnlyList<string>? baked) = Parse(args);
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Null(baked);
        Assert.NotNull(o);
        Assert.Equal(autoplay, o.Autoplay);
        Assert.Equal(levels, o.Levels);
        Assert.Equal(startLevel, o.StartLevel);
        Assert.Equal(repeatLevel, o.RepeatLevel);
    }

    /// <summary>
    /// 0 is too few for --levels but a valid --start-level, as a row of Good shows. NaN parses as a
    /// float and fails every ordered comparison, so a plain "size &lt;= 0" test would let it
    /// through. The last two rows lack something: a value for --levels, and files for bake-pickups.
    /// </summary>
    [Theory]
    [InlineData("--levels", "0")]
    [InlineData("--levels", "-2")]
    [InlineData("--levels", "many")]
    [InlineData("--start-level", "-1")]
    [InlineData("--start-level", "1.5")]
    [InlineData("--start-size", "0")]
    [InlineData("--start-size", "-0.3")]
    [InlineData("--start-size", "NaN")]
    [InlineData("--start-size", "small")]
    [InlineData("--autoplay", "--levels")]
    [InlineData("bake-pickups")]
    public void A_bad_play_option_gets_one_error_line_and_runs_nothing(params string[] args)
    {
        (int code, string output, string error, LaunchOptions? o, IReadOnlyList<string>? baked) = Parse(args);
        Assert.Equal(1, code);
        Assert.Null(o);
        Assert.Null(baked);
        string[] lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("snowdrift: ", lines[0]);
        Assert.Equal("", output);
    }

    [Theory]
    [InlineData("0.24", 0.24f)]
    [InlineData("1.5", 1.5f)]
    public void A_start_size_lands_in_the_launch_options(string text, float size)
    {
        (int code, _, string error, LaunchOptions? o, _) = Parse("--start-size", text);
        Assert.Equal(0, code);
        Assert.Equal("", error);
        // No tolerance is needed, since the text and the literal both round to the same nearest
        // float.
        Assert.Equal(size, o!.StartSize);
    }

    [Fact]
    public void Bake_pickups_takes_its_files_in_order_and_starts_no_game()
    {
        (int code, _, string error, LaunchOptions? o, IReadOnlyList<string>? baked) = Parse("bake-pickups", "templates/levels/a.json", "/tmp/b.json");
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Null(o);
        // The command word itself is not in the list, and the comparison is by position, so
        // swapped files would fail.
        Assert.Equal(["templates/levels/a.json", "/tmp/b.json"], baked);
    }

    [Fact]
    public void Help_names_the_play_options_and_the_bake_command()
    {
        (int code, string output, _, _, _) = Parse("--help");
        Assert.Equal(0, code);
        Assert.Contains("--autoplay", output);
        Assert.Contains("--levels <N>", output);
        Assert.Contains("--start-level <N>", output);
        Assert.Contains("bake-pickups", output);
        Assert.Contains("frames per second", output);
    }

    /// <summary>
    /// The last row shows that --no-sound does not cancel a recording: both settings arrive.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, false)]
    [InlineData(new[] { "--sound-out", "mix.wav" }, "mix.wav", false)]
    [InlineData(new[] { "--no-sound", "--sound-out", "out/mix.wav" }, "out/mix.wav", true)]
    public void Sound_options_land_in_the_launch_options_with_the_recording_as_a_full_path(string[] args, string? soundOut, bool noSound)
    {
        (int code, _, string error, LaunchOptions? o, _) = Parse(args);

        Assert.Equal(0, code);
        Assert.Equal("", error);
        // The expected path is resolved against the current directory of the test process: run in
        // /work, mix.wav becomes /work/mix.wav. Null is kept apart because GetFullPath throws on
        // it.
        Assert.Equal(soundOut is null ? null : Path.GetFullPath(soundOut), o!.SoundOut);
        Assert.Equal(noSound, o.NoSound);
    }
}
