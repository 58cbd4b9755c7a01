using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Network;

/// <summary>An empty component that hosts routines.</summary>
internal sealed class RoutineHost : Component
{
}
