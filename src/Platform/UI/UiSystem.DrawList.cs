using System.Numerics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.UI;

// The draw list: what the shown canvases draw this frame, in drawing order.
public sealed partial class UiSystem
{
    /// <summary>
    /// Lays out and lists what the shown canvases draw now (see <see cref="UiDrawList"/>). The
    /// list is reused: it stays valid until the next call.
    /// </summary>
    public UiDrawList BuildDrawList()
    {
        EnsureOrder();
        _drawList.Clear();
        for (int c = 0; c < _rootCanvases.Count; c++)
        {
            Canvas canvas = _rootCanvases[c];
            int start = _canvasStarts[c];
            int end = c + 1 < _canvasStarts.Count ? _canvasStarts[c + 1] : _ordered.Count;
            if (!canvas.IsShown)
            {
                continue;
            }
            int first = _drawList.ItemList.Count;
            for (int i = start; i < end; i++)
            {
                Graphic g = _ordered[i];
                if (!g.IsActiveAndEnabled || !IsUnderShownCanvas(g.Transform))
                {
                    continue;
                }
                RectTransform rect = g.RectTransform;
                rect.EnsureLayout();
                Matrix4x4 toWorld = g.Transform.LocalToWorldMatrix;
                UiRect local = rect.CachedLocalRect;
                _drawList.ItemList.Add(new UiDrawItem(g, canvas, local, toWorld, UiQuad.FromRect(local, toWorld), g.DrawColor));
            }
            _drawList.CanvasList.Add(new UiCanvasBatch(canvas, first, _drawList.ItemList.Count - first));
        }
        return _drawList;
    }
}
