using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Snowdrift.Platform.Diagnostics;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The desktop console sink for the template's coloured messages: information lines go to
/// standard output, warnings and errors to standard error, like <see cref="ConsoleLogSink"/>.
/// When standard output is a terminal, "&lt;color=#RRGGBBAA&gt;...&lt;/color&gt;" markup is shown as
/// an ANSI colour; otherwise (a pipe, a file) the text is written exactly as logged.
/// </summary>
public sealed partial class RichTextConsoleLogSink : ILogSink
{
    private const string Reset = "\u001b[0m";

    private readonly LogSeverity _minimum;
    private readonly bool _ansi;
    private readonly object _gate = new();
    private char[] _line = new char[256];

    /// <summary>A sink showing lines of at least <paramref name="minimum"/> severity, colouring when stdout is a terminal.</summary>
    public RichTextConsoleLogSink(LogSeverity minimum = LogSeverity.Info)
        : this(minimum, useAnsi: !Console.IsOutputRedirected && Environment.GetEnvironmentVariable("NO_COLOR") is null)
    {
    }

    /// <summary>A sink that colours by ANSI escape exactly when <paramref name="useAnsi"/> is true.</summary>
    public RichTextConsoleLogSink(LogSeverity minimum, bool useAnsi)
    {
        _minimum = minimum;
        _ansi = useAnsi;
    }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        if (entry.Severity < _minimum)
        {
            return;
        }
        string line = LogFormat.Line(entry);
        if (_ansi)
        {
            line = ToAnsi(line);
        }
        if (entry.Severity == LogSeverity.Info)
        {
            Console.Out.WriteLine(line);
        }
        else
        {
            Console.Error.WriteLine(line);
        }
    }

    /// <inheritdoc />
    public void Write(DateTime timeUtc, LogSeverity severity, ReadOnlySpan<char> message)
    {
        if (severity < _minimum)
        {
            return;
        }
        if (_ansi && message.Contains("<color=#", StringComparison.Ordinal))
        {
            Write(new LogEntry(timeUtc, severity, message.ToString()));
            return;
        }
        lock (_gate)
        {
            ReadOnlySpan<char> line = LogFormat.Line(ref _line, timeUtc, severity, message);
            (severity == LogSeverity.Info ? Console.Out : Console.Error).WriteLine(line);
        }
    }

    /// <summary>The text with every colour markup pair turned into ANSI 24-bit colour escapes.</summary>
    public static string ToAnsi(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Contains("<color=#", StringComparison.Ordinal))
        {
            return text;
        }
        return ColorMarkup().Replace(text, static match =>
        {
            string hex = match.Groups["rgb"].Value;
            int r = int.Parse(hex.AsSpan(0, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            int g = int.Parse(hex.AsSpan(2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            int b = int.Parse(hex.AsSpan(4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return new StringBuilder()
                .Append(CultureInfo.InvariantCulture, $"\u001b[38;2;{r};{g};{b}m")
                .Append(match.Groups["text"].Value)
                .Append(Reset)
                .ToString();
        });
    }

    [GeneratedRegex("<color=#(?<rgb>[0-9A-Fa-f]{6})(?:[0-9A-Fa-f]{2})?>(?<text>.*?)</color>", RegexOptions.Singleline | RegexOptions.CultureInvariant)]
    private static partial Regex ColorMarkup();
}
