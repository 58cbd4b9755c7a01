using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Flow;

// Skeleton: the game's state machine; every game object reads the current step.
public sealed class FlowManager : Component
{
    private GameStep _currentGameStep = GameStep.Menu;

    public GameStep CurrentGameStep => _currentGameStep;
}
