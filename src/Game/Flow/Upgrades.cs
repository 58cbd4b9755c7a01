using System.Globalization;
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Elements;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Flow;

/// <summary>Which part of the character a look colours.</summary>
public enum LookPart
{
    Hat,
    Scarf,
}

/// <summary>A colour for the hat or the scarf; the first of each part is worn from the start and costs nothing.</summary>
public sealed record Look(string Id, LookPart Part, string Name, Color Colour, int Cost);

/// <summary>
/// What coins buy between levels: three perks that act on every level (a bigger start size, slower
/// melting, more coins from a knocked-over guard) and colours for the hat and the scarf. Perk levels
/// are kept in the save file by the perks themselves ("Perks_&lt;name&gt;_level", from the first purchase on); a look bought is
/// kept as "Looks_&lt;id&gt;_owned" and the colour worn as "Looks_hat_choice" and
/// "Looks_scarf_choice", beside the coins and the level. A purchase writes the save file at once,
/// so quitting in the menu keeps it. Main thread.
/// </summary>
public sealed class Upgrades
{
    private static readonly Look[] s_looks =
    [
        new("hat-coal", LookPart.Hat, "Coal", Color.FromHex("#111116"), 0),
        new("hat-royal", LookPart.Hat, "Royal", Color.FromHex("#2F5BFF"), 300),
        new("hat-forest", LookPart.Hat, "Forest", Color.FromHex("#1F8A4C"), 500),
        new("hat-rose", LookPart.Hat, "Rose", Color.FromHex("#FF4FA3"), 800),
        new("scarf-red", LookPart.Scarf, "Red", Color.FromHex("#D8202B"), 0),
        new("scarf-sun", LookPart.Scarf, "Sun", Color.FromHex("#FFB020"), 300),
        new("scarf-teal", LookPart.Scarf, "Teal", Color.FromHex("#14C2B8"), 500),
        new("scarf-violet", LookPart.Scarf, "Violet", Color.FromHex("#9B4DFF"), 800),
    ];

    private IDataManager? _data;
    private ICurrency? _currency;
    private Material? _hatSource;
    private Material? _scarfSource;
    private Material? _hatLook;
    private Material? _scarfLook;

    /// <summary>Added to the character's start size at every level (size units).</summary>
    public PerkImpl StartSize { get; } = new("StartSize", 0f, 0.05f, 150, 150, 6);

    /// <summary>The share of the melting speed left (1 is the level's own speed).</summary>
    public PerkImpl SlowMelting { get; } = new("SlowMelting", 1f, -0.06f, 200, 200, 5);

    /// <summary>Coins a guard spills on top of his own.</summary>
    public PerkImpl GuardCoins { get; } = new("GuardCoins", 0f, 2f, 150, 100, 5);

    /// <summary>The perks in the order the window lists them.</summary>
    public IReadOnlyList<PerkImpl> Perks => [StartSize, SlowMelting, GuardCoins];

    /// <summary>Every look, hats first.</summary>
    public static IReadOnlyList<Look> Looks => s_looks;

    /// <summary>Raised after anything was bought or chosen.</summary>
    public event Action? Changed;

    /// <summary>Reads the perk levels and the looks from the save file and spends from <paramref name="currency"/>.</summary>
    public void Init(IDataManager dataManager, ICurrency currency)
    {
        _data = dataManager ?? throw new ArgumentNullException(nameof(dataManager));
        _currency = currency ?? throw new ArgumentNullException(nameof(currency));
        // A perk never bought leaves no key: the save file of a player who never shops is the
        // template's own.
        foreach (PerkImpl perk in Perks)
        {
            if (dataManager.HasData(perk.LevelKey))
            {
                perk.Init(dataManager);
            }
        }
    }

    /// <summary>The coins the currency holds (0 before <see cref="Init"/>).</summary>
    public int Coins => _currency?.Value ?? 0;

    /// <summary>Whether the player could buy the perk's next level now.</summary>
    public bool CanBuy(IPerk perk) => !perk.IsMaxLevel() && (_currency?.CanSpendCurrency(perk.Cost) ?? false);

    /// <summary>
    /// Buys the perk's next level: spends its cost, raises it and saves. Refused (false, nothing
    /// spent or changed) at the top level or when the coins do not reach the cost.
    /// </summary>
    public bool TryBuy(PerkImpl perk)
    {
        ArgumentNullException.ThrowIfNull(perk);
        if (perk.IsMaxLevel() || _currency is null || !_currency.SpendCurrency(perk.Cost))
        {
            return false;
        }
        if (!_data!.HasData(perk.LevelKey))
        {
            perk.Init(_data);
        }
        perk.LevelUp();
        Save();
        return true;
    }

    /// <summary>Whether the look is the player's (bought, or a part's first look).</summary>
    public bool Owns(Look look) => look.Cost == 0 || ReadInt(OwnedKey(look)) == 1;

    /// <summary>The look worn on a part: the one chosen last, else the part's first.</summary>
    public Look Worn(LookPart part)
    {
        int choice = ReadInt(ChoiceKey(part));
        Look[] ofPart = Array.FindAll(s_looks, l => l.Part == part);
        return (uint)choice < (uint)ofPart.Length && Owns(ofPart[choice]) ? ofPart[choice] : ofPart[0];
    }

    /// <summary>
    /// Wears a look, buying it first when it is not the player's: refused (false, nothing spent or
    /// worn) when the coins do not reach its cost. Saves.
    /// </summary>
    public bool TryWear(Look look)
    {
        ArgumentNullException.ThrowIfNull(look);
        if (!Owns(look))
        {
            if (_currency is null || !_currency.SpendCurrency(look.Cost))
            {
                return false;
            }
            _data!.SetData(OwnedKey(look), 1);
        }
        Look[] ofPart = Array.FindAll(s_looks, l => l.Part == look.Part);
        _data?.SetData(ChoiceKey(look.Part), Array.IndexOf(ofPart, look));
        Save();
        return true;
    }

    /// <summary>
    /// Hands the perks and the looks to the character and a placed level: the start size's bonus
    /// and the melting speed's factor (the melting manager uses them from its next reset and step),
    /// every guard's extra coins, the hat and scarf colours. Safe to call again on the same level
    /// (after a purchase in the menu, where the character grows at once).
    /// </summary>
    public void Apply(MeltingManager? melting, Transform? level)
    {
        if (melting.IsAlive())
        {
            melting!.MeltingSpeedFactor = SlowMelting.Value;
            float bonus = StartSize.Value;
            if (melting.StartSizeBonus != bonus)
            {
                // Bought in the menu: the character standing there grows at once.
                float before = melting.StartSizeBonus;
                melting.StartSizeBonus = bonus;
                if (GameManager.FlowManager is { CurrentGameStep: GameStep.Menu })
                {
                    melting.SetSizeValue(melting.SizeValue - before + bonus);
                }
            }
            ApplyLooks(melting);
        }
        if (level is not null)
        {
            int extra = (int)MathF.Round(GuardCoins.Value);
            foreach (Enemy enemy in level.SceneObject.GetComponentsInChildren<Enemy>(includeInactive: true))
            {
                enemy.ExtraCoinsOnDeath = extra;
            }
        }
    }

    /// <summary>A perk's value as the window shows it.</summary>
    public string Describe(IPerk perk)
    {
        ArgumentNullException.ThrowIfNull(perk);
        CultureInfo c = CultureInfo.InvariantCulture;
        if (ReferenceEquals(perk, StartSize))
        {
            return string.Create(c, $"start size +{perk.Value:0.00}");
        }
        if (ReferenceEquals(perk, SlowMelting))
        {
            return string.Create(c, $"melts {MathF.Round((1f - perk.Value) * 100f):0}% slower");
        }
        return string.Create(c, $"+{perk.Value:0} coins a guard");
    }

    // The character's hat and scarf wear copies of the shared materials, so a colour never leaks
    // onto anything else that uses them; golden mode swaps the copies like the originals.
    private void ApplyLooks(MeltingManager melting)
    {
        _hatSource ??= melting.NormalHatMat;
        _scarfSource ??= melting.NormalScarfMat;
        if (_hatSource is null || _scarfSource is null)
        {
            return;
        }
        _hatLook ??= new Material(_hatSource) { Name = _hatSource.Name + " (worn)" };
        _scarfLook ??= new Material(_scarfSource) { Name = _scarfSource.Name + " (worn)" };
        _hatLook.CopyPropertiesFrom(_hatSource);
        _scarfLook.CopyPropertiesFrom(_scarfSource);
        _hatLook.Color = Worn(LookPart.Hat).Colour;
        _scarfLook.Color = Worn(LookPart.Scarf).Colour;
        melting.NormalHatMat = _hatLook;
        melting.NormalScarfMat = _scarfLook;
        foreach (Renderer renderer in melting.SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            Material?[] materials = renderer.SharedMaterials;
            bool changed = false;
            for (int i = 0; i < materials.Length; i++)
            {
                if (ReferenceEquals(materials[i], _hatSource))
                {
                    materials[i] = _hatLook;
                    changed = true;
                }
                else if (ReferenceEquals(materials[i], _scarfSource))
                {
                    materials[i] = _scarfLook;
                    changed = true;
                }
            }
            if (changed)
            {
                renderer.SharedMaterials = materials;
            }
        }
    }

    // A look's key holds a small whole number; anything else (a hand-edited file) reads as none.
    private int ReadInt(string key)
    {
        if (_data is null || !_data.HasData(key))
        {
            return 0;
        }
        return _data.GetData(key) switch
        {
            int i => i,
            long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
            double d when d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue => (int)d,
            _ => 0,
        };
    }

    private void Save()
    {
        _data?.SaveData();
        Changed?.Invoke();
    }

    private static string OwnedKey(Look look) => "Looks_" + look.Id + "_owned";

    private static string ChoiceKey(LookPart part) => part == LookPart.Hat ? "Looks_hat_choice" : "Looks_scarf_choice";
}
