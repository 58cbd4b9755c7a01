using System.Globalization;
using Snowdrift.Game.Flow;

namespace Snowdrift.Tests.Game;

/// <summary>Records the flow's level reports as short texts into a shared log.</summary>
internal sealed class RecordingPublisherAnalytics : IPublisherAnalyticsSdk
{
    private readonly List<string> _log;

    public RecordingPublisherAnalytics(List<string> log)
    {
        _log = log;
    }

    public List<string> Reports { get; } = new();

    /// <summary>Appended to each report as it is made (what the test wants to know at that moment).</summary>
    public Func<string>? Context { get; set; }

    public void GameStarted(string level) => Add("started " + level);

    public void GameFinished(bool levelComplete, int score, string level, IReadOnlyDictionary<string, object>? extraProperties) =>
        Add(string.Create(CultureInfo.InvariantCulture, $"finished {(levelComplete ? "won" : "lost")} score {score} level {level} extras {extraProperties?.Count ?? 0}"));

    private void Add(string report)
    {
        if (Context is not null)
        {
            report += " | " + Context();
        }
        Reports.Add(report);
        _log.Add(report);
    }
}
