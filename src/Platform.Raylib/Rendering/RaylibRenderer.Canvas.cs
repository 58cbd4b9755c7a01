namespace Snowdrift.Platform.Raylib.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    private void DrawCanvases()
    {
    }

    private void DisposeCanvasResources()
    {
    }
}
