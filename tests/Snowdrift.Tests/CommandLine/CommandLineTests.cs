/*
 * Checks how command-line arguments become launch options or an error, without starting a game.
 * Each test goes through Parse, which hands CommandLine.Invoke a launch callback that only records
 * its argument, plus string writers for output and error. The tests then judge the exit code, the
 * two texts and the recorded options together, where null options show that no launch was reached.
 * Window names come from UiGalleryDriver.WindowNames, so a name added there is checked too.
 */
using Orvane.PrototypeTemplate.Gallery;

namespace Snowdrift.Tests.Snowdrift.CommandLine;

public sealed class CommandLineTests
{
    private static (int Code, string Out, string Err, LaunchOptions? Options) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        LaunchOptions? seen = null;
        // The global:: prefix is needed because the enclosing namespace has its own Snowdrift
        // segment, which would win the name lookup. The callback returns 0, so a code of 1 in a
        // test comes from Invoke itself.
        int code = global::Snowdrift.CommandLine.Invoke(args, o =>
        {
            seen = o;
            return 0;
        }, output, error);
        return (code, output.ToString(), error.ToString(), seen);
    }

    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--window", "12")]
    [InlineData("--window", "540by960")]
    [InlineData("--event-url", "ftp://x")]
    [InlineData("--event-url", "http://events.example.com/e")]
    [InlineData("--session-url", "http://10.0.0.7:8080/ping")]
    [InlineData("--session-url", "not a url")]
    [InlineData("--seed", "abc")]
    [InlineData("--seed", "2147483648")]
    [InlineData("--seed", "1.5")]
    [InlineData("--device-target", "windows")]
    [InlineData("--device-target", "Android")]
    [InlineData("--no-such-option")]
    [InlineData("--ui-gallery", "shop")]
    public void A_bad_option_gets_one_error_line_and_a_pointer_to_help(params string[] args)
    {
        (int code, string output, string error, LaunchOptions? options) = Parse(args);
        Assert.Equal(1, code);
        Assert.Null(options);
        // Dropping empty entries keeps the final line break from counting as a third line.
        string[] lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("snowdrift: ", lines[0]);
        Assert.Contains("--help", lines[1]);
        Assert.Equal("", output);
        // Only an option with a value has something to quote; --no-such-option stands alone and
        // skips this check.
        if (args.Length == 2)
        {
            // The line quotes the value and says what is wrong in words (no type names).
            Assert.Contains($"'{args[1]}'", lines[0]);
            Assert.DoesNotContain("System.", lines[0]);
        }
    }

    [Theory]
    [InlineData("--event-url", "http://127.0.0.1:8080/events")]
    [InlineData("--event-url", "http://localhost/events")]
    [InlineData("--session-url", "http://[::1]:9000/ping")]
    [InlineData("--session-url", "https://sessions.example.com/ping")]
    [InlineData("--seed", "-3")]
    [InlineData("--device-target", "ios")]
    public void An_endpoint_to_this_machine_or_over_https_a_signed_seed_and_a_known_target_are_taken(string option, string value)
    {
        (int code, _, string error, LaunchOptions? o) = Parse(option, value);

        // Comparing both as one tuple puts the error text beside the code when the assertion
        // fails.
        Assert.Equal((0, ""), (code, error));
        Assert.NotNull(o);
        // One assertion serves three kinds of option: the value must turn up among these
        // properties. The seed is turned back into text with the invariant culture, so -3 compares
        // as "-3".
        Assert.Contains(value, new[] { o.EventUrl, o.SessionUrl, o.Seed?.ToString(System.Globalization.CultureInfo.InvariantCulture), o.DeviceTarget });
    }

    [Theory]
    [InlineData("shop")]
    [InlineData("windows")]
    public void An_unknown_gallery_window_is_refused_with_every_known_name_on_one_line(string name)
    {
        (int code, _, string error, LaunchOptions? o) = Parse("--ui-gallery", name, "--frames", "10");

        Assert.Equal(1, code);
        Assert.Null(o);
        // Only the first line counts, because the pointer to help follows on the second.
        string first = error.Split('\n')[0];
        Assert.Contains($"'{name}'", first);
        Assert.All(UiGalleryDriver.WindowNames, known => Assert.Contains(known, first));
    }

    [Theory]
    [InlineData("win", "win")]
    [InlineData("LoseWindow", "LoseWindow")]
    [InlineData("tuto-swerve", "tuto-swerve")]
    public void A_known_gallery_window_is_passed_on_as_written(string name, string expected)
    {
        (int code, _, string error, LaunchOptions? o) = Parse("--ui-gallery", name);

        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Equal(expected, o?.UiGallery);
    }

    [Fact]
    public void Options_land_in_the_launch_options()
    {
        (int code, _, string error, LaunchOptions? o) = Parse("--fast", "--frames", "120", "--window", "1080x1920", "--data-dir", "/tmp/x", "--ui-gallery");
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.NotNull(o);
        Assert.True(o.IsHeadless);
        // Neither headless nor offline is asked for by name here; --fast has to switch on both.
        Assert.True(o.Offline);
        Assert.Equal(120, o.Frames);
        Assert.Equal(new WindowSize(1080, 1920), o.Window);
        Assert.Equal("/tmp/x", o.DataDir);
        // The bare option still counts as given: the property is not null here, while the defaults
        // test below finds null.
        Assert.Equal("", o.UiGallery);
    }

    [Fact]
    public void Defaults_when_nothing_is_given()
    {
        (_, _, _, LaunchOptions? o) = Parse();
        Assert.NotNull(o);
        Assert.False(o.IsHeadless);
        Assert.Null(o.Frames);
        Assert.Null(o.UiGallery);
        Assert.Equal(WindowSize.Default, o.Window);
    }

    [Fact]
    public void Help_lists_the_options_and_shows_the_window_size_plainly()
    {
        (int code, string output, _, LaunchOptions? o) = Parse("--help");
        Assert.Equal(0, code);
        Assert.Null(o);
        Assert.Contains("--data-dir", output);
        Assert.Contains("--fast", output);
        Assert.Contains("540x960", output);
        // Assert.Single also returns the one matching line, so the option must be listed exactly
        // once. The square brackets mark its name as optional.
        string gallery = Assert.Single(output.Split('\n'), l => l.TrimStart().StartsWith("--ui-gallery", StringComparison.Ordinal));
        Assert.Contains("--ui-gallery [NAME]", gallery);
        Assert.All(UiGalleryDriver.WindowNames, known => Assert.Contains(known, output));
    }
}
