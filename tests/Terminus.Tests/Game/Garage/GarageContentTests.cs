/*
 * Checks the shipped garage data and follows a player's choices out of it into a level. Most tests
 * fill the profile before starting a scene, then act through the garage's own components rather
 * than its buttons, and read back the profile or the bus tagged Player. The level test is the
 * longest path: choices go into the profile, a small scene with a VehicleLoader is loaded, and the
 * bus it places must wear them. The remaining tests replay a player's earnings against the price
 * lists and drive the vehicle of each yard.
 */
using System.Numerics;
using Terminus.Game.Driving;
using Terminus.Game.Garage;
using Terminus.Game.Level;
using Terminus.Platform.Input;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Tests.Game.Garage;

/// <summary>The garage as shipped: its vehicles and accessories, what it hands to a level, its prices, and the yards.</summary>
public class GarageContentTests
{
    [Fact]
    public void The_garage_sells_four_buses_at_rising_prices_each_dressed_with_every_accessory_kind()
    {
        using var content = new ShippedContent();
        content.Start("Garage");
        var select = content.Find<VehicleSelect>();
        var shop = content.Find<T_Shop>();

        Assert.True(select.vehicles.Length >= 4);
        // Vehicles and prices are parallel arrays matched by index, and the first bus is free.
        Assert.Equal(select.vehicles.Length, select.Values.Length);
        Assert.Equal(0, select.Values[0]);
        for (int i = 1; i < select.Values.Length; i++) Assert.True(select.Values[i] > select.Values[i - 1], $"bus {i} costs more than bus {i - 1}");

        for (int n = 0; n < select.vehicles.Length; n++)
        {
            var bus = select.vehicles[n]!;
            Assert.Equal("Player", bus.Tag);
            var rings = bus.GetComponent<T_Rings>()!;
            // Profile keys such as "1Exhaust1" begin with the bus number, so the ID on each
            // component has to match the bus's place in the list.
            Assert.Equal(n, rings.carID);
            // Each group is one set of rims with a rim for each of four wheels, and the shop needs
            // one price per group.
            for (int g = 0; g < T_Rings.ClearedGroups; g++) Assert.Equal(4, rings.Group(g)!.Length);
            Assert.Equal(T_Rings.ClearedGroups, shop.ringPrice.Length);
            Assert.Equal((n, shop.hornPrice.Length), (bus.GetComponent<T_Horn>()!.carID, bus.GetComponent<T_Horn>()!.Horns.Length));
            Assert.Equal((n, shop.guardPrice.Length), (bus.GetComponent<T_Guard>()!.carID, bus.GetComponent<T_Guard>()!.Guards.Length));
            Assert.Equal((n, shop.roofPrice.Length), (bus.GetComponent<T_Roof>()!.carID, bus.GetComponent<T_Roof>()!.Roofs.Length));
            Assert.Equal((n, shop.exhaustPrice.Length), (bus.GetComponent<T_Exhaust>()!.carID, bus.GetComponent<T_Exhaust>()!.Exhausts.Length));
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), bus.GetComponent<ColorLoader>()!.CarID);
            var upgrades = bus.GetComponent<UpgradeLoader>()!;
            foreach (var table in new[] { upgrades.enginePower, upgrades.maxSpeed, upgrades.brakeUpgrade })
            {
                // Eleven entries are level 0, the bus as bought, plus ten upgrades. They must rise
                // strictly, or a paid level would bring nothing.
                Assert.Equal(11, table.Length);
                for (int level = 1; level < table.Length; level++) Assert.True(table[level] > table[level - 1]);
            }
        }
        Assert.True(shop.hornPrice.Length >= 4 && shop.guardPrice.Length >= 3 && shop.roofPrice.Length >= 4 && shop.exhaustPrice.Length >= 3);
        Assert.Equal(0, content.Game.Host.ExceptionCount);
    }

    [Fact]
    public void The_bus_on_show_wears_its_stored_rims_on_its_wheels_and_the_horns_panel_has_four_different_sounds()
    {
        using var content = new ShippedContent();
        content.Game.Host.Profile.SetInt("FirstRun", 3);
        content.Game.Host.Profile.SetInt("Truck0", 3);
        // Rim set 2 is chosen for bus 0. The profile is filled before the scene starts, so the bus
        // is dressed from stored values without a click.
        content.Game.Host.Profile.SetInt("0RingID", 2);
        content.Start("Garage");
        var bus = Assert.Single(content.Scene.FindObjectsWithTag("Player"));
        var rings = bus.GetComponent<T_Rings>()!;
        foreach (var rim in rings.Ring_2)
        {
            Assert.True(rim!.ActiveInHierarchy);
            Assert.Contains(rim.Transform.Parent!.SceneObject.Name, new[] { "FrontLeft", "FrontRight", "RearLeft", "RearRight" });
        }
        // ActiveSelf is asked, so the standard rims must be switched off themselves and not just
        // hidden by a parent.
        Assert.All(rings.Ring_0, rim => Assert.False(rim!.ActiveSelf));

        var horns = content.Find<T_HornSelection>();
        // Counted by clip name: two horns sharing a sound would leave fewer than four.
        Assert.Equal(4, horns.hornClips.Select(c => c!.Name).Distinct().Count());
    }

    [Fact]
    public void Paint_plate_upgrades_and_accessories_chosen_in_the_garage_dress_the_bus_in_a_level()
    {
        using var content = new ShippedContent();
        var profile = content.Game.Host.Profile;
        profile.SetInt("FirstRun", 3);
        profile.SetInt("Truck0", 3);
        profile.SetInt("Truck1", 3);
        // Bus 1 is owned and selected, so the keys and the paint material checked below carry a 1.
        // The coins have to cover two engine upgrades and an exhaust.
        profile.SetInt("TruckID", 1);
        profile.SetInt("Coins", 5000);
        content.Start("Garage");

        content.Find<ColorPicker>().SetColor(3);
        var paint = content.Game.Host.Assets.Get<Material>("material", "bus_paint_1")!;
        var green = content.Find<ColorPicker>().Colors[3];
        Assert.Equal(green, paint.MainColor);

        var field = content.Find<plakasistem>().yazi!;
        field.text = "TRM 2026";
        content.Find<plakasistem>().SaveUsername();
        // Each level is asked about first.
        for (int i = 0; i < 2; i++)
        {
            // EngineUpgrade only opens the question; Confirm makes the purchase. Two rounds bring
            // the engine to level 2, which the level's bus is compared with at the end.
            content.Find<UpgradeSystem>().EngineUpgrade();
            content.Find<PurchaseDialog>().Confirm();
        }
        content.Find<VehicleSelect>().OpenCustomizeMenu();
        var exhausts = content.Find<T_ExhaustSelection>();
        // The panel is switched on and given a frame to start before an exhaust is picked on it.
        exhausts.SceneObject.SetActive(true);
        content.Game.Step();
        exhausts.SelectExhaust(1);
        content.Find<T_Shop>().BuyItem();
        // The purchase leaves two entries: 3 marks exhaust 1 as owned by bus 1, and the ID entry
        // records it as the one worn.
        Assert.Equal((3, 1), (profile.GetInt("1Exhaust1"), profile.GetInt("1ExhaustID")));

        // Someone paints the material over; the level's bus takes its stored colour when it is placed.
        paint.MainColor = Color.Black;
        // Taken while the garage is still the active scene, because loading the level replaces it;
        // the loader then places its bus from these templates.
        var templates = content.Find<VehicleSelect>().vehicles.Select(v => v!).ToArray();
        content.Game.Host.Scenes.Register("city", s =>
        {
            var ground = s.CreateObject("Ground");
            ground.AddComponent(new BoxCollider { center = new Vector3(0f, -0.5f, 0f), size = new Vector3(200f, 1f, 200f) });
            var start = s.CreateObject("Start");
            start.Transform.Position = new Vector3(0f, 0.7f, 0f);
            s.CreateObject("Spawner").AddComponent(new VehicleLoader { Spawnyerler = [start.Transform], Vehicle = templates });
        });
        content.Game.Host.Scenes.LoadScene("city");
        content.Game.Step(3);

        var bus = Assert.Single(content.Scene.FindObjectsWithTag("Player"));
        Assert.Equal(green, paint.MainColor);
        Assert.All(bus.GetComponentsInChildren<WorldText>(), plate => Assert.Equal("TRM 2026", plate.text));
        // Index 2 is the level reached by the two confirmed upgrades, so this shows that the
        // stored level arrives in the driving code.
        Assert.Equal(bus.GetComponent<UpgradeLoader>()!.enginePower[2], bus.GetComponent<VehicleController2017>()!.enginePower);
        var chosen = bus.GetComponent<T_Exhaust>()!.Exhausts;
        // Exactly the bought exhaust is on: index 1 of three.
        Assert.Equal([false, true, false], chosen.Select(e => e!.ActiveSelf).ToArray());
    }

    /// <summary>What a level that is driven cleanly pays: the level's collision score for no collision.</summary>
    private const int CleanLevelReward = 300;

    [Fact]
    public void A_clean_driver_can_buy_something_every_two_or_three_levels()
    {
        using var content = new ShippedContent();
        content.Start("Garage");
        var shop = content.Find<T_Shop>();
        var upgrades = content.Find<UpgradeSystem>();
        var buses = content.Find<VehicleSelect>().Values;

        // Everything the first bus can be given, cheapest first, as a careful player would buy it.
        var wants = new List<int>();
        // The accessory lists lose their entry at index 0, while the upgrade lists below keep
        // theirs, as that is already the price of level 1.
        foreach (var prices in new[] { shop.ringPrice, shop.hornPrice, shop.guardPrice, shop.roofPrice, shop.exhaustPrice })
            wants.AddRange(prices.Skip(1));
        wants.AddRange(upgrades.enginePrice.Take(5));
        wants.AddRange(upgrades.speedPrice.Take(5));
        wants.AddRange(upgrades.brakePrice.Take(5));
        wants.Sort();
        // Two clean levels pay 600 coins.
        Assert.True(wants[0] <= 2 * CleanLevelReward, "the cheapest item takes no more than two levels");

        // Change is carried over to the next purchase. At 350 coins the first item takes two
        // levels and leaves 250, so a second one at that price needs a single level more.
        int coins = 0, sinceLast = 0, bought = 0;
        foreach (int price in wants.Take(20))
        {
            while (coins < price)
            {
                coins += CleanLevelReward;
                sinceLast++;
            }
            // The count starts again after each purchase, so this limits the longest wait and not
            // the average.
            Assert.True(sinceLast <= 3, $"an item of {price} coins took {sinceLast} levels");
            coins -= price;
            sinceLast = 0;
            bought++;
        }
        // Take stops early on a short list, so this also proves that there were twenty things to
        // buy.
        Assert.Equal(20, bought);
        // The next bus is a goal of a dozen levels or so, not of a hundred.
        Assert.InRange(buses[1] / CleanLevelReward, 8, 20);
    }

    [Theory]
    [InlineData("vinc")]
    [InlineData("forklift")]
    [InlineData("traktor")]
    public void Each_yard_has_a_vehicle_of_its_line_that_drives_and_a_way_back(string scene)
    {
        using var content = new ShippedContent();
        content.Game.Host.Profile.SetInt("Loaded", 3);
        content.Start(scene);
        var vehicle = Assert.Single(content.Scene.FindObjectsWithTag("Player"));
        Assert.NotNull(vehicle.GetComponent<VehicleController2017>());
        // Lets the vehicle settle before the start point is taken, so that dropping onto its
        // wheels is not measured as driving.
        content.Game.Run(1f);
        var from = vehicle.Transform.Position;

        content.Keys.Hold(Key.UpArrow);
        content.Game.Run(6f);
        content.Keys.Release(Key.UpArrow);
        var moved = vehicle.Transform.Position - from;
        Assert.True(moved.Z > 5f, $"moved {moved}");
        // The dot product is the cosine of the tilt; 0.9 allows about 25 degrees.
        Assert.True(Vector3.Dot(vehicle.Transform.Up, Vector3.UnitY) > 0.9f, "stays on its wheels");

        // An empty scene is registered under the garage's name, so the way back is tested without
        // depending on what the garage contains.
        content.Game.Host.Scenes.Register("Garage", _ => { });
        content.Scene.FindObjectOfType<Terminus.Game.Profile.MainMenu>()!.LoadLevel("Garage");
        // The active scene is read after a step, which gives the requested load a frame to happen.
        content.Game.Step();
        Assert.Equal("Garage", content.Game.Host.Scenes.ActiveName);
    }
}
