namespace Snowdrift.Tests.Game;

/// <summary>
/// Tests that start a game (the process-wide game manager, template graph and joystick, the
/// current engine of the save files) run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "Game statics";
}
