namespace Snowdrift.Platform.Scenes;

/// <summary>
/// Marks a component field as run-time state: cloning an object leaves it at its default in the
/// copy instead of copying it (for handles into engine systems, caches and counters).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
