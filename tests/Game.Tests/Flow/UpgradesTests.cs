/*
 * Exercises buying perks and looks with coins, from the purchase itself to its effect on play, on
 * the save file and on the menu window. Each test opens its own game with the shipped levels, sets
 * the balance with SetCurrency, buys through GameManager.Upgrades and then compares coins, levels,
 * sizes or materials. The expected numbers are the shipped prices and effects, so changing those
 * means changing these tests. The helpers at the end measure melting, locate the save file and
 * find where to click a button.
 */
using System.Numerics;
using System.Text.Json;
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Elements;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.UI;
using Snowdrift.Tests.Game.Content;

namespace Snowdrift.Tests.Game.Flow;

/// <summary>The upgrades and looks coins buy, in the shipped first scene.</summary>
[Collection(GameStatics.Name)]
public sealed class UpgradesTests
{
    /// <summary>
    /// The first two rows sit on either side of a price of 150: exactly enough leaves 0, one coin
    /// short is refused and keeps all 149. The third row pins a price of 200, since 1000 becomes
    /// 800.
    /// </summary>
    [Theory]
    [InlineData("StartSize", 150, true, 0)]
    [InlineData("StartSize", 149, false, 149)]
    [InlineData("SlowMelting", 1000, true, 800)]
    [InlineData("GuardCoins", 0, false, 0)]
    public void Buying_a_perk_spends_its_cost_and_raises_it_or_is_refused_with_nothing_changed(string perkName, int coins, bool bought, int coinsAfter)
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();
        Upgrades upgrades = GameManager.Upgrades!;
        PerkImpl perk = upgrades.Perks.Single(p => p.PerkName == perkName);
        GameManager.Currency!.SetCurrency(coins);

        Assert.Equal(bought, upgrades.TryBuy(perk));

        Assert.Equal(coinsAfter, GameManager.Currency.Value);
        Assert.Equal(bought ? 1 : 0, perk.Level);
    }

    [Fact]
    public void A_perk_at_its_top_level_is_not_sold_again()
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();
        Upgrades upgrades = GameManager.Upgrades!;
        // The balance must outlast every level of the perk, so that the loop below ends at the top
        // level and not for want of coins; comparing the count with MaxLevel proves which it was.
        GameManager.Currency!.SetCurrency(100_000);
        int bought = 0;
        while (upgrades.TryBuy(upgrades.GuardCoins))
        {
            bought++;
        }
        int left = GameManager.Currency.Value;

        Assert.Equal(upgrades.GuardCoins.MaxLevel, bought);
        Assert.False(upgrades.TryBuy(upgrades.GuardCoins));
        // The balance was noted after the loop's own refusal, so this shows that a further attempt
        // takes nothing either.
        Assert.Equal(left, GameManager.Currency.Value);
    }

    [Fact]
    public void Purchases_are_in_the_save_file_at_once_beside_the_coins_and_the_level()
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();
        Upgrades upgrades = GameManager.Upgrades!;
        GameManager.Currency!.SetCurrency(2000);
        upgrades.TryBuy(upgrades.StartSize);
        upgrades.TryBuy(upgrades.StartSize);
        Look rose = Upgrades.Looks.Single(l => l.Id == "hat-rose");
        // No frame runs between this purchase and reading the file, so buying itself has to write
        // the save.
        Assert.True(upgrades.TryWear(rose));

        using JsonDocument save = JsonDocument.Parse(File.ReadAllText(SaveFile(game)));
        JsonElement root = save.RootElement;
        // The second level of the perk costs more than the first: 150, then 300, then 800 for the
        // hat, which leaves 750 of the 2000.
        Assert.Equal(2000 - 150 - 300 - 800, root.GetProperty("Currency_drift_roll_coins_value").GetInt32());
        Assert.Equal(2, root.GetProperty("Perks_startsize_level").GetInt32());
        // A perk never bought leaves no key.
        Assert.False(root.TryGetProperty("Perks_slowmelting_level", out _));
        Assert.Equal(1, root.GetProperty("Looks_hat-rose_owned").GetInt32());
        // The choice is stored as a number; further down, Worn has to turn this 3 back into the
        // rose hat.
        Assert.Equal(3, root.GetProperty("Looks_hat_choice").GetInt32());

        // A new game on the same file finds them.
        var again = new Upgrades();
        var data = new DataManagerImpl(GameManager.DataFileName, game.Engine);
        var coins = new CurrencyImpl(GameManager.CoinsCurrencyName);
        // The currency is loaded from the save before Upgrades is given both it and the data.
        coins.Init(data);
        again.Init(data, coins);
        Assert.Equal(2, again.StartSize.Level);
        Assert.Same(rose, again.Worn(LookPart.Hat));
        // No scarf was chosen in the first game, so the default one has to come back.
        Assert.Equal(Upgrades.Looks[4], again.Worn(LookPart.Scarf));
    }

    [Fact]
    public void A_look_too_dear_is_not_worn_and_an_owned_one_is_worn_again_for_nothing()
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();
        Upgrades upgrades = GameManager.Upgrades!;
        Look sun = Upgrades.Looks.Single(l => l.Id == "scarf-sun");
        Look red = Upgrades.Looks.Single(l => l.Id == "scarf-red");
        // One coin below the price of 300, so the refusal is tested right at the edge.
        GameManager.Currency!.SetCurrency(299);
        Assert.False(upgrades.TryWear(sun));
        Assert.Same(red, upgrades.Worn(LookPart.Scarf));

        GameManager.Currency.SetCurrency(300);
        Assert.True(upgrades.TryWear(sun));
        // The first purchase used up all 300 coins, so this change and the one back to the sun
        // scarf succeed only if owned looks cost nothing.
        Assert.True(upgrades.TryWear(red));
        Assert.True(upgrades.TryWear(sun));

        Assert.Equal(0, GameManager.Currency.Value);
        Assert.Same(sun, upgrades.Worn(LookPart.Scarf));
    }

    [Fact]
    public void The_start_size_perk_makes_every_level_start_bigger_and_grows_the_character_in_the_menu_at_once()
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();
        MeltingManager melting = game.Player.MeltingManager!;
        float start = melting.InitSizeValue;
        Assert.Equal(start, melting.SizeValue, 4);
        GameManager.Currency!.SetCurrency(10_000);

        GameManager.Upgrades!.TryBuy(GameManager.Upgrades.StartSize);
        GameManager.Upgrades.TryBuy(GameManager.Upgrades.StartSize);
        // Two levels add 0.1 to the size noted before buying, and no level is started in between,
        // so the menu character has to change at once.
        Assert.Equal(start + 0.1f, melting.SizeValue, 4);

        game.Flow.StartLevel();
        // Moves the size away from the expected value, so the last check cannot pass on a leftover
        // and the reset has to restore it.
        melting.SetSizeValue(0.5f);
        game.Flow.LoseLevel();
        game.Flow.Reset();
        Assert.Equal(start + 0.1f, melting.SizeValue, 4);
    }

    [Fact]
    public void The_slower_melting_perk_takes_a_share_off_every_step_in_the_light()
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();
        MeltingManager melting = game.Player.MeltingManager!;
        game.Flow.StartLevel();
        // Measured before any purchase, as the baseline for the same run with the perk.
        float plain = MeltFor(game, melting, 10);
        GameManager.Currency!.SetCurrency(10_000);
        for (int i = 0; i < 5; i++)
        {
            Assert.True(GameManager.Upgrades!.TryBuy(GameManager.Upgrades.SlowMelting));
        }

        float slowed = MeltFor(game, melting, 10);

        // Five levels together leave 70 % of each step: if the plain run lost 0.2, the slowed one
        // loses 0.14.
        Assert.Equal(plain * 0.7f, slowed, 4);
    }

    [Fact]
    public void The_guard_coins_perk_makes_a_knocked_over_guard_spill_more_coins()
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();
        // The search builds the levels in order until one holds a guard, so the test does not
        // depend on a fixed level number. First throws if no level has one.
        int guardLevel = Enumerable.Range(0, game.LevelCount).First(i =>
        {
            game.Build(i);
            return game.Levels.LevelTransform!.SceneObject.GetComponentsInChildren<Enemy>().Length > 0;
        });
        GameManager.Currency!.SetCurrency(10_000);
        GameManager.Upgrades!.TryBuy(GameManager.Upgrades.GuardCoins);
        GameManager.Upgrades.TryBuy(GameManager.Upgrades.GuardCoins);
        // Builds the level again now that the perk is owned, so the guard under test comes from a
        // level made after the purchase.
        game.Build(guardLevel);
        game.Flow.StartLevel();
        Enemy guard = game.Levels.LevelTransform!.SceneObject.GetComponentsInChildren<Enemy>()[0];
        // Read after the perks are paid for, so the difference holds only what the guard drops.
        int before = GameManager.Currency.Value;

        guard.Die(guard.Transform.Position - Vector3.UnitZ);

        // The 4 on top of the 6 comes from the two perk levels. No frame runs after Die, so the
        // coins have to be credited at once.
        Assert.Equal(6 + 4, GameManager.Currency.Value - before);
    }

    [Fact]
    public void A_bought_hat_colour_is_worn_by_the_character_and_leaves_the_shared_material_alone()
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();
        MeltingManager melting = game.Player.MeltingManager!;
        // The content is shared between games, so a colour written into this material would show
        // up beyond this character.
        Material shared = ShippedGame.Content.LoadMaterial("materials/game.json#Hat");
        Color before = shared.Color;
        Look royal = Upgrades.Looks.Single(l => l.Id == "hat-royal");
        GameManager.Currency!.SetCurrency(300);

        Assert.True(GameManager.Upgrades!.TryWear(royal));

        Renderer hat = melting.HatMesh!;
        Assert.Contains(hat.SharedMaterials, m => m is not null && m.Color == royal.Colour);
        // Compared by reference, because the hat needs a material of its own: an equal colour
        // alone would not show whether the shared one had been repainted.
        Assert.DoesNotContain(hat.SharedMaterials, m => ReferenceEquals(m, shared));
        Assert.Equal(before, shared.Color);
        // Golden mode swaps the worn colour out and back.
        melting.ToggleGoldenMode(true);
        Assert.DoesNotContain(hat.SharedMaterials, m => m is not null && m.Color == royal.Colour);
        melting.ToggleGoldenMode(false);
        Assert.Contains(hat.SharedMaterials, m => m is not null && m.Color == royal.Colour);
    }

    [Fact]
    public void The_menu_button_opens_the_window_with_a_quick_click_whose_buy_button_spends_and_back_returns_to_the_menu()
    {
        using ShippedGame game = ShippedGame.WithShippedLevels();
        var script = new ScriptedInput();
        // From here on the game takes its input from the script, so the clicks below pass through
        // the real input path instead of calling the window directly.
        game.Host.InputSource = script;
        UpgradesWindow window = game.Ui.UpgradesWindow!;
        GameManager.Currency!.SetCurrency(400);

        script.Click(Centre(window.MenuButton!));
        // The window needs a number of frames to open, and the same number is allowed for closing
        // below.
        game.Host.StepFrames(40, ShippedGame.Frame);
        Assert.Equal(WindowVisibilityStatus.Opened, window.VisibilityStatus);
        // A touch in the menu can start the level, so the click on the button must not count as
        // one.
        Assert.Equal(GameStep.Menu, game.Step);
        Assert.False(window.MenuButton!.SceneObject.ActiveSelf);

        script.Click(Centre(window.BuyButtons[0]));
        game.Host.StepFrames(3, ShippedGame.Frame);
        Assert.Equal(1, GameManager.Upgrades!.StartSize.Level);
        // The 400 coins less the first level's 150.
        Assert.Equal(250, GameManager.Currency.Value);
        // The look it cannot afford does not react.
        script.Click(Centre(window.LookButtons[3]));
        game.Host.StepFrames(3, ShippedGame.Frame);
        Assert.Equal(250, GameManager.Currency.Value);

        script.Click(Centre(window.CloseButton!));
        game.Host.StepFrames(40, ShippedGame.Frame);
        Assert.Equal(WindowVisibilityStatus.Closed, window.VisibilityStatus);
        Assert.True(window.MenuButton.SceneObject.ActiveSelf);
        Assert.Equal(GameStep.Menu, game.Step);
    }

    /// <summary>
    /// Returns the size lost over the given frames. Both runs start at 1.4, which makes their
    /// losses comparable, and Melt is called directly after each frame, so the character need not
    /// stand near a lamp.
    /// </summary>
    private static float MeltFor(ShippedGame game, MeltingManager melting, int frames)
    {
        melting.SetSizeValue(1.4f);
        float before = melting.SizeValue;
        for (int i = 0; i < frames; i++)
        {
            game.Host.Step(ShippedGame.Frame);
            melting.Melt();
        }
        return before - melting.SizeValue;
    }

    private static string SaveFile(ShippedGame game) =>
        game.Engine.DataDirectory.FilePath(GameManager.DataFileName + DataManagerImpl.Extension);

    /// <summary>
    /// The middle of the button's rectangle on screen: with X 100 and width 60 the click lands at
    /// 130. The button must already have been laid out.
    /// </summary>
    private static Vector2 Centre(Button button)
    {
        UiRect r = button.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
    }
}
