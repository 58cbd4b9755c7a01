using System.Numerics;
using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The currency window: the coin counter slides in from the right and stays; after a win, coins
/// burst from the screen centre and fly into it. Initialise it with <see cref="Init(ICurrency)"/>
/// (or with the haptic manager as well), not the argument-less <see cref="WindowImpl.Init"/>.
/// </summary>
/// <remarks>
/// The template stands below the game, so the light-impact haptic of each arriving coin comes
/// from an <see cref="IHapticManager"/> handed over at set-up; without one the coins fly silently.
/// </remarks>
public sealed class CurrencyWindow : WindowImpl
{
    /// <summary>The counter's anchored x after <see cref="Init(ICurrency)"/>, canvas units.</summary>
    public const float StartX = 350f;

    /// <summary>The counter's anchored x once closed, canvas units.</summary>
    public const float ClosedX = 300f;

    /// <summary>The counter's scale at the top of the pop that answers each landing coin.</summary>
    public const float LandingPopScale = 1.22f;

    /// <summary>Seconds from rest to the top of a landing pop (as long again back).</summary>
    public const float LandingPopSeconds = 0.07f;

    [Required] private CurrencyUI? _currencyUI;
    [Required] private Transform? _successCoinsParent;

    [NotCopied] private ICurrency? _currency;
    [NotCopied] private IHapticManager? _hapticManager;

    /// <summary>The coin counter.</summary>
    public CurrencyUI? CurrencyUI
    {
        get => _currencyUI;
        set => _currencyUI = value;
    }

    /// <summary>The object whose children are the flying coins.</summary>
    public Transform? SuccessCoinsParent
    {
        get => _successCoinsParent;
        set => _successCoinsParent = value;
    }

    /// <summary>The currency given to <see cref="Init(ICurrency)"/>.</summary>
    public ICurrency? Currency => _currency;

    /// <summary>Plays the haptic of each arriving coin; null for none.</summary>
    public IHapticManager? HapticManager
    {
        get => _hapticManager;
        set => _hapticManager = value;
    }

    /// <summary>Raised as each flying coin reaches the counter.</summary>
    public event Action? OnCoinArrived;

    /// <summary>Initialises the window with its currency and puts the counter off the screen to the right.</summary>
    public void Init(ICurrency? currency)
    {
        Precondition.CheckNotNull(currency);
        base.Init();
        _currency = currency;
        CurrencyUI counter = _currencyUI ?? throw Missing("coin counter");
        counter.Init(currency);
        counter.Rect.AnchoredPosition = counter.Rect.AnchoredPosition with { X = StartX };
    }

    /// <summary>Initialises the window with its currency and the haptic manager of the arriving coins.</summary>
    public void Init(ICurrency? currency, IHapticManager? hapticManager)
    {
        _hapticManager = hapticManager;
        Init(currency);
    }

    /// <summary>
    /// Coins burst upwards from the screen centre, all together, then fly into the counter, each
    /// with a light haptic as it sets off; the number itself already changed through the currency.
    /// </summary>
    public void PlayCoinAnim()
    {
        if (_successCoinsParent is null)
        {
            return;
        }
        CurrencyUI counter = _currencyUI ?? throw Missing("coin counter");
        float w = Engine.Screen.Width;
        float h = Engine.Screen.Height;
        Vector3 end = counter.Transform.Position;
        SharedRandom random = Random;
        for (int i = 0; i < _successCoinsParent.ChildCount; i++)
        {
            Transform coin = _successCoinsParent.GetChild(i);
            float t1 = random.Range(0.25f, 0.75f);
            float t2 = random.Range(0.25f, 0.75f);
            Vector3 u = random.InsideUnitSphere();
            float r = random.Range(-300f, 300f);
            coin.Position = new Vector3(w * 0.5f, h * 0.5f, 0f);
            coin.SceneObject.SetActive(true);
            coin.LocalScale = Vector3.One;
            var burst = new Vector3((w * 0.5f) + (u.X * r), (h * 0.5f) + MathF.Abs(u.Y * r), u.Z * r);
            CoinFlight flight = FlightOf(i, coin);
            flight.End = end;
            flight.Rest = 1f - t2;
            coin.PlayPosition(burst, t1, new TweenPlay { Id = SceneObject, Completed = flight.FlyToCounter });
        }
    }

    // One flight for each coin, made at its first win and flown again at every win after it: the
    // coins' tweens are played, not made, and their callbacks are made once.
    private CoinFlight FlightOf(int index, Transform coin)
    {
        while (_flights.Count <= index)
        {
            _flights.Add(null);
        }
        CoinFlight? flight = _flights[index];
        if (flight is null || !ReferenceEquals(flight.Coin, coin))
        {
            flight = new CoinFlight(this, coin);
            _flights[index] = flight;
        }
        return flight;
    }

    private readonly List<CoinFlight?> _flights = new();

    private sealed class CoinFlight
    {
        private readonly CurrencyWindow _window;

        public CoinFlight(CurrencyWindow window, Transform coin)
        {
            _window = window;
            Coin = coin;
            FlyToCounter = Fly;
            _arrived = Arrived;
        }

        public Transform Coin { get; }

        public Vector3 End { get; set; }

        public float Rest { get; set; }

        public Action FlyToCounter { get; }

        private readonly Action _arrived;

        private void Fly()
        {
            _window._hapticManager?.Haptic(HapticTypes.LightImpact);
            Coin.PlayPosition(End, Rest, new TweenPlay { Id = _window.SceneObject, Completed = _arrived });
        }

        private void Arrived()
        {
            _window.OnCoinArrived?.Invoke();
            Coin.PlayScale(0f, 0.1f, new TweenPlay { Id = _window.SceneObject });
            _window.PopCounter();
        }
    }

    /// <inheritdoc />
    protected override void OpenInternal()
    {
        Tweens.Kill(SceneObject);
        CounterRect.PlayAnchoredPositionX(0f, WindowTimings.OpenSeconds, new TweenPlay { Id = SceneObject, Completed = WhenOpened });
    }

    /// <inheritdoc />
    protected override void CloseInternal()
    {
        Tweens.Kill(SceneObject);
        CounterRect.PlayAnchoredPositionX(ClosedX, WindowTimings.CloseSeconds, new TweenPlay { Id = SceneObject, Completed = WhenClosed });
    }

    /// <summary>
    /// The counter answers a landing coin with a pop of scale, started afresh from rest by every
    /// coin so that a stream of coins keeps it bouncing and it always settles at its own size.
    /// </summary>
    private void PopCounter()
    {
        if (_currencyUI is not null && _currencyUI.IsAlive())
        {
            Transform counter = _currencyUI.Transform;
            Tweens.Kill(_currencyUI);
            counter.LocalScale = Vector3.One;
            counter.PlayScale(LandingPopScale, LandingPopSeconds,
                new TweenPlay { Ease = Ease.OutQuad, Loops = 2, LoopKind = LoopKind.BackAndForth, Id = _currencyUI });
        }
    }

    private RectTransform CounterRect => (_currencyUI ?? throw Missing("coin counter")).Rect;

    private InvalidOperationException Missing(string what) => new($"The currency window '{Name}' has no {what} set.");
}
