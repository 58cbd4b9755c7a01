using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The tutorial window: an orthographic camera that draws the tutorial hand over the game, one
/// world unit to a screen pixel with the origin at the screen's lower-left corner. Opens and
/// closes at once.
/// </summary>
public sealed class TutoWindow : WindowImpl
{
    [Required] private Camera? _camera;

    [NotCopied] private ITutoUI? _tuto;

    /// <summary>The camera that draws the hand.</summary>
    public Camera? Camera
    {
        get => _camera;
        set => _camera = value;
    }

    /// <summary>The hand found by <see cref="Init"/>, or null.</summary>
    public ITutoUI? Tuto => _tuto;

    /// <inheritdoc />
    public override void Init()
    {
        base.Init();
        _tuto = GetComponentInChildren<ITutoUI>(includeInactive: true);
    }

    /// <summary>Puts the camera over the screen: at (w div 2, h div 2), z kept, half-height h div 2.</summary>
    public void SetCamera()
    {
        if (_camera is null)
        {
            return;
        }
        int w = Engine.Screen.Width;
        int h = Engine.Screen.Height;
        Transform t = _camera.Transform;
        t.Position = new System.Numerics.Vector3(w / 2, h / 2, t.Position.Z);
        _camera.Orthographic = true;
        _camera.OrthographicSize = h / 2;
    }

    /// <inheritdoc />
    protected override void OpenInternal()
    {
        SetCamera();
        if (_camera is not null)
        {
            _camera.Enabled = true;
        }
        _tuto?.Show();
        WindowOpened();
    }

    /// <inheritdoc />
    protected override void CloseInternal()
    {
        if (_camera is not null)
        {
            _camera.Enabled = false;
        }
        _tuto?.Hide();
        WindowClosed();
    }
}
