/*
 * Checks the garage's side screens against the preference store: statistics, the paint shop, the
 * money store behind it, and the settings. A test writes its starting values through the fixture's
 * callback, before the garage loads, then works the screen by caption and compares both the store
 * and what is on show. Paint ownership is a bit mask in "CarColor1" and the chosen paint an index
 * in "CarColor0", and both index CarPalette.Paints.
 */
using ParkingGame.Engine;
using ParkingGame.Kit.Garage;
using ParkingGame.Kit;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Garage;

public class GarageScreensTests
{
    /// <summary>
    /// Finds the row by the caption's position in StatisticsScreen.Lines, because row objects are
    /// named by index. FindIndex gives -1 for an unknown caption, so the assertion reports the
    /// caption itself before a path like "Row-1" is looked up.
    /// </summary>
    private static string Value(GarageFixture f, string caption)
    {
        int row = StatisticsScreen.Lines.ToList().FindIndex(l => l.Caption == caption);
        Assert.True(row >= 0, "no statistics line " + caption);
        return f.Object($"GarageCanvas/ScreenSlot/Statistics/Row{row}/Value").GetComponent<Label>()!.Text;
    }

    /// <summary>
    /// The counters all differ, so a line wired to the wrong key cannot pass by chance.
    /// </summary>
    [Fact]
    public void Statistics_show_the_stored_counters_under_their_plain_names()
    {
        using var f = new GarageFixture(GarageScene.Name, p =>
        {
            p.SetInt("TotalPassed", 12);
            p.SetInt("TotalFailed", 5);
            p.SetInt("TotalCollisions", 31);
            p.SetInt("PassedLevels", 7);
            p.SetInt("LevelXP", 250);
            p.SetInt("Coins", 12345);
        });
        f.Click("Statistics");
        Assert.Equal("12", Value(f, "Levels finished"));
        Assert.Equal("5", Value(f, "Levels failed"));
        Assert.Equal("31", Value(f, "Obstacles hit"));
        Assert.Equal("7", Value(f, "Levels unlocked"));
        Assert.Equal("250", Value(f, "Experience points"));
        Assert.Equal("12,345", Value(f, "Coins"));

        // Shown again, the screen reads the store again.
        f.Click("Statistics");
        // Written while the screen is hidden, so the new value can only appear if opening it reads
        // the store again.
        f.Prefs.SetInt("TotalFailed", 6);
        f.Click("Statistics");
        Assert.Equal("6", Value(f, "Levels failed"));
    }

    /// <summary>
    /// Opens the garage with the given coins and paints and enters the shop. The caller owns the
    /// fixture and must dispose it.
    /// </summary>
    private static GarageFixture Shop(int coins, int owned = 0, int chosen = 0)
    {
        var f = new GarageFixture(GarageScene.Name, p =>
        {
            p.SetInt("Coins", coins);
            p.SetInt("CarColor1", owned);
            p.SetInt("CarColor0", chosen);
        });
        f.Click("Shop");
        return f;
    }

    private static Material CarPaint(GarageFixture f) => f.Only<CarShop>().Paint!;

    [Fact]
    public void Buying_a_paint_spends_its_price_keeps_it_and_paints_the_car()
    {
        // Looked up by name, so the test holds when paints are reordered or repriced.
        int blue = CarPalette.Paints.ToList().FindIndex(p => p.Name == "Blue");
        int price = CarPalette.Paints[blue].Price;
        using var f = Shop(1400);
        f.Click("Blue");
        // Selecting a paint already shows it on the car, before anything is paid.
        Assert.Equal(CarPalette.Paints[blue].Color, CarPaint(f).Color);
        f.Click(CarShop.BuyCaption);

        Assert.Equal(1400 - price, f.Prefs.GetInt("Coins"));
        // Owned paints are bits: buying index 3, for example, from an empty mask stores 1 << 3 =
        // 8.
        Assert.Equal(1 << blue, f.Prefs.GetInt("CarColor1"));
        Assert.Equal(blue, f.Prefs.GetInt("CarColor0"));
        Assert.Equal(MoneyStore.FormatCoins(1400 - price), f.Object("GarageCanvas/TopBar/Coins/Balance").GetComponent<Label>()!.Text);
        Assert.False(f.Button(CarShop.InUseCaption)!.Interactable);

        // Leaving and coming back keeps the bought paint on the car.
        f.Click("Shop");
        Assert.Equal(CarPalette.Paints[blue].Color, CarPaint(f).Color);
    }

    /// <summary>
    /// One coin short is the closest balance that must be refused. The refusal has to leave coins,
    /// ownership and chosen paint untouched, although the car shows the paint as a preview until
    /// the shop is left.
    /// </summary>
    [Fact]
    public void A_paint_the_balance_does_not_cover_cannot_be_bought()
    {
        int purple = CarPalette.Paints.ToList().FindIndex(p => p.Name == "Purple");
        using var f = Shop(CarPalette.Paints[purple].Price - 1);
        f.Click("Purple");
        var buy = f.Button(CarShop.BuyCaption)!;
        Assert.False(buy.Interactable);
        Assert.False(f.Host.Click(CarShop.BuyCaption));
        // Pressed anyway (a stale button), the shop still refuses.
        f.Only<CarShop>().BuyOrUse();
        Assert.Equal(CarPalette.Paints[purple].Price - 1, f.Prefs.GetInt("Coins"));
        Assert.Equal(0, f.Prefs.GetInt("CarColor1"));
        Assert.Equal(0, f.Prefs.GetInt("CarColor0"));

        // Leaving the shop puts the chosen paint back on the car.
        f.Click("Shop");
        Assert.Equal(CarPalette.Paints[0].Color, CarPaint(f).Color);
    }

    /// <summary>
    /// With no coins at all, choosing can succeed only if ownership is read from the mask and
    /// nothing is charged.
    /// </summary>
    [Fact]
    public void An_owned_paint_is_chosen_again_for_free()
    {
        int white = CarPalette.Paints.ToList().FindIndex(p => p.Name == "White");
        using var f = Shop(0, owned: 1 << white, chosen: 0);
        f.Click("White");
        f.Click(CarShop.UseCaption);
        Assert.Equal(white, f.Prefs.GetInt("CarColor0"));
        Assert.Equal(0, f.Prefs.GetInt("Coins"));
    }

    /// <summary>
    /// A stored index counts only if it lies within the palette and its bit is set. An owned mask
    /// of -1 has every bit set, so the last two rows test the range alone. That matters because C#
    /// takes a shift count modulo 32: 1 &lt;&lt; 99 equals 1 &lt;&lt; 3, and a mask test by itself
    /// would accept 99.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]          // first run: the free paint
    [InlineData(3, 0, 0)]          // chosen but never bought (a damaged store): the free paint
    [InlineData(3, 1 << 3, 3)]
    [InlineData(-1, -1, 0)]        // nonsense index
    [InlineData(99, -1, 0)]
    public void The_chosen_paint_is_read_safely(int chosen, int owned, int expected)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("CarColor0", chosen);
        prefs.SetInt("CarColor1", owned);
        Assert.Equal(expected, CarPalette.Selected(prefs));
    }

    /// <summary>
    /// A change that would end below zero is refused whole: 100 - 101 leaves 100. A gain past the
    /// int range is accepted but stops at int.MaxValue, where plain addition would wrap to a
    /// negative balance.
    /// </summary>
    [Theory]
    [InlineData(100, -30, 70, true)]
    [InlineData(100, -100, 0, true)]
    [InlineData(100, -101, 100, false)]           // no spending into debt
    [InlineData(int.MaxValue - 5, 10, int.MaxValue, true)] // no wrapping round
    public void The_money_store_changes_the_balance_within_bounds(int start, int change, int expected, bool accepted)
    {
        using var f = new GarageFixture(GarageScene.Name, p => p.SetInt("Coins", start));
        var store = f.Only<MoneyStore>();
        // Counted beforehand, because a refusal is recognised by a new diagnostic message and
        // earlier ones must not count.
        int reports = f.Host.World.Diagnostics.Messages.Count;
        store.ChangeMoney(change);
        Assert.Equal(expected, f.Prefs.GetInt("Coins"));
        Assert.Equal(accepted, f.Host.World.Diagnostics.Messages.Count == reports);
    }

    /// <summary>
    /// The button's caption names the current state, so clicking "On" switches the sound off. Both
    /// the stored number and the playing source are checked, as either could change without the
    /// other.
    /// </summary>
    [Theory]
    [InlineData(GarageScene.Name)]
    [InlineData(GameScenes.MainMenu)]
    public void The_ambient_switch_stores_3_for_on_and_0_for_off(string scene)
    {
        using var f = new GarageFixture(scene);
        f.Click("Settings");
        Assert.Equal(3, f.Prefs.GetInt("AmbientSound"));
        f.Click("On");
        Assert.Equal(0, f.Prefs.GetInt("AmbientSound"));
        Assert.False(f.Only<ParkingGame.Settings.SettingsLoader>().AmbiantSound!.IsPlaying);
        f.Click("Off");
        Assert.Equal(3, f.Prefs.GetInt("AmbientSound"));
        Assert.True(f.Only<ParkingGame.Settings.SettingsLoader>().AmbiantSound!.IsPlaying);
    }

    /// <summary>
    /// Compares the graphics state after a click with the preset's expected numbers; the scale is
    /// compared to four decimals.
    /// </summary>
    [Theory]
    [InlineData("Low", 0, 0, 1.0f)]
    [InlineData("High", 1, 2, 1.0f)]
    public void Quality_buttons_set_the_graphics(string caption, int level, int antiAliasing, float scale)
    {
        using var f = new GarageFixture(GarageScene.Name);
        var g = f.Host.World.Graphics;
        // Start from the other preset so each case shows a change.
        g.ApplyPreset(caption == "Low" ? 1 : 0);
        f.Click("Settings");
        f.Click(caption);
        Assert.Equal((level, antiAliasing), (g.QualityLevel, g.AntiAliasing));
        Assert.Equal(scale, g.ResolutionScale, 4);
    }
}
