namespace Snowdrift.Platform.UI;

/// <summary>
/// What the canvases draw this frame: the shown root canvases in drawing order (world canvases,
/// then camera canvases, then screen canvases, each by <see cref="Canvas.SortOrder"/>), each with
/// its graphics back to front. Owned and reused by the toolkit: read it, do not keep it past the
/// next <see cref="UiSystem.BuildDrawList"/>. Main thread only.
/// </summary>
public sealed class UiDrawList
{
    internal readonly List<UiCanvasBatch> CanvasList = new();
    internal readonly List<UiDrawItem> ItemList = new();

    /// <summary>The shown root canvases in drawing order.</summary>
    public IReadOnlyList<UiCanvasBatch> Canvases => CanvasList;

    /// <summary>Every item, canvas after canvas, back to front.</summary>
    public IReadOnlyList<UiDrawItem> Items => ItemList;

    internal void Clear()
    {
        CanvasList.Clear();
        ItemList.Clear();
    }
}
