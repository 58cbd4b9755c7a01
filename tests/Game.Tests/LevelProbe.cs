using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game;

/// <summary>Sits on a test level's root and calls back when the level is built.</summary>
internal sealed class LevelProbe : Component
{
    public Action? Created;

    protected override void OnCreated() => Created?.Invoke();
}
