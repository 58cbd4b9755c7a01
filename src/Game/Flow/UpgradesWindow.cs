using System.Globalization;
using System.Numerics;
using Orvane.PrototypeTemplate;
using Orvane.PrototypeTemplate.Art;
using Snowdrift.Game.Menus;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;
using Snowdrift.Platform.UI;

namespace Snowdrift.Game.Flow;

/// <summary>
/// The upgrades window, opened from the menu's "Upgrades" button: the coins, a row per perk (its
/// level, what it does now, a buy button with its price) and the hat and scarf colours (a swatch
/// each, with its price until bought, the one worn marked). Dressed like the end windows: a dim, a
/// panel under a ribbon, green and orange buttons. Its rows are made in code from the upgrades'
/// catalogue, so a perk or a look added there shows without a content change. The keys and the
/// gamepad walk its buttons top to bottom (the perks' buy buttons, the swatches, Back) and open on
/// Back. Main thread.
/// </summary>
public sealed class UpgradesWindow : WindowImpl, IMenuWindow
{
    private static readonly Color s_ink = Color.FromHex("#20336B");
    private static readonly Color s_softInk = Color.FromHex("#51608F");

    [NotCopied] private readonly List<PerkRow> _perkRows = new();
    [NotCopied] private readonly List<Swatch> _swatches = new();
    [NotCopied] private Upgrades? _upgrades;
    [NotCopied] private RectTransform? _panel;
    [NotCopied] private Text? _coins;
    [NotCopied] private Button? _closeButton;
    [NotCopied] private Button? _menuButton;
    [NotCopied] private MenuSelection? _selection;

    /// <summary>The menu's button that opens this window (made by <see cref="Bind"/>).</summary>
    public Button? MenuButton => _menuButton;

    /// <summary>The window's button that closes it.</summary>
    public Button? CloseButton => _closeButton;

    /// <summary>Each perk's buy button, in the catalogue's order.</summary>
    public IReadOnlyList<Button> BuyButtons => _perkRows.ConvertAll(r => r.Buy);

    /// <summary>Each look's swatch button, in the catalogue's order.</summary>
    public IReadOnlyList<Button> LookButtons => _swatches.ConvertAll(s => s.Button);

    /// <inheritdoc />
    public MenuSelection? Selection => _selection;

    /// <summary>Builds the window's contents and the menu button for <paramref name="upgrades"/>, once; the window starts closed.</summary>
    public void Bind(Upgrades upgrades)
    {
        ArgumentNullException.ThrowIfNull(upgrades);
        if (_upgrades is not null)
        {
            throw new InvalidOperationException($"The upgrades window '{Name}' is already bound.");
        }
        _upgrades = upgrades;
        Engine.Build(Build);
        upgrades.Changed += Refresh;
        // Opening refreshes; coins gained while it is closed (every pickup of a run) need no new texts.
        GameManager.Currency!.OnValueChanged += _ =>
        {
            if (VisibilityStatus is WindowVisibilityStatus.Opening or WindowVisibilityStatus.Opened)
            {
                Refresh();
            }
        };
        Init();
        Refresh();
    }

    /// <summary>Shows or hides the menu's button (the menu shows it, a level hides it).</summary>
    public void ShowMenuButton(bool shown)
    {
        if (_menuButton.IsAlive())
        {
            _menuButton!.SceneObject.SetActive(shown);
        }
    }

    /// <inheritdoc />
    public override void Init()
    {
        base.Init();
        if (_panel is not null)
        {
            _panel.Transform.LocalScale = Vector3.Zero;
        }
    }

    /// <inheritdoc />
    protected override void OpenInternal()
    {
        // Drawn after the window, the menu's button and the tutorial hand would sit on its dim.
        ShowMenuButton(false);
        GameManager.UIManager?.TutoWindow?.Close();
        Refresh();
        _selection?.Reset();
        Tweens.Kill(SceneObject);
        if (_panel is null)
        {
            WindowOpened();
            return;
        }
        _panel.Transform.PlayScale(1f, WindowTimings.OpenSeconds, new TweenPlay { Ease = Ease.OutBack, Id = SceneObject, Completed = WhenOpened });
    }

    /// <inheritdoc />
    protected override void CloseInternal()
    {
        Tweens.Kill(SceneObject);
        if (_panel is null)
        {
            WindowClosed();
            return;
        }
        // Played, with its end made once: the window closes at the first touch of many a level.
        _panel.Transform.PlayScale(0f, WindowTimings.CloseSeconds, new TweenPlay { Id = SceneObject, Completed = _whenPanelClosed ??= PanelClosed });
    }

    [NotCopied] private Action? _whenPanelClosed;

    private void PanelClosed()
    {
        WindowClosed();
        if (GameManager.FlowManager is { CurrentGameStep: GameStep.Menu })
        {
            ShowMenuButton(true);
            GameManager.UIManager?.TutoWindow?.Open();
        }
    }

    private void Build()
    {
        Upgrades upgrades = _upgrades!;
        Image dim = Image(Rect("Dim", Transform, Vector2.Zero, Vector2.Zero, stretch: true), null, Color.FromHex("#050A1E8C"));
        // The dim takes every press on the window, so nothing under it starts a level.
        dim.PointerTarget = true;

        _panel = Rect("Panel", Transform, new Vector2(900f, 1560f), Vector2.Zero);
        Image(Rect("Body", _panel.Transform, new Vector2(880f, 1420f), new Vector2(0f, -60f)), UiSprites.Panel, Color.White);
        RectTransform ribbon = Rect("Ribbon", _panel.Transform, new Vector2(920f, 260f), new Vector2(0f, 640f));
        Image(ribbon, UiSprites.Ribbon, Color.FromHex("#4DA3FF"));
        Label(Rect("Title", ribbon.Transform, new Vector2(700f, 120f), new Vector2(0f, 24f)), "Upgrades", 78f, Color.White, Color.FromHex("#123A7AF0"));
        _coins = Label(Rect("Coins", _panel.Transform, new Vector2(700f, 90f), new Vector2(0f, 470f)), "", 60f, s_ink, null);

        float y = 340f;
        foreach (PerkImpl perk in upgrades.Perks)
        {
            _perkRows.Add(PerkRowAt(perk, y));
            y -= 150f;
        }
        y += 30f;
        foreach (LookPart part in new[] { LookPart.Hat, LookPart.Scarf })
        {
            TextAlignment left = TextAlignment.Left;
            Text header = Label(Rect(part + "Header", _panel.Transform, new Vector2(760f, 70f), new Vector2(0f, y)), part == LookPart.Hat ? "Hat" : "Scarf", 50f, s_ink, null);
            header.Alignment = left;
            y -= 110f;
            float x = -285f;
            foreach (Look look in Upgrades.Looks)
            {
                if (look.Part != part)
                {
                    continue;
                }
                _swatches.Add(SwatchAt(look, new Vector2(x, y)));
                x += 190f;
            }
            y -= 150f;
        }

        RectTransform close = Rect("CloseButton", _panel.Transform, new Vector2(480f, 170f), new Vector2(0f, -745f));
        Image(close, UiSprites.ButtonOrange, Color.White);
        _closeButton = close.SceneObject.AddComponent<Button>();
        _closeButton.OnClick.Add(Close);
        Label(Rect("Label", close.Transform, Vector2.Zero, new Vector2(0f, 10f), stretch: true), "Back", 76f, Color.White, Color.FromHex("#7A2C04F0"));

        var rows = new List<MenuSelection.Row>();
        rows.AddRange(_perkRows.Select(r => Row(r.Buy)));
        rows.AddRange(_swatches.Select(s => Row(s.Button)));
        rows.Add(Row(_closeButton));
        _selection = new MenuSelection(rows, home: rows.Count - 1);

        // The menu's button sits on the screen's canvas beside the window, not in it: it shows while the window is closed.
        Transform screen = Transform.Parent ?? Transform;
        RectTransform open = Rect("UpgradesButton", screen, new Vector2(440f, 150f), new Vector2(0f, 200f), anchor: new Vector2(0.5f, 0f));
        Image(open, UiSprites.ButtonGreen, Color.White);
        _menuButton = open.SceneObject.AddComponent<Button>();
        _menuButton.OnClick.Add(Open);
        Label(Rect("Label", open.Transform, Vector2.Zero, new Vector2(0f, 8f), stretch: true), "Upgrades", 64f, Color.White, Color.FromHex("#185C12F0"));
    }

    private PerkRow PerkRowAt(PerkImpl perk, float y)
    {
        RectTransform row = Rect(perk.PerkName + "Row", _panel!.Transform, new Vector2(800f, 135f), new Vector2(0f, y));
        Image(row, null, Color.FromHex("#DCE6FF"));
        Text name = Label(Rect("Name", row.Transform, new Vector2(470f, 60f), new Vector2(-130f, 26f)), Title(perk), 46f, s_ink, null);
        name.Alignment = TextAlignment.Left;
        Text detail = Label(Rect("Detail", row.Transform, new Vector2(470f, 50f), new Vector2(-130f, -30f)), "", 34f, s_softInk, null);
        detail.Alignment = TextAlignment.Left;
        RectTransform buy = Rect("Buy", row.Transform, new Vector2(250f, 120f), new Vector2(265f, 4f));
        Image(buy, UiSprites.ButtonGreen, Color.White);
        Button button = buy.SceneObject.AddComponent<Button>();
        button.OnClick.Add(() => _upgrades?.TryBuy(perk));
        Text price = Label(Rect("Price", buy.Transform, Vector2.Zero, new Vector2(0f, 6f), stretch: true), "", 44f, Color.White, Color.FromHex("#185C12F0"));
        return new PerkRow(perk, detail, button, price);
    }

    private Swatch SwatchAt(Look look, Vector2 at)
    {
        RectTransform frame = Rect(look.Id, _panel!.Transform, new Vector2(150f, 150f), at);
        Image ring = Image(frame, UiSprites.Badge, s_ink);
        RectTransform inner = Rect("Colour", frame.Transform, new Vector2(118f, 118f), Vector2.Zero);
        Image(inner, UiSprites.Badge, look.Colour);
        Button button = frame.SceneObject.AddComponent<Button>();
        button.TargetGraphic = ring;
        button.OnClick.Add(() => _upgrades?.TryWear(look));
        Text price = Label(Rect("Price", frame.Transform, new Vector2(190f, 50f), new Vector2(0f, -100f)), "", 32f, s_ink, null);
        return new Swatch(look, ring, button, price);
    }

    private void Refresh()
    {
        if (_upgrades is not { } upgrades)
        {
            return;
        }
        CultureInfo c = CultureInfo.InvariantCulture;
        if (_coins is not null)
        {
            _coins.Value = CurrencyUI.CoinSprite + "  " + upgrades.Coins.ToString(c);
        }
        foreach (PerkRow row in _perkRows)
        {
            PerkImpl perk = row.Perk;
            row.Detail.Value = string.Create(c, $"level {perk.Level}/{perk.MaxLevel}: {upgrades.Describe(perk)}");
            row.Price.Value = perk.IsMaxLevel() ? "Max" : perk.Cost.ToString(c) + " " + CurrencyUI.CoinSprite;
            row.Buy.Interactable = upgrades.CanBuy(perk);
        }
        foreach (Swatch swatch in _swatches)
        {
            Look look = swatch.Look;
            bool worn = ReferenceEquals(upgrades.Worn(look.Part), look);
            bool owned = upgrades.Owns(look);
            swatch.Ring.Color = worn ? Color.FromHex("#FFD54D") : s_ink;
            swatch.Price.Value = worn ? "worn" : owned ? look.Name : look.Cost.ToString(c) + " " + CurrencyUI.CoinSprite;
            swatch.Button.Interactable = !worn && (owned || upgrades.Coins >= look.Cost);
        }
        GameManager.Upgrades?.Apply(GameManager.PlayerController?.MeltingManager, GameManager.LevelManger?.LevelTransform);
    }

    // A row for the keys: the button itself, drawn larger while selected.
    private static MenuSelection.Row Row(Button button)
    {
        ButtonUI ui = button.GetComponent<ButtonUI>() ?? button.SceneObject.AddComponent<ButtonUI>();
        return new MenuSelection.Row(ui, null, null, button.Transform);
    }

    private static string Title(IPerk perk) => perk.PerkName switch
    {
        "StartSize" => "Bigger start",
        "SlowMelting" => "Slower melting",
        "GuardCoins" => "Guard coins",
        _ => perk.PerkName,
    };

    private RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 at, bool stretch = false, Vector2? anchor = null)
    {
        SceneObject o = Engine.CreateObject(name, parent);
        RectTransform rect = o.AddComponent<RectTransform>();
        if (stretch)
        {
            rect.SetAnchors(Vector2.Zero, Vector2.One);
        }
        else
        {
            Vector2 a = anchor ?? new Vector2(0.5f, 0.5f);
            rect.SetAnchors(a, a);
        }
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return rect;
    }

    private static Image Image(RectTransform rect, string? sprite, Color colour)
    {
        Image image = rect.SceneObject.AddComponent<Image>();
        if (sprite is not null)
        {
            image.Sprite = UiSprites.Shared.First(s => s.Name == sprite);
        }
        image.Color = colour;
        return image;
    }

    private static Text Label(RectTransform rect, string value, float size, Color colour, Color? outline)
    {
        Text text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = TextAlignment.Center;
        text.WordWrap = false;
        text.Color = colour;
        if (outline is Color o)
        {
            text.Effect = TextEffect.Outline;
            text.EffectColor = o;
        }
        return text;
    }

    private readonly record struct PerkRow(PerkImpl Perk, Text Detail, Button Buy, Text Price);

    private readonly record struct Swatch(Look Look, Image Ring, Button Button, Text Price);
}
