using System.Runtime.InteropServices;

namespace Snowdrift.Platform.UI;

/// <summary>
/// What the canvases draw this frame: the shown root canvases in drawing order (world canvases,
/// then camera canvases by their camera's depth, then screen canvases, each by
/// <see cref="Canvas.SortOrder"/>), each with its graphics back to front. Owned and reused by the
/// toolkit: the spans stay valid until the next <see cref="UiSystem.BuildDrawList"/>, and reading
/// them allocates nothing. Main thread only.
/// </summary>
public sealed class UiDrawList
{
    internal readonly List<UiCanvasBatch> CanvasList = new();
    internal readonly List<UiDrawItem> ItemList = new();

    /// <summary>The shown root canvases in drawing order.</summary>
    public ReadOnlySpan<UiCanvasBatch> Canvases => CollectionsMarshal.AsSpan(CanvasList);

    /// <summary>Every item, canvas after canvas, back to front.</summary>
    public ReadOnlySpan<UiDrawItem> Items => CollectionsMarshal.AsSpan(ItemList);

    /// <summary>The items of one canvas of <see cref="Canvases"/>, back to front.</summary>
    public ReadOnlySpan<UiDrawItem> ItemsOf(in UiCanvasBatch canvas) => Items.Slice(canvas.First, canvas.Count);

    internal void Clear()
    {
        CanvasList.Clear();
        ItemList.Clear();
    }
}
