namespace Orvane.PrototypeTemplate;

/// <summary>Connects the game to the maker's analytics: start-up, then level reports. Main thread only.</summary>
public interface IGameCoordinator
{
    /// <summary>Receives every new initialisation status.</summary>
    event Action<GameCoordinatorInitializationStatus>? OnStatusChanged;

    /// <summary>Receives every new life-cycle phase.</summary>
    event Action<GameCoordinatorLifeCycle>? OnGameLifeCycleChanged;

    GameCoordinatorInitializationStatus GetStatus();

    GameCoordinatorLifeCycle GetLifeCycle();

    /// <summary>Starts the counters, the session ping and the event sender, sends "application_start"; Loading then Ready before it returns.</summary>
    void Init(EventKitConfig config);

    void StartLevel(int levelId);

    void EndLevel(GameReport report);

    void PauseLevel();

    void ResumeLevel();
}
