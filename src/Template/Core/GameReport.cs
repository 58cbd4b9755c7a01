namespace Orvane.PrototypeTemplate;

/// <summary>The report of an ended level: its id, its score (carried, not reported) and its result.</summary>
public sealed class GameReport
{
    public GameReport(int levelId, float score, GameResultState result)
    {
        LevelId = levelId;
        Score = score;
        Result = result;
    }

    public int LevelId { get; }

    public float Score { get; }

    public GameResultState Result { get; }
}
