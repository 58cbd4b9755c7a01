using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// A small strip near the top of the screen that shows the engine's player notices (a save that
/// could not be written) for a few seconds each, over the game, which goes on underneath; it takes
/// no touches. It builds its own panel and text under the canvas it is put in.
/// </summary>
public sealed class NoticeToast : Component
{
    /// <summary>How long a notice stays, seconds of real time (a pause or slow motion does not hold it).</summary>
    public const float ShowSeconds = 4f;

    [NotCopied] private Text? _text;
    [NotCopied] private float _left;

    /// <summary>The text shown now, or null while hidden.</summary>
    public string? Shown => _left > 0f ? _text?.Value : null;

    /// <summary>Makes a toast under <paramref name="canvas"/> (the screen canvas of the windows).</summary>
    public static NoticeToast AddTo(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        SceneObject o = canvas.Engine.CreateObject("NoticeToast", canvas.Transform);
        RectTransform rect = o.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(960f, 150f);
        rect.AnchoredPosition = new Vector2(0f, -40f);
        Image panel = o.AddComponent<Image>();
        panel.Color = new Color(0.08f, 0.1f, 0.16f, 0.86f);
        panel.PointerTarget = false;

        SceneObject label = canvas.Engine.CreateObject("Text", o.Transform);
        RectTransform labelRect = label.AddComponent<RectTransform>();
        labelRect.SetAnchors(Vector2.Zero, Vector2.One);
        labelRect.SizeDelta = new Vector2(-48f, -24f);
        Text text = label.AddComponent<Text>();
        text.FontSize = 40f;
        text.WordWrap = true;
        text.Alignment = TextAlignment.Center;
        text.Color = new Color(1f, 0.93f, 0.8f, 1f);
        text.PointerTarget = false;

        NoticeToast toast = o.AddComponent<NoticeToast>();
        toast._text = text;
        o.SetActive(false);
        return toast;
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        Engine engine = Engine;
        engine.Notices.Posted += Show;
        AddEngineSubscription(() => engine.Notices.Posted -= Show);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        _left -= Engine.Clock.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            SceneObject.SetActive(false);
        }
    }

    private void Show(string message)
    {
        if (_text is null)
        {
            return;
        }
        _text.Value = message;
        _left = ShowSeconds;
        SceneObject.SetActive(true);
    }
}
