/*
 * VehicleSelect is driven here through a garage of three vehicles priced 0, 2500 and 6000, and
 * checked by its profile keys, panels and displayed vehicle. Rig fills the profile first, then
 * starts the scene and steps once, so each test begins with a vehicle already placed. A vehicle
 * counts as owned when its Truck key holds 3. Browsing stores TruckID at once, but the old vehicle
 * is gone only after a step, so tests step before they count what is shown.
 */
using Terminus.Game.Garage;
using Terminus.Platform.Core;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Garage;

/// <summary>The garage's vehicle list: browsing, buying, choosing, and the menus only an owned vehicle opens.</summary>
public class VehicleSelectTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(int coins = 0, int truckID = -1, Action<Terminus.Platform.Storage.IProfileStore>? profile = null)
        {
            Game.Host.Profile.SetInt("Coins", coins);
            // A negative number leaves TruckID unset, which keeps a fresh profile distinct from
            // one that stores vehicle 0.
            if (truckID >= 0) Game.Host.Profile.SetInt("TruckID", truckID);
            // The callback runs after the coins and the choice are written, so it can override
            // both, and still before the scene reads them.
            profile?.Invoke(Game.Host.Profile);
            // An empty scene is enough as a target for buyFromShop, which needs a Shop to load.
            Game.Host.Scenes.Register("Shop", _ => { });
            Game.Start("Garage", s =>
            {
                var templates = new SceneObject[3];
                for (int i = 0; i < templates.Length; i++)
                {
                    // Templates are detached, as loaded prefabs are.
                    templates[i] = new SceneObject("Bus" + i) { Tag = "Player" };
                }
                var point = s.CreateObject("Point");
                point.Transform.Position = new System.Numerics.Vector3(0f, 0.75f, 0f);
                Wallet = s.CreateObject("Wallet").AddComponent(new T_Money { totalMoneyText = s.CreateObject("Balance").AddComponent(new Text()) });
                Price = s.CreateObject("Price").AddComponent(new Text());
                Select = s.CreateObject("Garage").AddComponent(new VehicleSelect
                {
                    vehicles = templates,
                    Values = [0, 2500, 6000],
                    point = point.Transform,
                    Lock = s.CreateObject("Lock"),
                    Buy = s.CreateObject("Buy"),
                    Shop = Inactive(s, "ShopPanel"),
                    levelsec = Inactive(s, "Levels"),
                    Loading = Inactive(s, "Loading"),
                    mainMenu = s.CreateObject("Main"),
                    customizeMenu = Inactive(s, "Customize"),
                    selectButtons = s.CreateObject("SelectButtons"),
                    vehiclePriceText = Price,
                });
            });
            Game.Step();
        }

        /// <summary>
        /// Panels start hidden so that an active one proves that the call under test opened it.
        /// </summary>
        private static SceneObject Inactive(Scene s, string name)
        {
            var o = s.CreateObject(name);
            o.SetActive(false);
            return o;
        }

        public TestGame Game { get; } = new();
        public VehicleSelect Select { get; private set; } = null!;
        public T_Money Wallet { get; private set; } = null!;
        public Text Price { get; private set; } = null!;

        public int Get(string key) => Game.Host.Profile.GetInt(key);

        /// <summary>
        /// Templates carry the Player tag too, but they are detached from the scene, so only placed
        /// vehicles are found.
        /// </summary>
        public SceneObject[] Shown() => Game.Scene.FindObjectsWithTag("Player");

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_fresh_profile_owns_vehicle_0_and_shows_the_lock_and_price_of_vehicle_1()
    {
        using var rig = new Rig();
        // Starting the garage on a fresh profile writes these keys itself: vehicle 0 is given as
        // owned and FirstRun is set.
        Assert.Equal((3, 3), (rig.Get("Truck0"), rig.Get("FirstRun")));
        Assert.Equal(0, rig.Get("TruckID"));
        Assert.Equal("Bus0", Assert.Single(rig.Shown()).Name);
        Assert.False(rig.Select.Lock!.ActiveSelf);
        Assert.False(rig.Select.Buy!.ActiveSelf);
        Assert.Equal("0 $", rig.Price.text);

        rig.Select.NextCar();
        Assert.Equal(1, rig.Get("TruckID"));
        Assert.True(rig.Select.Lock.ActiveSelf);
        Assert.True(rig.Select.Buy.ActiveSelf);
        Assert.Equal("2500 $", rig.Price.text);
        // TruckID, the lock and the price changed with the press itself; the display is counted
        // after this step, once Bus0 has gone.
        rig.Game.Step();
        Assert.Equal("Bus1", Assert.Single(rig.Shown()).Name);
    }

    /// <summary>
    /// Indices 2 and 0 are the ends of the list of three, and browsing does not wrap round. The
    /// press still replaces the vehicle, so a new object with the same name appears.
    /// </summary>
    [Theory]
    [InlineData(2, true, 2)]
    [InlineData(0, false, 0)]
    public void Browsing_stops_at_either_end_and_places_the_same_vehicle_anew(int start, bool next, int expected)
    {
        using var rig = new Rig(truckID: start);
        var before = Assert.Single(rig.Shown());
        if (next) rig.Select.NextCar();
        else rig.Select.PrevCar();
        rig.Game.Step();
        var after = Assert.Single(rig.Shown());
        Assert.NotSame(before, after);
        Assert.True(before.IsDestroyed);
        Assert.Equal("Bus" + expected, after.Name);
        Assert.Equal(expected, rig.Get("TruckID"));
        Assert.Equal(expected, rig.Select.ID);
    }

    [Fact]
    public void Two_presses_in_one_frame_leave_one_vehicle_on_display()
    {
        using var rig = new Rig();
        rig.Select.NextCar();
        // The second press comes before any frame has run, so both Bus0 and Bus1 must be cleared
        // by the one step that follows.
        rig.Select.NextCar();
        rig.Game.Step();
        Assert.Equal("Bus2", Assert.Single(rig.Shown()).Name);
    }

    [Fact]
    public void A_vehicle_browsed_to_stays_chosen_even_when_it_is_not_owned()
    {
        using var rig = new Rig();
        rig.Select.NextCar();
        // Vehicle 1 is not owned, so neither the level panel nor the customize menu opens. The
        // choice was already stored by browsing and is not taken back.
        rig.Select.SelectCar();
        Assert.False(rig.Select.levelsec!.ActiveSelf);
        rig.Select.OpenCustomizeMenu();
        Assert.False(rig.Select.customizeMenu!.ActiveSelf);
        Assert.True(rig.Select.mainMenu!.ActiveSelf);
        Assert.Equal(1, rig.Get("TruckID"));
    }

    /// <summary>
    /// A balance equal to the price is enough: 2500 buys and leaves 0, while 2499 changes nothing
    /// and opens the shop panel.
    /// </summary>
    [Theory]
    [InlineData(2500, true, 0)]
    [InlineData(2499, false, 2499)]
    public void A_balance_equal_to_the_price_buys_the_vehicle(int coins, bool bought, int left)
    {
        using var rig = new Rig(coins, truckID: 1);
        rig.Select.BuyCar();
        Assert.Equal(bought ? 3 : 0, rig.Get("Truck1"));
        Assert.Equal(left, rig.Get("Coins"));
        Assert.Equal(!bought, rig.Select.Shop!.ActiveSelf);
        Assert.Equal(!bought, rig.Select.Lock!.ActiveSelf);
        Assert.Equal(!bought, rig.Select.Buy!.ActiveSelf);
        // No step follows BuyCar, so the wallet label must change in the same frame. The wallet
        // groups its digits, while the price label shows 2500 without a comma.
        Assert.Equal(bought ? "0 $" : "2,499 $", rig.Wallet.totalMoneyText!.text);
    }

    [Fact]
    public void An_owned_vehicle_opens_the_level_panel_and_the_customize_menu()
    {
        // Vehicle 0 needs no ownership key here, because the garage grants it on a fresh profile.
        using var rig = new Rig(truckID: 0);
        rig.Select.SelectCar();
        Assert.True(rig.Select.levelsec!.ActiveSelf);
        rig.Select.OpenCustomizeMenu();
        Assert.Equal((false, true, false), (rig.Select.mainMenu!.ActiveSelf, rig.Select.customizeMenu!.ActiveSelf, rig.Select.selectButtons!.ActiveSelf));

        var target = rig.Game.Scene.CreateObject("Target");
        // With an owned vehicle the call switches the target, which was created active, to
        // inactive.
        rig.Select.GoToCustomize(target);
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void A_stored_vehicle_beyond_the_list_shows_and_stores_the_last_one()
    {
        // Index 7 is past the end of the list, so the last index, 2, is used, written back to
        // TruckID and reported in the log.
        using var rig = new Rig(truckID: 7);
        Assert.Equal(2, rig.Select.ID);
        Assert.Equal(2, rig.Get("TruckID"));
        Assert.Equal("Bus2", Assert.Single(rig.Shown()).Name);
        Assert.True(rig.Game.Log.Contains("stored vehicle 7 is not in the list of 3"));
    }

    [Fact]
    public void The_coin_shop_opens_behind_the_loading_indicator()
    {
        using var rig = new Rig();
        rig.Select.buyFromShop();
        // The indicator must show at once, while the garage is still the running scene. The switch
        // itself can take many frames, so the test steps until Shop is active.
        Assert.True(rig.Select.Loading!.ActiveSelf);
        Assert.True(rig.Game.StepUntilScene("Shop"));
    }
}
