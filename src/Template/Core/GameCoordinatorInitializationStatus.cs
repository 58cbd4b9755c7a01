namespace Orvane.PrototypeTemplate;

/// <summary>Whether the game coordinator has started the analytics.</summary>
public enum GameCoordinatorInitializationStatus
{
    Idle = 0,
    Loading = 1,
    Ready = 2,
}
