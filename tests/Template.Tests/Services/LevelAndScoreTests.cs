/*
 * Checks the level and score counters, which keep their numbers in a key/value store and announce
 * changes through events. Both are built with a name and then connected to a store by Init, which
 * reads what is already there. The tests record events and store writes in one list, because the
 * two classes use opposite orders: a level notifies before it stores, a score stores before it
 * notifies.
 */
using Orvane.PrototypeTemplate;

namespace Snowdrift.Tests.Template.Services;

public sealed class LevelAndScoreTests
{
    [Fact]
    public void SetLevel_notifies_then_stores_then_resets_the_progression()
    {
        var data = new MemoryDataManager();
        var level = new LevelImpl("drift_roll");
        level.Init(data);
        // Set before the handlers are attached, so the list records only the reset that SetLevel
        // causes.
        level.SetProgression(0.6f);
        var order = new List<string>();
        level.OnLevelChanged += l => order.Add($"level {l}");
        level.OnProgressionChanged += p => order.Add($"progression {p}");
        data.OnDataSet += (k, v) => order.Add($"store {k}={v}");

        level.SetLevel(5);

        // A level handler runs before the new level is in the store and before the progression
        // returns to 0.
        Assert.Equal(["level 5", "store Level_drift_roll_level=5", "progression 0"], order);
        Assert.Equal(0f, level.Progression);
    }

    [Fact]
    public void A_fresh_save_starts_at_level_0_and_LevelUp_goes_to_1()
    {
        var data = new MemoryDataManager();
        var level = new LevelImpl("drift_roll");
        level.Init(data);

        Assert.Equal(0, level.Level);
        level.LevelUp();
        Assert.Equal(1, level.Level);
        Assert.Equal(1, data.Values["Level_drift_roll_level"]);

        var restarted = new LevelImpl("drift_roll");
        restarted.Init(data);
        Assert.Equal(1, restarted.Level);
    }

    [Fact]
    public void The_progression_is_never_stored()
    {
        var data = new MemoryDataManager();
        var level = new LevelImpl("l");
        level.Init(data);

        // Progress within a level exists only in memory, so a restart begins the level again.
        level.SetProgression(0.5f);
        level.ResetCurrentLevel();

        Assert.Empty(data.Values);
    }

    [Fact]
    public void Init_needs_the_name_that_construction_may_leave_out()
    {
        // Construction accepts a null name, unlike CurrencyImpl, and the check waits until Init
        // needs the name for the key.
        var level = new LevelImpl(null);
        var score = new ScoreImpl(null);

        Assert.Equal("Object is null", Assert.Throws<Exception>(() => level.Init(new MemoryDataManager())).Message);
        Assert.Equal("Object is null", Assert.Throws<Exception>(() => score.Init(new MemoryDataManager())).Message);
    }

    [Fact]
    public void SetScore_stores_then_notifies_and_a_beaten_high_score_follows()
    {
        var data = new MemoryDataManager();
        // The high score key starts with an underscore and the score key does not. Both spellings
        // are in saved data, so making them match would lose stored high scores.
        data.Values["_Score_run_highscore"] = 7L;
        var score = new ScoreImpl("run");
        score.Init(data);
        var order = new List<string>();
        score.OnScoreChanged += s => order.Add($"score {s}");
        score.OnHighscoreChanged += h => order.Add($"high {h}");
        data.OnDataSet += (k, v) => order.Add($"store {k}={v}");

        score.SetScore(10);
        // 10 beats the stored 7 and writes both numbers; 3 does not beat 10, so only the score is
        // written and announced.
        score.SetScore(3);

        Assert.Equal(
            ["store Score_run_score=10", "score 10", "store _Score_run_highscore=10", "high 10", "store Score_run_score=3", "score 3"],
            order);
        Assert.Equal(10, score.Highscore);
    }

    [Fact]
    public void ResetScore_keeps_the_high_score_and_Reset_clears_both()
    {
        var score = new ScoreImpl("run");
        score.Init(new MemoryDataManager());
        score.IncreaseScore(4);
        score.IncreaseScore(5);
        var heard = new List<string>();
        score.OnScoreChanged += s => heard.Add($"score {s}");
        score.OnHighscoreChanged += h => heard.Add($"high {h}");

        score.ResetScore();
        Assert.Equal((0, 9), (score.Score, score.Highscore));

        score.Reset();
        Assert.Equal((0, 0), (score.Score, score.Highscore));
        // The first "score 0" comes from ResetScore, the other two entries from Reset, which
        // announces the score again although it was already 0.
        Assert.Equal(["score 0", "score 0", "high 0"], heard);
    }
}
