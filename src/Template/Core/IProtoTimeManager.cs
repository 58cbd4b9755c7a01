namespace Orvane.PrototypeTemplate;

/// <summary>Play-time counters in real seconds: the application's total, the levels' total and the current level.</summary>
public interface IProtoTimeManager
{
    float TotalAppTime { get; }

    float TotalPlayedTime { get; }

    float LevelTime { get; }

    void StartTrackingAppTime();

    void StartTrackingLevelTime();

    void StopTrackingLevelTime();

    void PauseTrackingLevelTime();

    void ResumeTrackingLevelTime();
}
