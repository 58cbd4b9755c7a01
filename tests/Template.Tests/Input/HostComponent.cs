using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Template.Input;

/// <summary>A component that only hosts routines.</summary>
public sealed class HostComponent : Component
{
}
