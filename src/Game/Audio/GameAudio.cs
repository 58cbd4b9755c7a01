using Orvane.PrototypeTemplate;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Audio;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Snowdrift.Game.Audio;

/// <summary>
/// The game's sound: answers the moments of the game's events hub (pickups, stages, guards,
/// coins, barriers, gates, win and loss), button clicks and coins landing in the counter with an
/// effect, sizzles while the character melts in light, and plays the music of the level's theme.
/// Plays through the engine's <see cref="IAudio"/>; volumes, mute and pause are set there.
/// </summary>
public sealed class GameAudio : Component
{
    // Pickups closer together than this make one run whose ticks climb a scale.
    internal const float PickupRunGap = 0.6f;
    // A guard's ring of coins arrives in one frame: one spray, not six pings on top of each other.
    private const float CoinGap = 0.06f;
    private const float EndScreenMusicLevel = 0.35f;
    // The counter's tick is already high: it climbs an octave and a half at most.
    private const int LandingSteps = 7;

    [NotCopied] private AudioMixer? _audio;
    [NotCopied] private GameSoundBank? _bank;
    [NotCopied] private GameEventsManager? _events;
    [NotCopied] private UiSystem? _ui;
    [NotCopied] private CurrencyWindow? _currencyWindow;
    [NotCopied] private VoiceHandle _sizzle;
    [NotCopied] private int _pickupRun;
    [NotCopied] private float _lastPickup = float.NegativeInfinity;
    [NotCopied] private float _lastCoin = float.NegativeInfinity;
    [NotCopied] private int _landingRun;
    [NotCopied] private float _lastLanding = float.NegativeInfinity;

    /// <summary>Pickups in the run going on now (0 after a pause longer than the run's gap).</summary>
    public int PickupRun => _pickupRun;

    /// <summary>True while the melting sizzle plays.</summary>
    public bool IsSizzling => _audio is not null && _audio.IsPlaying(_sizzle);

    protected override void OnFirstFrame()
    {
        _audio = Engine.Audio;
        _bank = GameSoundBank.Shared;
        _events = GameManager.GameEvents
            ?? throw new InvalidOperationException("The game's sound answers the game's events hub, and there is none.");
        _events.OnReset += DoReset;
        _events.OnPickup += OnPickup;
        _events.OnStageChanged += OnStageChanged;
        _events.OnEnemyKilled += OnEnemyKilled;
        _events.OnCoinGained += OnCoinGained;
        _events.OnBarrierBroken += OnBarrierBroken;
        _events.OnMultiplierCrossed += OnMultiplierCrossed;
        _events.OnLevelWon += OnLevelWon;
        _events.OnLevelLost += OnLevelLost;
        _ui = UiSystem.Find(Engine);
        if (_ui is not null)
        {
            _ui.ButtonClicked += OnButtonClicked;
        }
        _currencyWindow = GameManager.UIManager?.CurrencyWindow;
        if (_currencyWindow is not null)
        {
            _currencyWindow.OnCoinArrived += OnCoinArrived;
        }
        DoReset();
    }

    protected override void OnFrame()
    {
        if (_audio is null || _bank is null)
        {
            return;
        }
        bool melting = GameManager.PlayerController?.MeltingManager is { IsMelting: true }
            && GameManager.FlowManager?.CurrentGameStep is GameStep.InGame or GameStep.EndLevel;
        if (melting && !_audio.IsPlaying(_sizzle))
        {
            _sizzle = _audio.PlayLoop(_bank.Sizzle, 0.35f);
        }
        else if (!melting && _sizzle.IsSet)
        {
            _audio.Stop(_sizzle);
            _sizzle = default;
        }
    }

    protected override void OnRemoved()
    {
        if (_events is not null)
        {
            _events.OnReset -= DoReset;
            _events.OnPickup -= OnPickup;
            _events.OnStageChanged -= OnStageChanged;
            _events.OnEnemyKilled -= OnEnemyKilled;
            _events.OnCoinGained -= OnCoinGained;
            _events.OnBarrierBroken -= OnBarrierBroken;
            _events.OnMultiplierCrossed -= OnMultiplierCrossed;
            _events.OnLevelWon -= OnLevelWon;
            _events.OnLevelLost -= OnLevelLost;
        }
        if (_ui is not null)
        {
            _ui.ButtonClicked -= OnButtonClicked;
        }
        if (_currencyWindow is not null)
        {
            _currencyWindow.OnCoinArrived -= OnCoinArrived;
        }
        if (_audio is not null)
        {
            _audio.Stop(_sizzle);
            _audio.PlayMusic(null);
            _audio.MusicLevel = 1f;
        }
    }

    /// <summary>A new level: its theme's music, at the full level; the pickup run starts again.</summary>
    public void DoReset()
    {
        if (_audio is null || _bank is null)
        {
            return;
        }
        _pickupRun = 0;
        _lastPickup = float.NegativeInfinity;
        _audio.MusicLevel = 1f;
        string? theme = GameManager.LevelManger?.LevelTransform?.SceneObject.GetComponent<LevelAmbient>()?.AmbientTag;
        _audio.PlayMusic(_bank.MusicFor(theme));
    }

    private void OnPickup()
    {
        float now = Time.Time;
        _pickupRun = now - _lastPickup <= PickupRunGap ? _pickupRun + 1 : 0;
        _lastPickup = now;
        Play(_bank?.Pickup, 0.65f, GameSoundBank.RisingPitch(_pickupRun));
    }

    private void OnStageChanged(bool bigger) => Play(bigger ? _bank?.StageUp : _bank?.StageDown, 0.7f);

    private void OnEnemyKilled()
    {
        Play(_bank?.GuardKnocked, 0.9f);
        Play(_bank?.CoinsSpill, 0.6f);
        _lastCoin = Time.Time;
    }

    private void OnCoinGained()
    {
        float now = Time.Time;
        if (now - _lastCoin < CoinGap)
        {
            return;
        }
        _lastCoin = now;
        Play(_bank?.Coin, 0.5f);
    }

    private void OnBarrierBroken() => Play(_bank?.BarrierBreak, 0.9f);

    private void OnMultiplierCrossed(int multiplier) => Play(_bank?.Gate, 0.6f, GameSoundBank.RisingPitch(multiplier - 1));

    private void OnLevelWon()
    {
        Play(_bank?.Win, 0.8f);
        if (_audio is not null)
        {
            _audio.MusicLevel = EndScreenMusicLevel;
        }
    }

    private void OnLevelLost()
    {
        Play(_bank?.Lose, 0.8f);
        if (_audio is not null)
        {
            _audio.MusicLevel = EndScreenMusicLevel;
        }
    }

    // The coins of a reward arrive one after the other: each ticks a step higher.
    private void OnCoinArrived()
    {
        float now = Time.Time;
        _landingRun = now - _lastLanding <= PickupRunGap ? _landingRun + 1 : 0;
        _lastLanding = now;
        Play(_bank?.CoinLanded, 0.4f, GameSoundBank.RisingPitch(Math.Min(_landingRun, LandingSteps)));
    }

    private void OnButtonClicked(Button button) => Play(_bank?.Click, 0.5f);

    private void Play(Sound? sound, float volume, float pitch = 1f)
    {
        if (sound is not null && _audio is not null)
        {
            _audio.Play(sound, volume, pitch);
        }
    }
}
