/*
 * Gives a UI test its own engine, canvas and short builders, so that the test states just the
 * sizes and positions it checks. The constructor makes the host and canvas; Rect then creates
 * elements under the canvas or a given parent, and Image and Button build on Rect. Tests drive
 * frames through Host or Tap and dispose the scene at the end, which disposes the host.
 */
using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Platform.UI;

/// <summary>A headless engine with one screen canvas and an event system, and builders for UI elements.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 1080, int height = 1920, bool eventSystem = true)
    {
        // The host comes first because Engine is read from it, and the canvas object is created
        // through Engine.
        Host = new HeadlessHost(screenWidth: width, screenHeight: height);
        CanvasObject = Engine.CreateObject("Canvas");
        CanvasObject.AddComponent<RectTransform>();
        Canvas = CanvasObject.AddComponent<Canvas>();
        if (eventSystem)
        {
            Engine.CreateObject("EventSystem").AddComponent<EventSystem>();
        }
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public UiSystem Ui => UiSystem.Of(Engine);

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    /// <summary>
    /// Serves as default anchor and pivot, so an element at position zero has its middle on its
    /// parent's middle.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A rectangle under <paramref name="parent"/> (the canvas when null), anchored at one point unless told.</summary>
    public RectTransform Rect(string name, Vector2 size, Vector2 position = default, Transform? parent = null,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        SceneObject o = Engine.CreateObject(name, parent ?? CanvasObject.Transform);
        RectTransform r = o.AddComponent<RectTransform>();
        r.AnchorMin = anchorMin ?? Center;
        // Falls back to anchorMin before the centre, so giving anchorMin alone still anchors at
        // one point; a stretched element needs both.
        r.AnchorMax = anchorMax ?? anchorMin ?? Center;
        r.Pivot = pivot ?? Center;
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }

    public Image Image(string name, Vector2 size, Vector2 position = default, Transform? parent = null, bool pointerTarget = false)
    {
        Image image = Rect(name, size, position, parent).SceneObject.AddComponent<Image>();
        image.PointerTarget = pointerTarget;
        return image;
    }

    /// <summary>A 200 x 100 button with an image, counting its clicks.</summary>
    public (Button Button, Func<int> Clicks) Button(string name, Vector2 position = default, Transform? parent = null)
    {
        Image image = Image(name, new Vector2(200f, 100f), position, parent);
        Button button = image.SceneObject.AddComponent<Button>();
        // The handler and the returned function share this local, so calling the function later
        // gives the count at that moment.
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        return (button, () => clicks);
    }

    public InputGroup Group(SceneObject on, bool blocksInput = true, bool interactable = true, float opacity = 1f)
    {
        InputGroup g = on.AddComponent<InputGroup>();
        g.BlocksInput = blocksInput;
        g.Interactable = interactable;
        g.Opacity = opacity;
        return g;
    }

    /// <summary>Presses at a point, runs a frame, releases at another (or the same) point, runs a frame.</summary>
    public void Tap(Vector2 down, Vector2? up = null)
    {
        Engine.Input.Press(down);
        // The frame between press and release lets the UI see the pointer down first; the move
        // comes before the release so that the release happens at the second point.
        Host.Step();
        Engine.Input.MovePointer(up ?? down);
        Engine.Input.Release();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
