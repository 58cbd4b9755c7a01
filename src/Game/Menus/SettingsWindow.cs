using System.Globalization;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Storage;
using Snowdrift.Platform.UI;

namespace Snowdrift.Game.Menus;

/// <summary>
/// The settings window: music and effects volumes (a bar with a step down and a step up each),
/// full screen and the guides (each a button showing its state), and back (its main button), one
/// row each for the keys and the gamepad. Each change is applied at once through the player
/// settings' listeners and saved to the settings file; a save that fails is logged and the change
/// still holds for this run. Opens and closes at once, as the pause window it comes from.
/// </summary>
public sealed class SettingsWindow : WindowImpl, IMenuWindow
{
    /// <summary>How much one press of a volume's step buttons changes it.</summary>
    public const float VolumeStep = 0.1f;

    private RectTransform? _musicRow;
    private ButtonUI? _musicDownButton;
    private ButtonUI? _musicUpButton;
    private Image? _musicBar;
    private Text? _musicValue;
    private RectTransform? _effectsRow;
    private ButtonUI? _effectsDownButton;
    private ButtonUI? _effectsUpButton;
    private Image? _effectsBar;
    private Text? _effectsValue;
    private ButtonUI? _fullScreenButton;
    private Text? _fullScreenValue;
    private ButtonUI? _guidesButton;
    private Text? _guidesValue;
    private ButtonUI? _backButton;

    [NotCopied] private PlayerSettings? _settings;
    [NotCopied] private MenuSelection? _selection;

    /// <summary>The music's row (label, value, bar and steps), drawn larger when selected.</summary>
    public RectTransform? MusicRow { get => _musicRow; set => _musicRow = value; }

    public ButtonUI? MusicDownButton { get => _musicDownButton; set => _musicDownButton = value; }

    public ButtonUI? MusicUpButton { get => _musicUpButton; set => _musicUpButton = value; }

    public Image? MusicBar { get => _musicBar; set => _musicBar = value; }

    public Text? MusicValue { get => _musicValue; set => _musicValue = value; }

    /// <summary>The effects' row, drawn larger when selected.</summary>
    public RectTransform? EffectsRow { get => _effectsRow; set => _effectsRow = value; }

    public ButtonUI? EffectsDownButton { get => _effectsDownButton; set => _effectsDownButton = value; }

    public ButtonUI? EffectsUpButton { get => _effectsUpButton; set => _effectsUpButton = value; }

    public Image? EffectsBar { get => _effectsBar; set => _effectsBar = value; }

    public Text? EffectsValue { get => _effectsValue; set => _effectsValue = value; }

    public ButtonUI? FullScreenButton { get => _fullScreenButton; set => _fullScreenButton = value; }

    public Text? FullScreenValue { get => _fullScreenValue; set => _fullScreenValue = value; }

    public ButtonUI? GuidesButton { get => _guidesButton; set => _guidesButton = value; }

    public Text? GuidesValue { get => _guidesValue; set => _guidesValue = value; }

    /// <summary>Back to the pause window.</summary>
    public ButtonUI? BackButton { get => _backButton; set => _backButton = value; }

    /// <inheritdoc />
    public MenuSelection? Selection => _selection;

    /// <summary>The settings the window shows and changes (the engine's, or unsaved defaults when it has none).</summary>
    public PlayerSettings Settings => _settings ?? throw new InvalidOperationException($"The settings window '{Name}' was not initialised.");

    /// <summary>Leaves the window closed, wires its buttons; <paramref name="back"/> runs for the back button.</summary>
    public void Init(Action back)
    {
        Init();
        _settings = Engine.Services.Get<PlayerSettings>();
        if (_settings is null)
        {
            _settings = new PlayerSettings();
            Engine.Services.Set(_settings);
        }
        _musicDownButton?.Init(() => Change(s => s.MusicVolume = Step(s.MusicVolume, -1)));
        _musicUpButton?.Init(() => Change(s => s.MusicVolume = Step(s.MusicVolume, +1)));
        _effectsDownButton?.Init(() => Change(s => s.EffectsVolume = Step(s.EffectsVolume, -1)));
        _effectsUpButton?.Init(() => Change(s => s.EffectsVolume = Step(s.EffectsVolume, +1)));
        _fullScreenButton?.Init(() => Change(s => s.FullScreen = !s.FullScreen));
        _guidesButton?.Init(() => Change(s => s.Guides = !s.Guides));
        _backButton?.Init(back);
        // Left and right step a volume and flip a switch; the window opens on back.
        _selection = new MenuSelection(
        [
            new MenuSelection.Row(null, _musicDownButton, _musicUpButton, _musicRow?.Transform),
            new MenuSelection.Row(null, _effectsDownButton, _effectsUpButton, _effectsRow?.Transform),
            new MenuSelection.Row(_fullScreenButton, _fullScreenButton, _fullScreenButton, _fullScreenButton?.Transform),
            new MenuSelection.Row(_guidesButton, _guidesButton, _guidesButton, _guidesButton?.Transform),
            new MenuSelection.Row(_backButton, null, null, _backButton?.Transform),
        ], home: 4);
        Refresh();
    }

    /// <inheritdoc />
    public override void Open()
    {
        // The file may have been changed meanwhile (F11): show what holds now.
        Refresh();
        _selection?.Reset();
        base.Open();
    }

    private void Change(Action<PlayerSettings> change)
    {
        PlayerSettings settings = Settings;
        change(settings);
        Refresh();
        if (settings.Path is not null && settings.Save() is { } failure)
        {
            Log.Warning($"The settings could not be saved: {failure}. The change holds until the game quits.");
        }
    }

    private void Refresh()
    {
        if (_settings is null)
        {
            return;
        }
        Show(_musicBar, _musicValue, _settings.MusicVolume);
        Show(_effectsBar, _effectsValue, _settings.EffectsVolume);
        if (_fullScreenValue is not null)
        {
            _fullScreenValue.Value = OnOff(_settings.FullScreen);
        }
        if (_guidesValue is not null)
        {
            _guidesValue.Value = OnOff(_settings.Guides);
        }
    }

    private static void Show(Image? bar, Text? value, float volume)
    {
        if (bar is not null)
        {
            bar.FillAmount = volume;
        }
        if (value is not null)
        {
            value.Value = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(volume * 100f):0}%");
        }
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    // Steps land on whole tenths: from a value between two (a hand-edited file) the first press
    // goes to the next tenth that way, never past it.
    private static float Step(float volume, int direction)
    {
        float tenths = volume / VolumeStep;
        float next = direction > 0 ? MathF.Floor(tenths + 1e-3f) + 1f : MathF.Ceiling(tenths - 1e-3f) - 1f;
        return Math.Clamp(next * VolumeStep, 0f, 1f);
    }
}
