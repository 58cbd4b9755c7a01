using System.Globalization;
using System.Text;
using Snowdrift.Platform;
using Snowdrift.Platform.Json;

namespace Snowdrift.Game.Flow;

/// <summary>
/// The desktop stand-in for the publisher's analytics SDK: it says in the log what it would have
/// reported and appends each report as one JSON line to <see cref="FileName"/> in the log folder
/// (the data folder holds only the game's own files). Main thread.
/// </summary>
public sealed class PublisherAnalyticsSdkStandIn : IPublisherAnalyticsSdk, IDisposable
{
    /// <summary>The reports file, in the engine's log (state) folder.</summary>
    public const string FileName = "publisher-reports.jsonl";

    private readonly Engine _engine;
    // Kept from report to report: a level's start and end frames write one line each, and opening
    // the file and building the line anew every time was most of what those frames allocated.
    private readonly CompactJsonWriter _writer = new();
    // The log line is built here and lent to the log; a longer line than ever before makes it larger.
    private char[] _say = new char[256];
    private StreamWriter? _file;
    private string? _path;

    /// <summary>A stand-in that logs to <paramref name="engine"/>'s log and writes into its log folder.</summary>
    public PublisherAnalyticsSdkStandIn(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    /// <summary>The reports file's full path.</summary>
    public string FilePath => Path.Combine(_engine.Folders.State, FileName);

    /// <summary>The stand-in the engine's services hold, or a new one.</summary>
    public static IPublisherAnalyticsSdk Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<IPublisherAnalyticsSdk>() ?? new PublisherAnalyticsSdkStandIn(engine);
    }

    public void GameStarted(string level)
    {
        ArgumentNullException.ThrowIfNull(level);
        int length;
        while (!_say.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"Publisher analytics (desktop stand-in): would report the start of level \"{level}\".", out length))
        {
            _say = new char[_say.Length * 2];
        }
        _engine.Log.Info(_say.AsSpan(0, length));
        CompactJsonWriter writer = _writer;
        writer.Reset();
        writer.WriteStartObject();
        writer.WriteString("report", "game_started");
        writer.WriteString("level", level);
        writer.WriteEndObject();
        Append(writer.Builder);
    }

    public void GameFinished(bool levelComplete, int score, string level, IReadOnlyDictionary<string, object>? extraProperties)
    {
        ArgumentNullException.ThrowIfNull(level);
        int length;
        while (!_say.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"Publisher analytics (desktop stand-in): would report the end of level \"{level}\", completed {levelComplete}, score {score}.", out length))
        {
            _say = new char[_say.Length * 2];
        }
        _engine.Log.Info(_say.AsSpan(0, length));
        CompactJsonWriter writer = _writer;
        writer.Reset();
        writer.WriteStartObject();
        writer.WriteString("report", "game_finished");
        writer.WriteBoolean("level_complete", levelComplete);
        writer.WriteNumber("score", score);
        writer.WriteString("level", level);
        if (extraProperties is not null)
        {
            writer.WriteStartObject("properties");
            foreach (KeyValuePair<string, object> pair in extraProperties)
            {
                writer.WriteValue(pair.Key, pair.Value);
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        Append(writer.Builder);
    }

    private void Append(StringBuilder line)
    {
        try
        {
            if (_file is not null && !File.Exists(_path ??= FilePath))
            {
                // The log folder was cleared while the file was open: the next line goes to a new file, not to the removed one.
                DropFile();
            }
            if (_file is null)
            {
                Directory.CreateDirectory(_engine.Folders.State);
                var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                _file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            }
            foreach (ReadOnlyMemory<char> chunk in line.GetChunks())
            {
                _file.Write(chunk.Span);
            }
            _file.Write('\n');
            // Each report is on disk when the call returns, as a reader of the file expects.
            _file.Flush();
        }
        catch (IOException ex)
        {
            DropFile();
            // A report the SDK could not keep must not stop the level: say so and go on.
            _engine.Log.Warning($"Publisher analytics (desktop stand-in): could not write {FilePath}: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            DropFile();
            _engine.Log.Warning($"Publisher analytics (desktop stand-in): could not write {FilePath}: {ex.Message}");
        }
    }

    /// <summary>Closes the reports file; the next report opens it again.</summary>
    public void Dispose() => DropFile();

    // A file that failed once is opened afresh by the next report (the folder may be back, the disk freed).
    private void DropFile()
    {
        StreamWriter? file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // What could not be flushed was already reported by the write that failed.
        }
    }
}
