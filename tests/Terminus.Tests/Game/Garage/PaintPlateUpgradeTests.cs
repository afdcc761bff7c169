/*
 * Checks the path from a garage choice, through a profile key that ends in the vehicle's number,
 * to the vehicle that reads it back. The writers are ColorPicker, plakasistem and UpgradeSystem;
 * the readers are ColorLoader, plakacek and UpgradeLoader, and the profile is the link between the
 * two sides. The plate is the exception, with one key for all vehicles. The readers take their
 * values when they start, so a test must fill the profile first and step a frame before it looks
 * at the result.
 */
using Terminus.Game.Driving;
using Terminus.Game.Garage;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Garage;

/// <summary>Paint, plate and performance upgrades: what the garage stores and what a vehicle makes of it.</summary>
public class PaintPlateUpgradeTests
{
    /// <summary>
    /// Eight colours, so 0 to 7 are the valid indexes and 8 is the first one past the end, which
    /// the tests use as the refused value.
    /// </summary>
    private static readonly Color[] Palette =
        [Color.Parse("#C8102E"), Color.Parse("#F2B705"), Color.Parse("#1F5FBF"), Color.Parse("#2E8B57"),
         Color.Parse("#F4F4F0"), Color.Parse("#E8701A"), Color.Parse("#2B2E33"), Color.Parse("#138C8C")];

    [Fact]
    public void A_colour_is_stored_for_the_chosen_vehicle_and_paints_all_four_materials()
    {
        using var game = new TestGame();
        // The chosen vehicle's number becomes the end of the key, so colour 2 is expected under
        // "TruckColor1".
        game.Host.Profile.SetInt("TruckID", 1);
        var materials = new[] { new Material(), new Material(), new Material(), new Material() };
        ColorPicker picker = null!;
        game.Start("Garage", s => picker = s.CreateObject("Paint").AddComponent(new ColorPicker
        {
            Colors = Palette,
            bir = materials[0],
            iki = materials[1],
            uc = materials[2],
            dort = materials[3],
        }));
        picker.SetColor(2);
        Assert.Equal(2, game.Host.Profile.GetInt("TruckColor1"));
        Assert.All(materials, m => Assert.Equal(Palette[2], m.MainColor));

        // An index past the palette must leave the earlier choice stored and only write to the
        // log.
        picker.SetColor(8);
        Assert.Equal(2, game.Host.Profile.GetInt("TruckColor1"));
        Assert.True(game.Log.Contains("no colour 8"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    [InlineData(-1, false)]
    public void A_vehicle_takes_its_stored_colour_from_0_to_7_and_keeps_its_own_otherwise(int stored, bool painted)
    {
        using var game = new TestGame();
        game.Host.Profile.SetInt("TruckColor3", stored);
        var own = Color.Parse("#808080");
        var body = new Material { MainColor = own };
        var trim = new Material { MainColor = own };
        // The key comes from CarID here, not from the chosen vehicle, so the bus reads
        // "TruckColor3" with no "TruckID" set. Only the first and the last material are assigned;
        // the slots left empty must not stop the painting.
        game.Start("city", s => s.CreateObject("Bus").AddComponent(new ColorLoader { Colors = Palette, mat1 = body, mat7 = trim, CarID = "3" }));
        game.Step();
        // An index outside the palette leaves the material's grey as it was, with no fallback to
        // colour 0.
        var expected = painted ? Palette[stored] : own;
        Assert.Equal(expected, body.MainColor);
        Assert.Equal(expected, trim.MainColor);
    }

    [Fact]
    public void The_plate_is_stored_as_typed_within_the_inputs_limit_and_shown_on_vehicles_placed_afterwards()
    {
        using var game = new TestGame();
        var keys = new ScriptedInput();
        game.Host.InputSource = keys;
        game.Host.Profile.SetString("username", "OLD 1");
        InputField field = null!;
        plakasistem plate = null!;
        WorldText early = null!;
        game.Start("Garage", s =>
        {
            // This label starts while "OLD 1" is stored and is checked again at the end, to show
            // that a vehicle already in the scene does not follow a later change.
            early = s.CreateObject("ShownBus").AddComponent(new WorldText());
            early.SceneObject.AddComponent(new plakacek { plaka = early });
            field = s.CreateObject("Plate").AddComponent(new InputField { characterLimit = 10 });
            plate = s.CreateObject("PlateSystem").AddComponent(new plakasistem { yazi = field });
        });
        game.Step();
        Assert.Equal("OLD 1", early.text);

        // The field has to be active before the step, or the typed keys would not reach it.
        field.ActivateInputField();
        keys.Type("34 ABC 1234 and more\n");
        game.Step();
        plate.SaveUsername();
        // The limit of ten counts the spaces: "34 ABC 123" is exactly ten characters, and the rest
        // of the typing is dropped by the field before the plate is saved.
        Assert.Equal("34 ABC 123", game.Host.Profile.GetString("username"));

        var later = game.Scene.CreateObject("NewBus").AddComponent(new WorldText());
        later.SceneObject.AddComponent(new plakacek { plaka = later });
        // The label added to the running scene needs a frame of its own before it shows the stored
        // plate.
        game.Step();
        Assert.Equal("34 ABC 123", later.text);
        Assert.Equal("OLD 1", early.text);

        // An empty plate is stored as empty.
        field.text = "";
        plate.SaveUsername();
        // Reading a string back can't tell a stored empty plate from a key that was never written,
        // so the key is checked as well.
        Assert.True(game.Host.Profile.HasKey("username"));
        Assert.Equal("", game.Host.Profile.GetString("username"));
    }

    [Fact]
    public void The_world_label_draws_any_stored_text()
    {
        using var game = new TestGame();
        // Mixes a letter outside ASCII, two control characters, far more digits than a plate holds
        // and an emoji that takes two chars. The expected start, "Ünal8", shows that the control
        // characters are dropped without leaving a gap.
        game.Host.Profile.SetString("username", "Ünal\u0007\n" + new string('8', 200) + " 🚌");
        WorldText label = null!;
        game.Start("city", s =>
        {
            label = s.CreateObject("Plate").AddComponent(new WorldText());
            label.SceneObject.AddComponent(new plakacek { plaka = label });
        });
        game.Step();
        Assert.StartsWith("Ünal8", label.DisplayText);
        Assert.True(label.DisplayText.Length <= WorldText.MaxLength);
    }

    private sealed class Upgrades : IDisposable
    {
        /// <summary>
        /// Indexed by the level already reached: level 0 pays 300 for the first step and level 9
        /// pays 1200 for the tenth. All three upgrades share the array, and the ten steps add up to
        /// 7500.
        /// </summary>
        public static readonly int[] Prices = [300, 400, 500, 600, 700, 800, 900, 1000, 1100, 1200];

        /// <summary>
        /// Chooses vehicle 1 and marks it as owned by storing 3 under "Truck1". With owned set to
        /// false the key is left out, while vehicle 0 stays owned. All this must be stored before
        /// the scene starts.
        /// </summary>
        public Upgrades(int coins, bool owned = true)
        {
            var profile = Game.Host.Profile;
            profile.SetInt("Coins", coins);
            profile.SetInt("TruckID", 1);
            profile.SetInt("Truck0", 3);
            if (owned) profile.SetInt("Truck1", 3);
            Game.Start("Garage", s =>
            {
                Text T(string name) => s.CreateObject(name).AddComponent(new Text());
                Shop = s.CreateObject("ShopPanel");
                Shop.SetActive(false);
                s.CreateObject("Wallet").AddComponent(new T_Money { totalMoneyText = T("Balance") });
                // Two vehicles without models are enough, since the tests need only their numbers.
                s.CreateObject("Vehicles").AddComponent(new VehicleSelect { vehicles = [null, null], Values = [0, 0] });
                Menu = s.CreateObject("UpgradeMenu");
                Menu.SetActive(false);
                Controls = s.CreateObject("Controls");
                System = s.CreateObject("Upgrades").AddComponent(new UpgradeSystem
                {
                    EngineTXT = T("Engine"),
                    SpeedTXT = T("Speed"),
                    BrakeTXT = T("Brake"),
                    enginePriceText = T("EnginePrice"),
                    speedPriceText = T("SpeedPrice"),
                    brakePriceText = T("BrakePrice"),
                    enginePrice = Prices,
                    speedPrice = Prices,
                    brakePrice = Prices,
                    Shop = Shop,
                    upgradeMenu = Menu,
                    controlls = Controls,
                });
            });
            Game.Step();
        }

        public TestGame Game { get; } = new();
        public UpgradeSystem System { get; private set; } = null!;
        public SceneObject Shop { get; private set; } = null!;
        public SceneObject Menu { get; private set; } = null!;
        public SceneObject Controls { get; private set; } = null!;

        public int Coins => Game.Host.Profile.GetInt("Coins");

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// None of the upgrade keys exist yet, so each missing level counts as 0 and the price shown is
    /// the first in the array.
    /// </summary>
    [Fact]
    public void A_fresh_vehicle_reads_level_0_of_10_and_the_first_prices()
    {
        using var up = new Upgrades(coins: 5000);
        Assert.Equal(("0 /10", "0 /10", "0 /10"), (up.System.EngineTXT!.text, up.System.SpeedTXT!.text, up.System.BrakeTXT!.text));
        Assert.Equal(("300 $", "300 $", "300 $"), (up.System.enginePriceText!.text, up.System.speedPriceText!.text, up.System.brakePriceText!.text));
    }

    /// <summary>
    /// The boundary is inclusive: 300 coins buy the 300 step and leave 0. At 299 nothing is stored
    /// or paid and the shop panel opens instead. After a purchase the texts move on at once, to
    /// level 1 and the next price, 400.
    /// </summary>
    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    [InlineData(301, true)]
    public void The_upgrade_shop_takes_a_balance_equal_to_the_price(int coins, bool bought)
    {
        using var up = new Upgrades(coins);
        up.System.SpeedUpgrade();
        Assert.Equal(bought ? 1 : 0, up.Game.Host.Profile.GetInt("Speed1"));
        Assert.Equal(bought ? coins - 300 : coins, up.Coins);
        Assert.Equal(!bought, up.Shop.ActiveSelf);
        Assert.Equal(bought ? "1 /10" : "0 /10", up.System.SpeedTXT!.text);
        Assert.Equal(bought ? "400 $" : "300 $", up.System.speedPriceText!.text);
    }

    [Fact]
    public void The_tenth_step_completes_an_upgrade_and_an_eleventh_press_does_nothing()
    {
        using var up = new Upgrades(coins: 100000);
        // Ten steps use up the whole price array. At level 10 there is no further price, so the
        // text shows completion and another press must stop before it looks one up.
        for (int i = 0; i < 10; i++) up.System.EngineUpgrade();
        Assert.Equal(10, up.Game.Host.Profile.GetInt("Engine1"));
        Assert.Equal("10 /10", up.System.EngineTXT!.text);
        Assert.Equal(UpgradeSystem.CompletedText, up.System.enginePriceText!.text);
        int left = up.Coins;
        // 100000 less 7500 leaves 92500, which proves that each step charged its own price and not
        // the first one ten times.
        Assert.Equal(100000 - Upgrades.Prices.Sum(), left);

        up.System.EngineUpgrade();
        Assert.Equal(left, up.Coins);
        Assert.Equal(10, up.Game.Host.Profile.GetInt("Engine1"));
        // The engine's steps must not touch the other upgrades of the same vehicle.
        Assert.Equal(0, up.Game.Host.Profile.GetInt("Brake1"));
    }

    [Fact]
    public void The_panel_opens_for_an_owned_vehicle_only_and_reads_its_levels_again()
    {
        using var up = new Upgrades(coins: 0, owned: false);
        up.System.OpenUpgrade();
        Assert.False(up.Menu.ActiveSelf);
        Assert.True(up.Controls.ActiveSelf);
        var target = up.Game.Scene.CreateObject("Target");
        // While the vehicle is not owned the toggle does nothing, so the target stays active. The
        // same call at the end, with the vehicle owned, switches it off.
        up.System.ToggleUpgradeMenu(target);
        Assert.True(target.ActiveSelf);

        up.Game.Host.Profile.SetInt("Truck1", 3);
        up.Game.Host.Profile.SetInt("Brake1", 4);
        // Makes vehicle 1 the selected one again, whatever the selection settled on at start
        // without ownership. The levels were stored after that start, so OpenUpgrade must read
        // them afresh: brake level 4 shows price index 4, which is 700.
        up.Game.Scene.FindObjectOfType<VehicleSelect>()!.ID = 1;
        up.System.OpenUpgrade();
        Assert.True(up.Menu.ActiveSelf);
        Assert.False(up.Controls.ActiveSelf);
        Assert.Equal("4 /10", up.System.BrakeTXT!.text);
        Assert.Equal("700 $", up.System.brakePriceText!.text);
        up.System.ToggleUpgradeMenu(target);
        Assert.False(target.ActiveSelf);
    }

    /// <summary>
    /// "MyGarage2" shows that the scene name is matched in part, not as a whole, while "garaj" does
    /// not match and gets the upgrades.
    /// </summary>
    [Theory]
    [InlineData("city", true)]
    [InlineData("garaj", true)]
    [InlineData("Garage", false)]
    [InlineData("MyGarage2", false)]
    [InlineData("Menu", false)]
    public void Stored_levels_set_the_drive_model_outside_garage_and_menu_scenes(string scene, bool applied)
    {
        using var game = new TestGame();
        var profile = game.Host.Profile;
        profile.SetInt("TruckID", 2);
        profile.SetInt("Engine2", 3);
        profile.SetInt("Speed2", 1);
        // Deliberately past the end of the three brake values, so the last one, 9000, is expected.
        // Engine level 3 and speed level 1 are in range and pick 8200 and 54.
        profile.SetInt("Brake2", 12);
        VehicleController2017 model = null!;
        game.Start(scene, s =>
        {
            var bus = s.CreateObject("Bus");
            // The starting values 1, 2 and 3 appear in none of the upgrade tables, so finding them
            // unchanged proves that nothing was applied.
            model = bus.AddComponent(new VehicleController2017 { enginePower = 1f, maxSpeed = 2f, brakePower = 3f });
            bus.AddComponent(new UpgradeLoader
            {
                enginePower = [7000, 7400, 7800, 8200],
                maxSpeed = [50, 54],
                brakeUpgrade = [8000, 8500, 9000],
            });
        });
        game.Step();
        Assert.Equal(applied ? (8200f, 54f, 9000f) : (1f, 2f, 3f), (model.enginePower, model.maxSpeed, model.brakePower));
    }
}
