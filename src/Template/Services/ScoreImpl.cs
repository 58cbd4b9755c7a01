/*
 * Tracks a score and its best, writing both to the data manager given to Init. Score changes go
 * through SetScore, which stores, notifies and then lifts the high score if it was passed. Before
 * Init, changes notify but are not stored.
 */
using Orvane.Kit.BaseKit.Utils;

namespace Orvane.PrototypeTemplate;

/// <summary>A score kept under "Score_&lt;name&gt;_score", its best under "_Score_&lt;name&gt;_highscore".</summary>
public sealed class ScoreImpl : IScore
{
    private IDataManager? _dataManager;

    public ScoreImpl(string? scoreName)
    {
        ScoreName = scoreName;
    }

    public event Action<int>? OnScoreChanged;

    public event Action<int>? OnHighscoreChanged;

    public string? ScoreName { get; }

    public string ScoreKey => "Score_" + ScoreName + "_score";

    /// <summary>
    /// The leading underscore is part of the saved key; changing it orphans stored high scores.
    /// </summary>
    public string HighscoreKey => "_Score_" + ScoreName + "_highscore";

    public int Score { get; private set; }

    public int Highscore { get; private set; }

    public void Init(IDataManager? dataManager)
    {
        Precondition.CheckNotNull(ScoreName);
        _dataManager = dataManager;
        Score = StoredNumbers.ReadInt(dataManager, ScoreKey);
        Highscore = StoredNumbers.ReadInt(dataManager, HighscoreKey);
    }

    public void SetScore(int score)
    {
        Score = score;
        _dataManager?.SetData(ScoreKey, Score);
        OnScoreChanged?.Invoke(Score);
        // Strictly greater: with a best of 50, scoring 50 raises no event and 51 does.
        if (Highscore < Score)
        {
            SetHighscore(Score);
        }
    }

    /// <summary>
    /// A sum past int.MaxValue wraps negative, leaving the high score as it was.
    /// </summary>
    public void IncreaseScore(int scoreGain) => SetScore(unchecked(Score + scoreGain));

    public void ResetScore() => SetScore(0);

    public void Reset()
    {
        SetScore(0);
        // Score subscribers have already run and still saw the old high score.
        SetHighscore(0);
    }

    private void SetHighscore(int highscore)
    {
        Highscore = highscore;
        _dataManager?.SetData(HighscoreKey, Highscore);
        OnHighscoreChanged?.Invoke(Highscore);
    }
}
