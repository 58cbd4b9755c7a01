using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Template.UI;

/// <summary>
/// A headless engine with a screen-space canvas (1080 x 1920 reference, so on a 1080-wide screen
/// one canvas unit is one pixel) and, unless told otherwise, an event system. Frames are 1/60 s.
/// </summary>
internal sealed class UiWorld : IDisposable
{
    public UiWorld(int width = 1080, int height = 1920, bool eventSystem = true)
    {
        Host = new HeadlessHost(screenWidth: width, screenHeight: height, seed: 1234);
        Engine.Build(() =>
        {
            SceneObject root = Engine.CreateObject("Canvas");
            root.AddComponent<RectTransform>();
            Canvas = root.AddComponent<Canvas>();
            if (eventSystem)
            {
                Engine.CreateObject("EventSystem").AddComponent<EventSystem>();
            }
        });
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public InputState Input => Engine.Input;

    public Canvas Canvas { get; private set; } = null!;

    public Transform Root => Canvas.Transform;

    /// <summary>A rectangle anchored at the parent's centre (unless told), placed by its pivot.</summary>
    public RectTransform Rect(string name, Vector2 size, Vector2 anchored = default, Transform? parent = null, Vector2? anchor = null, Vector2? pivot = null)
    {
        SceneObject o = Engine.CreateObject(name, parent ?? Root);
        RectTransform rect = o.AddComponent<RectTransform>();
        Vector2 a = anchor ?? new Vector2(0.5f, 0.5f);
        rect.SetAnchors(a, a);
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = anchored;
        return rect;
    }

    /// <summary>A button: a rectangle with an image and the toolkit's button.</summary>
    public Button Button(string name, Vector2 size, Vector2 anchored = default, Transform? parent = null)
    {
        RectTransform rect = Rect(name, size, anchored, parent);
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<Button>();
    }

    /// <summary>Runs one frame of 1/60 s.</summary>
    public void Frame() => Host.Step(1.0 / 60.0);

    /// <summary>Runs 1/60 s frames until <paramref name="seconds"/> have passed.</summary>
    public void Seconds(double seconds) => Host.StepSeconds(seconds, 1.0 / 60.0);

    /// <summary>Presses the primary button at a screen point and runs the frame.</summary>
    public void PressFrame(Vector2 at)
    {
        Input.Press(at);
        Frame();
    }

    /// <summary>Moves the held pointer and runs the frame.</summary>
    public void MoveFrame(Vector2 to)
    {
        Input.MovePointer(to);
        Frame();
    }

    /// <summary>Releases the primary button and runs the frame.</summary>
    public void ReleaseFrame()
    {
        Input.Release();
        Frame();
    }

    public void Dispose() => Host.Dispose();
}
