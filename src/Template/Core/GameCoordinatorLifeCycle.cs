namespace Orvane.PrototypeTemplate;

/// <summary>The phase of the level the coordinator was last told about.</summary>
public enum GameCoordinatorLifeCycle
{
    Idle = 0,
    LevelStarted = 1,
    LevelEnd = 2,
    LevelPaused = 3,
}
