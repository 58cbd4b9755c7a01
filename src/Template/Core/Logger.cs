using System.Globalization;
using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform;
using Snowdrift.Platform.Mathematics;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The template's logger: filters by tag, prefixes "[Orvane]" and the class tag, wraps verbose
/// messages in colour markup, and writes to the log of the engine it is given. Writes no file.
/// Main thread.
/// </summary>
public static class Logger
{
    /// <summary>The template's own tag.</summary>
    public const string TemplateTag = "[Orvane]";

    private static readonly LoggerSettings s_defaultSettings = new(string.Empty);

    /// <summary>Logs to <paramref name="engine"/>'s log with the default settings: empty tag, opaque white.</summary>
    public static void Log(object message, LogLevel level, Engine engine) => Log(message, level, s_defaultSettings, engine);

    /// <summary>
    /// Logs <paramref name="message"/> when its tag is shown: errors and warnings tagged, at their
    /// severity; verbose messages tagged and coloured, as information; all to <paramref name="engine"/>'s log.
    /// </summary>
    public static void Log(object message, LogLevel level, LoggerSettings settings, Engine engine)
    {
        Precondition.CheckNotNull(message);
        Precondition.CheckNotNull(settings);
        ArgumentNullException.ThrowIfNull(engine);
        if (!ShouldDisplayLog(settings.Tag))
        {
            return;
        }
        Snowdrift.Platform.Diagnostics.Log log = engine.Log;
        string text = message.ToString() ?? string.Empty;
        switch (level)
        {
            case LogLevel.Error:
                log.Error(FormatWithTag(text, settings.Tag));
                break;
            case LogLevel.Warning:
                log.Warning(FormatWithTag(text, settings.Tag));
                break;
            case LogLevel.Verbose:
                log.Info(FormatLog(text, settings.Tag, ColorText(settings.Color)));
                break;
            default:
                break;
        }
    }

    /// <summary>True when messages tagged <paramref name="tag"/> are shown (exact comparison).</summary>
    public static bool ShouldDisplayLog(string tag)
    {
        Precondition.CheckNotNull(tag);
        List<string>? tags = LoggerPrefs.LogTagsToDisplay;
        if (tags is null || tags.Count == 0)
        {
            return true;
        }
        // A plain loop: asked for every haptic of the game, it must not allocate an enumerator.
        foreach (string shown in tags)
        {
            if (string.Equals(shown, tag, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The tagged text, wrapped in the colour markup of <paramref name="colorText"/>.</summary>
    public static string FormatLog(string text, string tag, string colorText) => FormatWithColor(FormatWithTag(text, tag), colorText);

    /// <summary>"[Orvane]" (or "[Orvane][tag]"), a space, and the text.</summary>
    public static string FormatWithTag(string text, string tag)
    {
        Precondition.CheckNotNull(text);
        Precondition.CheckNotNull(tag);
        return tag.Length == 0 ? $"{TemplateTag} {text}" : $"{TemplateTag}[{tag}] {text}";
    }

    /// <summary>"&lt;color=#RRGGBBAA&gt;text&lt;/color&gt;"; the text unchanged when the colour text is empty.</summary>
    public static string FormatWithColor(string text, string colorText)
    {
        Precondition.CheckNotNull(text);
        Precondition.CheckNotNull(colorText);
        return colorText.Length == 0 ? text : $"<color=#{colorText}>{text}</color>";
    }

    /// <summary>A colour as eight upper-case hexadecimal digits RRGGBBAA, each channel rounded to 0..255.</summary>
    public static string ColorText(Color color) => string.Create(CultureInfo.InvariantCulture,
        $"{Channel(color.R):X2}{Channel(color.G):X2}{Channel(color.B):X2}{Channel(color.A):X2}");

    private static int Channel(float value) => (int)Math.Clamp(Math.Round(value * 255.0), 0, 255);
}
