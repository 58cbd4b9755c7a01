namespace Snowdrift.Platform.UI;

/// <summary>
/// The items of one root canvas inside a <see cref="UiDrawList"/>: <see cref="Count"/> items from
/// <see cref="First"/>, in draw order (back to front).
/// </summary>
public readonly record struct UiCanvasBatch(Canvas Canvas, int First, int Count);
