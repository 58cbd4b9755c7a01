using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// A full-screen fade: the image fades in, <see cref="OnFullSplashScreen"/> is raised, it stays a
/// moment, fades out and the window closes, raising <see cref="OnClosedSplashScreen"/>. The window
/// stays opening through the whole splash; it never reports opened.
/// </summary>
public sealed class TransitionScreenWindow : WindowImpl
{
    [Required] private SplashImageUI? _splashImage;
    private float _fullScreenWaitTime = 0.1f;
    private float _showSplashTime = 1f;
    private float _hideSplashTime = 1f;

    /// <summary>Raised when the image is fully shown.</summary>
    public event Action? OnFullSplashScreen;

    /// <summary>Raised when the window has closed.</summary>
    public event Action? OnClosedSplashScreen;

    /// <summary>The image and its opacities.</summary>
    public SplashImageUI? SplashImage
    {
        get => _splashImage;
        set => _splashImage = value;
    }

    /// <summary>Seconds the image stays fully shown.</summary>
    public float FullScreenWaitTime
    {
        get => _fullScreenWaitTime;
        set => _fullScreenWaitTime = value;
    }

    /// <summary>Seconds of the fade-in.</summary>
    public float ShowSplashTime
    {
        get => _showSplashTime;
        set => _showSplashTime = value;
    }

    /// <summary>Seconds of the fade-out.</summary>
    public float HideSplashTime
    {
        get => _hideSplashTime;
        set => _hideSplashTime = value;
    }

    /// <summary>Fades in, signals, waits, fades out, then closes the window.</summary>
    public void DoSplash()
    {
        SplashImageUI splash = Splash;
        Image image = Image;
        float full = splash.FullSplashAlpha / 255f;
        float end = splash.EndSplashAlpha / 255f;
        image.TweenOpacity(full, _showSplashTime).WithId(SceneObject).WhenCompleted(() =>
        {
            OnFullSplashScreen?.Invoke();
            image.TweenOpacity(end, _hideSplashTime).WithDelay(_fullScreenWaitTime).WithId(SceneObject).WhenCompleted(Close);
        });
    }

    /// <inheritdoc />
    protected override void OpenInternal() => DoSplash();

    /// <inheritdoc />
    protected override void CloseInternal()
    {
        WindowClosed();
        Image.Opacity = 0f;
        OnClosedSplashScreen?.Invoke();
    }

    private SplashImageUI Splash => _splashImage
        ?? throw new InvalidOperationException($"The transition window '{Name}' has no splash image set.");

    private Image Image => Splash.SplashImage
        ?? throw new InvalidOperationException($"The splash image of '{Name}' has no image set.");
}
