namespace Snowdrift.Game.Flow;

/// <summary>The publisher's analytics SDK: the start and the end of every level. Main thread.</summary>
public interface IPublisherAnalyticsSdk
{
    /// <summary>A level started; <paramref name="level"/> is the level number as decimal text.</summary>
    void GameStarted(string level);

    /// <summary>A level ended, won or lost, with its score and the level number as decimal text.</summary>
    void GameFinished(bool levelComplete, int score, string level, IReadOnlyDictionary<string, object>? extraProperties);
}
