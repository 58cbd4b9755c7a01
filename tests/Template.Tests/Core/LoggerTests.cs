/*
 * Checks the two halves of Logger: the pure text functions for tags and colours, and Log itself,
 * which filters by tag and then writes a line with a severity that the test engine collects in
 * Lines. The filter reads the static list LoggerPrefs.LogTagsToDisplay. The constructor therefore
 * sets a known list, Dispose puts the earlier one back, and the class joins the TemplateStatics
 * collection so that tests sharing such state do not overlap.
 */
using Orvane.PrototypeTemplate;
using Snowdrift.Platform;
using Snowdrift.Platform.Diagnostics;
using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Tests.Template.Core;

[Collection(TemplateStatics.Name)]
public sealed class LoggerTests : IDisposable
{
    private readonly TestEngine _engine = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the list from before the
    /// test changes it. It may be null, which is a valid setting.
    /// </summary>
    private readonly List<string>? _savedTags = LoggerPrefs.LogTagsToDisplay;

    public LoggerTests()
    {
        // The one entry is the empty tag, which is what a message logged without settings is
        // matched against. Tests that need another list overwrite this one.
        LoggerPrefs.LogTagsToDisplay = [""];
    }

    public void Dispose()
    {
        LoggerPrefs.LogTagsToDisplay = _savedTags;
        _engine.Dispose();
    }

    private static LoggerSettings DataManagerSettings => new("DataManager", new Color(24 / 255f, 230 / 255f, 241 / 255f, 1f));

    /// <summary>
    /// An empty tag leaves out its brackets altogether, while an empty text still gets the full
    /// prefix and its trailing space.
    /// </summary>
    [Theory]
    [InlineData("text", "", "[Orvane] text")]
    [InlineData("Session starts pinging", "Session", "[Orvane][Session] Session starts pinging")]
    [InlineData("", "X", "[Orvane][X] ")]
    public void The_tag_prefix_is_the_template_tag_and_the_class_tag(string text, string tag, string expected)
    {
        Assert.Equal(expected, Logger.FormatWithTag(text, tag));
    }

    [Theory]
    [InlineData("a", "", "a")]
    [InlineData("a", "28CB29FF", "<color=#28CB29FF>a</color>")]
    public void The_colour_markup_wraps_the_text_unless_the_colour_text_is_empty(string text, string color, string expected)
    {
        Assert.Equal(expected, Logger.FormatWithColor(text, color));
    }

    /// <summary>
    /// The order matters: the tags are added first, so the colour markup encloses the prefix as
    /// well as the text.
    /// </summary>
    [Fact]
    public void FormatLog_tags_then_colours()
    {
        Assert.Equal("<color=#28CB29FF>[Orvane][Session] Session starts pinging</color>",
            Logger.FormatLog("Session starts pinging", "Session", "28CB29FF"));
    }

    /// <summary>
    /// Each channel is scaled back to 0 to 255 and written as two digits, alpha last: 147 / 255f
    /// becomes 147, which is 93. Zero must be padded to "00" to keep the length at eight.
    /// </summary>
    [Theory]
    [InlineData(255, 147, 55, 255, "FF9337FF")]
    [InlineData(24, 230, 241, 255, "18E6F1FF")]
    [InlineData(40, 203, 41, 255, "28CB29FF")]
    [InlineData(0, 0, 0, 0, "00000000")]
    public void The_colour_text_is_eight_upper_case_hex_digits(int r, int g, int b, int a, string expected)
    {
        Assert.Equal(expected, Logger.ColorText(new Color(r / 255f, g / 255f, b / 255f, a / 255f)));
    }

    [Fact]
    public void Under_the_initial_tag_list_only_untagged_messages_are_shown()
    {
        Logger.Log("hidden", LogLevel.Verbose, DataManagerSettings, _engine.Engine);
        // An error under a hidden tag is dropped too, so severity does not bypass the filter.
        Logger.Log("hidden too", LogLevel.Error, DataManagerSettings, _engine.Engine);
        Logger.Log("shown", LogLevel.Verbose, _engine.Engine);

        LogEntry line = Assert.Single(_engine.Lines);
        Assert.Equal(LogSeverity.Info, line.Severity);
        Assert.Equal("<color=#FFFFFFFF>[Orvane] shown</color>", line.Message);
    }

    /// <summary>
    /// A null list and an empty list both let all messages through. Once the list has entries, a
    /// message needs its own tag in it, and an untagged one needs the empty tag, so "only
    /// DataManager" hides the untagged message.
    /// </summary>
    [Theory]
    [InlineData("add DataManager", true, true)]
    [InlineData("only DataManager", true, false)]
    [InlineData("empty", true, true)]
    [InlineData("absent", true, true)]
    [InlineData("only Session", false, false)]
    public void The_tag_list_decides_what_is_shown(string list, bool taggedShown, bool untaggedShown)
    {
        // The rows carry names because a list is not a valid attribute argument; an unknown name
        // throws, so a mistyped row fails.
        LoggerPrefs.LogTagsToDisplay = list switch
        {
            "add DataManager" => ["", "DataManager"],
            "only DataManager" => ["DataManager"],
            "empty" => [],
            "absent" => null,
            "only Session" => ["Session"],
            _ => throw new ArgumentOutOfRangeException(nameof(list)),
        };

        Logger.Log("tagged", LogLevel.Verbose, DataManagerSettings, _engine.Engine);
        Logger.Log("untagged", LogLevel.Verbose, _engine.Engine);

        Assert.Equal(taggedShown, _engine.Lines.Any(l => l.Message == "<color=#18E6F1FF>[Orvane][DataManager] tagged</color>"));
        Assert.Equal(untaggedShown, _engine.Lines.Any(l => l.Message == "<color=#FFFFFFFF>[Orvane] untagged</color>"));
        Assert.Equal(taggedShown, Logger.ShouldDisplayLog("DataManager"));
    }

    [Fact]
    public void Tags_are_compared_exactly()
    {
        LoggerPrefs.LogTagsToDisplay = ["DataManager"];

        Assert.True(Logger.ShouldDisplayLog("DataManager"));
        Assert.False(Logger.ShouldDisplayLog("datamanager"));
        Assert.False(Logger.ShouldDisplayLog("DataManager "));
    }

    [Theory]
    [InlineData(LogLevel.Warning, LogSeverity.Warning)]
    [InlineData(LogLevel.Error, LogSeverity.Error)]
    public void Warnings_and_errors_are_tagged_but_never_coloured(LogLevel level, LogSeverity severity)
    {
        // The empty list lets tag X through. The settings ask for red, so the missing markup shows
        // that the colour is ignored at these levels.
        LoggerPrefs.LogTagsToDisplay = [];

        Logger.Log(42, level, new LoggerSettings("X", new Color(1f, 0f, 0f, 1f)), _engine.Engine);

        LogEntry line = Assert.Single(_engine.Lines);
        Assert.Equal(severity, line.Severity);
        Assert.Equal("[Orvane][X] 42", line.Message);
    }

    /// <summary>
    /// The untagged message passes the filter under the constructor's list, so the silence is due
    /// to the level alone.
    /// </summary>
    [Fact]
    public void An_unknown_level_emits_nothing()
    {
        Logger.Log("x", (LogLevel)7, _engine.Engine);

        Assert.Empty(_engine.Lines);
    }

    public static TheoryData<Action> MissingArguments => new()
    {
        () => Logger.Log(null!, LogLevel.Verbose, new Engine()),
        () => Logger.Log("x", LogLevel.Verbose, null!, new Engine()),
        () => _ = new LoggerSettings(null!),
        () => Logger.ShouldDisplayLog(null!),
        () => Logger.FormatWithTag("x", null!),
        () => Logger.FormatWithColor("x", null!),
        () => Logger.FormatLog(null!, "", ""),
    };

    [Theory]
    [MemberData(nameof(MissingArguments))]
    public void A_missing_argument_raises_the_precondition_error_and_emits_nothing(Action call)
    {
        // Assert.Throws demands exactly the type Exception; a derived type such as
        // ArgumentNullException would fail here.
        Exception error = Assert.Throws<Exception>(call);

        Assert.Equal("Object is null", error.Message);
        Assert.Empty(_engine.Lines);
    }
}
