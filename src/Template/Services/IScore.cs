namespace Orvane.PrototypeTemplate;

/// <summary>A persisted score and the best score reached. Never writes the file itself. Main thread.</summary>
public interface IScore
{
    event Action<int>? OnScoreChanged;

    event Action<int>? OnHighscoreChanged;

    string? ScoreName { get; }

    int Score { get; }

    int Highscore { get; }

    /// <summary>Reads both stored numbers; notifies nobody. The name must be present.</summary>
    void Init(IDataManager? dataManager);

    /// <summary>Stores, notifies, then raises the high score when beaten.</summary>
    void SetScore(int score);

    void IncreaseScore(int scoreGain);

    /// <summary>The score back to 0; the high score stays.</summary>
    void ResetScore();

    /// <summary>Both back to 0.</summary>
    void Reset();
}
