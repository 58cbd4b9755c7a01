using Snowdrift.Game.Elements;

namespace Snowdrift.Tests.Game.Elements;

/// <summary>An element that writes "name@frame" into a shared list when it is activated.</summary>
public sealed class TriggeredProbe : GPEBehavior
{
    internal List<string>? Calls { get; set; }

    internal Func<long>? FrameOf { get; set; }

    public override void Activate()
    {
        base.Activate();
        Calls?.Add($"{Name}@{FrameOf?.Invoke()}");
    }
}
