/*
 * Exercises the path from choosing an accessory in a garage panel to owning it: the panel previews
 * the item on the vehicle, the shop holds it as pending, the wallet pays, and the profile keeps
 * ownership and choice. State is shared through the profile, with keys made of vehicle number,
 * kind and item, such as "2Ring1" for ownership and "2RingID" for the choice. The nested Rig
 * builds such a garage for one kind, so the same test body can run for several kinds. Tests that
 * need other starting conditions, such as a fresh profile or eleven rim groups, build their own
 * scene.
 */
using Terminus.Game.Garage;
using Terminus.Game.Profile;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Garage;

/// <summary>The five accessory kinds: holders on the vehicle, selection panels in the garage, and the shop.</summary>
public class AccessoryShopTests
{
    private const int Items = 3;
    private static readonly int[] Prices = [0, 400, 900];

    /// <summary>A garage with one vehicle carrying a holder of one kind, its panel, the shop and the wallet.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Coins and the ownership of item 0 go into the profile before the scene starts, so the
        /// components find them on their first step. Kind must be set before the profile is filled,
        /// because Word is derived from it and is part of the key.
        /// </summary>
        public Rig(ItemType kind, int coins, int carID = 2)
        {
            Kind = kind;
            CarID = carID;
            var profile = Game.Host.Profile;
            profile.SetInt("Coins", coins);
            // The value 3 marks an item as owned. For vehicle 2 and rings this writes "2Ring0" =
            // 3, so item 0 starts unlocked while items 1 and 2 stay locked.
            profile.SetInt(carID + Word + "0", 3);
            Game.Start("Garage", s =>
            {
                var wallet = s.CreateObject("Wallet");
                wallet.AddComponent(new AudioSource { playOnAwake = false });
                Offer = s.CreateObject("Offer");
                // The offer and the shop window start closed, so a test that finds one open knows
                // its own action opened it.
                Offer.SetActive(false);
                Wallet = wallet.AddComponent(new T_Money
                {
                    totalMoneyText = s.CreateObject("Balance").AddComponent(new Text()),
                    showOfferWindow = Offer,
                    buyClip = AudioClip.Create("buy", new float[441]),
                    errorClip = AudioClip.Create("error", new float[44100]),
                });

                Window = s.CreateObject("Window");
                Window.SetActive(false);
                Shop = s.CreateObject("Shop").AddComponent(new T_Shop { shopWindow = Window });
                var locks = new SceneObject?[Items];
                var labels = new Text?[Items];
                for (int i = 0; i < Items; i++)
                {
                    locks[i] = s.CreateObject("Lock" + i);
                    labels[i] = s.CreateObject("Price" + i).AddComponent(new Text());
                }
                Locks = locks;
                Labels = labels;
                // Each kind has its own price, lock and label fields in the shop. Only those of
                // the tested kind are filled, so code that reads another kind's fields would not
                // find this data.
                switch (kind)
                {
                    case ItemType.Ring: (Shop.ringPrice, Shop.ringLocks, Shop.ringPriceTexts) = (Prices, locks, labels); break;
                    case ItemType.Horn: (Shop.hornPrice, Shop.hornLocks, Shop.hornPriceTexts) = (Prices, locks, labels); break;
                    case ItemType.Guard: (Shop.guardPrice, Shop.guardLocks, Shop.guardPriceTexts) = (Prices, locks, labels); break;
                    case ItemType.Roof: (Shop.roofPrice, Shop.roofLocks, Shop.roofPriceTexts) = (Prices, locks, labels); break;
                    default: (Shop.exhaustPrice, Shop.exhaustLocks, Shop.exhaustPriceTexts) = (Prices, locks, labels); break;
                }

                var bus = s.CreateObject("Bus");
                bus.Tag = "Player";
                ItemObjects = new SceneObject[Items];
                // The item objects start switched on, so seeing just one of them afterwards shows
                // that the holder has switched the others off.
                for (int i = 0; i < Items; i++) ItemObjects[i] = bus.CreateChild("Item" + i);
                AddHolder(bus, kind, carID, ItemObjects);
                Panel = AddPanel(s.CreateObject("Panel"), kind);
            });
            Game.Step();
        }

        public TestGame Game { get; } = new();
        public ItemType Kind { get; }
        public int CarID { get; }
        public string Word => Kind.ToString();
        public T_Money Wallet { get; private set; } = null!;
        public T_Shop Shop { get; private set; } = null!;
        public SceneObject Window { get; private set; } = null!;
        public SceneObject Offer { get; private set; } = null!;
        public SceneObject?[] Locks { get; private set; } = null!;
        public Text?[] Labels { get; private set; } = null!;
        public SceneObject[] ItemObjects { get; private set; } = null!;
        public Component Panel { get; private set; } = null!;

        public int Get(string key) => Game.Host.Profile.GetInt(key);

        /// <summary>
        /// The panels share no common select method, so it is found by name, for example
        /// "SelectRing" for a ring. Renaming such a method still compiles but breaks here at run
        /// time, and an exception inside it arrives wrapped by the reflection call.
        /// </summary>
        public void Select(int id) => Panel.GetType().GetMethod("Select" + Kind)!.Invoke(Panel, [id]);

        /// <summary>
        /// Gives the index of the first item switched on, or -1 when none is. It would not notice a
        /// second visible item behind the first.
        /// </summary>
        public int Shown() => Array.FindIndex(ItemObjects, o => o.ActiveSelf);

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Puts the holder for the kind on the vehicle, with entry i of the array as item i. An entry
    /// may be null, which stands for an item that has nothing to show.
    /// </summary>
    internal static void AddHolder(SceneObject bus, ItemType kind, int carID, SceneObject?[] items)
    {
        switch (kind)
        {
            // Rims are kept as one group of objects per item, not as one object per item, so each
            // entry is wrapped in a group of its own. Exactly three entries are read here, and a
            // shorter array would throw.
            case ItemType.Ring: bus.AddComponent(new T_Rings { carID = carID, Ring_0 = [items[0]], Ring_1 = [items[1]], Ring_2 = [items[2]] }); break;
            case ItemType.Horn: bus.AddComponent(new T_Horn { carID = carID, Horns = items }); break;
            case ItemType.Guard: bus.AddComponent(new T_Guard { carID = carID, Guards = items }); break;
            case ItemType.Roof: bus.AddComponent(new T_Roof { carID = carID, Roofs = items }); break;
            default: bus.AddComponent(new T_Exhaust { carID = carID, Exhausts = items }); break;
        }
    }

    private static Component AddPanel(SceneObject panel, ItemType kind) => kind switch
    {
        ItemType.Ring => panel.AddComponent(new T_RingSelection()),
        ItemType.Horn => panel.AddComponent(new T_HornSelection()),
        ItemType.Guard => panel.AddComponent(new T_GuardSelection()),
        ItemType.Roof => panel.AddComponent(new T_RoofSelection()),
        _ => panel.AddComponent(new T_ExhaustSelection()),
    };

    [Theory]
    [InlineData(ItemType.Ring, 0)]
    [InlineData(ItemType.Horn, 1)]
    [InlineData(ItemType.Guard, 2)]
    [InlineData(ItemType.Roof, 3)]
    [InlineData(ItemType.Exhaust, 4)]
    public void Each_kind_previews_offers_and_sells_an_item_under_its_own_keys(ItemType kind, int number)
    {
        // Pins the number behind each kind, so reordering the enum fails here even if the rest
        // still works.
        Assert.Equal(number, (int)kind);
        using var rig = new Rig(kind, coins: 900);
        Assert.Equal(["0", "400", "900"], Array.ConvertAll(rig.Labels, l => l!.text));
        // A lock is shown for an item that is not owned: item 0 was seeded as owned, the other two
        // were not.
        Assert.Equal([false, true, true], Array.ConvertAll(rig.Locks, l => l!.ActiveSelf));
        Assert.Equal(0, rig.Shown());

        rig.Select(2);
        Assert.Equal(2, rig.Shown());
        Assert.True(rig.Window.ActiveSelf);
        Assert.Equal((2, 2, kind), (rig.Shop.carID, rig.Shop.itemID, rig.Shop.itemType));
        // Choosing an unowned item is only a preview: the vehicle shows item 2, but the stored
        // choice remains 0 until the purchase goes through.
        Assert.Equal(0, rig.Get("2" + kind + "ID"));

        // A balance equal to the price is enough.
        rig.Shop.BuyItem();
        // The price of item 2 is 900 and the balance was 900, so nothing is left. The purchase
        // then marks "2Ring2" style keys with 3, stores the choice, removes the lock and closes
        // the window.
        Assert.Equal(0, rig.Get("Coins"));
        Assert.Equal(3, rig.Get("2" + kind + "2"));
        Assert.Equal(2, rig.Get("2" + kind + "ID"));
        Assert.False(rig.Locks[2]!.ActiveSelf);
        Assert.False(rig.Window.ActiveSelf);
        Assert.True(rig.Wallet.audioSource!.isPlaying);

        // An owned item is selected without the window and without a charge.
        rig.Game.Host.Profile.SetInt("Coins", 50);
        rig.Game.Step();
        rig.Select(0);
        Assert.Equal(0, rig.Get("2" + kind + "ID"));
        Assert.False(rig.Window.ActiveSelf);
        Assert.Equal(50, rig.Get("Coins"));
    }

    [Theory]
    [InlineData(ItemType.Ring)]
    [InlineData(ItemType.Horn)]
    [InlineData(ItemType.Exhaust)]
    public void One_coin_short_refuses_opens_the_offer_and_closes_the_window(ItemType kind)
    {
        // Item 1 costs 400, so 399 is the largest balance that must still be refused.
        using var rig = new Rig(kind, coins: 399);
        rig.Select(1);
        rig.Shop.BuyItem();
        Assert.Equal(399, rig.Get("Coins"));
        // A refusal must leave the profile as it was: neither ownership nor choice may be written,
        // even though the item is still previewed on the vehicle.
        Assert.Equal(0, rig.Get("2" + kind + "1"));
        Assert.Equal(0, rig.Get("2" + kind + "ID"));
        Assert.True(rig.Offer.ActiveSelf);
        Assert.False(rig.Window.ActiveSelf);
        Assert.True(rig.Locks[1]!.ActiveSelf);
        Assert.True(rig.Wallet.audioSource!.isPlaying);
        // The preview stays on the garage vehicle until another choice.
        Assert.Equal(1, rig.Shown());
    }

    [Fact]
    public void A_bought_item_is_what_the_vehicle_shows_in_the_next_scene()
    {
        using var rig = new Rig(ItemType.Guard, coins: 5000);
        rig.Select(1);
        rig.Shop.BuyItem();

        SceneObject?[] items = null!;
        // The second scene has a holder but no panel or shop, so what the vehicle shows can come
        // only from the stored choice.
        rig.Game.Host.Scenes.Register("city", s =>
        {
            var bus = s.CreateObject("Bus");
            // Item 2 has no object. The holder has to pass over it, and the check below looks only
            // at the first two entries.
            items = [bus.CreateChild("A"), bus.CreateChild("B"), null];
            AddHolder(bus, ItemType.Guard, 2, items);
        });
        rig.Game.Host.Scenes.LoadScene("city");
        rig.Game.Step(2);
        Assert.Equal([false, true], [items[0]!.ActiveSelf, items[1]!.ActiveSelf]);
    }

    [Fact]
    public void An_empty_entry_shows_nothing_and_still_hides_the_others()
    {
        using var game = new TestGame();
        // The holder keeps its default vehicle number 0, hence the key "0ExhaustID". Item 1 is the
        // null entry, so the stored choice points at nothing.
        game.Host.Profile.SetInt("0ExhaustID", 1);
        SceneObject a = null!, c = null!;
        game.Start("city", s =>
        {
            var bus = s.CreateObject("Bus");
            a = bus.CreateChild("A");
            c = bus.CreateChild("C");
            bus.AddComponent(new T_Exhaust { Exhausts = [a, null, c] });
        });
        game.Step();
        Assert.False(a.ActiveSelf);
        Assert.False(c.ActiveSelf);
    }

    [Fact]
    public void Rim_groups_0_to_5_are_cleared_while_6_to_10_keep_what_the_scene_gave_them()
    {
        using var game = new TestGame();
        game.Host.Profile.SetInt("0RingID", 3);
        // Makes rim 1 owned, so choosing it later stores the choice at once and does not wait for
        // a purchase.
        game.Host.Profile.SetInt("0Ring1", 3);
        var groups = new SceneObject[T_Rings.GroupCount][];
        T_Rings rings = null!;
        game.Start("city", s =>
        {
            var bus = s.CreateObject("Bus");
            rings = bus.AddComponent(new T_Rings());
            for (int g = 0; g < T_Rings.GroupCount; g++)
            {
                groups[g] = [bus.CreateChild($"G{g}L"), bus.CreateChild($"G{g}R")];
                // The scene leaves group 8 off; everything else starts on.
                if (g == 8) foreach (var o in groups[g]) o.SetActive(false);
                // The groups are separate public fields, Ring_0 upwards, so they are filled by
                // name. This happens while the scene is being built, before the first step on
                // which the holder applies the stored rim.
                typeof(T_Rings).GetField("Ring_" + g)!.SetValue(rings, groups[g]);
            }
            s.CreateObject("Panel").AddComponent(new T_RingSelection());
            s.CreateObject("Shop").AddComponent(new T_Shop { ringPrice = new int[11] });
        });
        game.Step();

        // A group counts as on only when both its left and its right object are on.
        bool[] On() => Array.ConvertAll(groups, g => g[0].ActiveSelf && g[1].ActiveSelf);
        // The stored rim 3 is the only one left on among 0 to 5. Groups 6, 7, 9 and 10 stay on and
        // group 8 stays off, just as the scene set them.
        Assert.Equal([false, false, false, true, false, false, true, true, false, true, true], On());

        // Numbers just below and just above the valid range 0 to 10 must be ignored without an
        // exception and without changing a group.
        rings.SetRing(-1, false);
        rings.SetRing(11, false);
        Assert.Equal([false, false, false, true, false, false, true, true, false, true, true], On());

        game.Scene.FindObjectOfType<T_RingSelection>()!.SelectRing(1);
        Assert.Equal([false, true, false, false, false, false, true, true, false, true, true], On());
        Assert.Equal(1, game.Host.Profile.GetInt("0RingID"));

        // Only the automatic clearing stops at group 5. A direct call can still switch the higher
        // groups either way.
        rings.SetRing(8, true);
        rings.SetRing(7, false);
        Assert.Equal([false, true, false, false, false, false, true, false, true, true, true], On());
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void On_a_fresh_profile_item_0_is_owned_on_the_first_ten_vehicles_only(int carID, bool locked)
    {
        // The rig is not used here because it seeds item 0 as owned. The test writes no ownership
        // itself, and vehicles 9 and 10 lie on either side of the limit, as numbering starts at 0.
        using var game = new TestGame();
        SceneObject lock0 = null!;
        game.Start("Garage", s =>
        {
            s.CreateObject("Utility").AddComponent(new MainUtility());
            lock0 = s.CreateObject("Lock0");
            s.CreateObject("Shop").AddComponent(new T_Shop { roofPrice = [0, 100], roofLocks = [lock0, s.CreateObject("Lock1")] });
            var bus = s.CreateObject("Bus");
            bus.AddComponent(new T_Roof { carID = carID, Roofs = [bus.CreateChild("A"), bus.CreateChild("B")] });
            s.CreateObject("Panel").AddComponent(new T_RoofSelection());
        });
        game.Step();
        Assert.Equal(locked, lock0.ActiveSelf);
    }

    [Fact]
    public void A_panel_shown_again_shows_the_locks_of_the_vehicle_now_on_display()
    {
        using var rig = new Rig(ItemType.Roof, coins: 0, carID: 2);
        // The ownership is written straight to the profile after the locks were first drawn.
        // Switching the panel off and on must make it read the profile again: item 2 opens and
        // item 1 stays locked.
        rig.Game.Host.Profile.SetInt("2Roof2", 3);
        rig.Panel.SceneObject.SetActive(false);
        rig.Panel.SceneObject.SetActive(true);
        Assert.False(rig.Locks[2]!.ActiveSelf);
        Assert.True(rig.Locks[1]!.ActiveSelf);
    }

    [Fact]
    public void A_horn_is_heard_when_it_is_chosen()
    {
        using var rig = new Rig(ItemType.Horn, coins: 0);
        var panel = (T_HornSelection)rig.Panel;
        panel.previewSource = rig.Panel.SceneObject.AddComponent(new AudioSource { playOnAwake = false });
        // Clips are matched to items by index. Item 1 is not owned and there are no coins, so the
        // sound belongs to the preview and does not depend on a purchase.
        panel.hornClips = [AudioClip.Create("h0", new float[441]), AudioClip.Create("h1", new float[441]), null];
        rig.Select(1);
        Assert.Equal("h1", panel.previewSource.clip?.Name);
        Assert.True(panel.previewSource.isPlaying);
    }

    [Fact]
    public void A_pending_item_without_a_price_is_not_sold()
    {
        using var rig = new Rig(ItemType.Exhaust, coins: 5000);
        // Sets the pending item directly, past the panel, to reach a number it would not offer.
        // Prices exist for items 0 to 2, so item 7 must be logged and cost nothing.
        rig.Shop.itemType = ItemType.Exhaust;
        rig.Shop.itemID = 7;
        rig.Shop.BuyItem();
        Assert.Equal(5000, rig.Get("Coins"));
        Assert.True(rig.Game.Log.Contains("no Exhaust price for item 7"));
    }
}
