using System.Globalization;
using Snowdrift.Platform;
using Snowdrift.Platform.Json;

namespace Snowdrift.Game.Flow;

/// <summary>
/// The desktop stand-in for the publisher's analytics SDK: it says in the log what it would have
/// reported and appends each report as one JSON line to <see cref="FileName"/> in the log folder
/// (the data folder holds only the game's own files). Main thread.
/// </summary>
public sealed class PublisherAnalyticsSdkStandIn : IPublisherAnalyticsSdk
{
    /// <summary>The reports file, in the engine's log (state) folder.</summary>
    public const string FileName = "publisher-reports.jsonl";

    private readonly Engine _engine;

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
        _engine.Log.Info($"Publisher analytics (desktop stand-in): would report the start of level \"{level}\".");
        var writer = new CompactJsonWriter();
        writer.WriteStartObject();
        writer.WriteString("report", "game_started");
        writer.WriteString("level", level);
        writer.WriteEndObject();
        Append(writer.ToString());
    }

    public void GameFinished(bool levelComplete, int score, string level, IReadOnlyDictionary<string, object>? extraProperties)
    {
        ArgumentNullException.ThrowIfNull(level);
        _engine.Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Publisher analytics (desktop stand-in): would report the end of level \"{level}\", completed {levelComplete}, score {score}."));
        var writer = new CompactJsonWriter();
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
        Append(writer.ToString());
    }

    private void Append(string line)
    {
        try
        {
            Directory.CreateDirectory(_engine.Folders.State);
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (IOException ex)
        {
            // A report the SDK could not keep must not stop the level: say so and go on.
            _engine.Log.Warning($"Publisher analytics (desktop stand-in): could not write {FilePath}: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            _engine.Log.Warning($"Publisher analytics (desktop stand-in): could not write {FilePath}: {ex.Message}");
        }
    }
}
