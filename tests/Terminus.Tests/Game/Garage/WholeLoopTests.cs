using System.Globalization;
using System.Numerics;
using Terminus.Game.Driving;
using Terminus.Game.Garage;
using Terminus.Game.Level;
using Terminus.Game.Profile;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;
using Terminus.Tests.Support;
using Xunit.Abstractions;

namespace Terminus.Tests.Game.Garage;

/// <summary>
/// The game's whole loop on the shipped scenes, played through the buttons a player presses: sign-up,
/// the phone menu, the garage (a walk round the hall, an accessory, paint, a plate, an upgrade), photo mode in level 0,
/// level 0 won by the autopilot, the finish menu's way back to the garage, the profile the loop leaves behind, and unlock-all
/// bought in the coin shop.
/// </summary>
public class WholeLoopTests(ITestOutputHelper output)
{
    private const int Paint = 2;
    private const string Plate = "TRM 2026";
    private const float MaxLevelSeconds = 360f;

    // The city's clean finish on its first level and what each level after it adds (the autopilot's level
    // runs pin both for every level), and the career's length (the coin shop's unlock-all opens 30).
    private const int CleanFinish = 300;
    private const int MorePerLevel = 25;
    private const int CareerLevels = 30;

    [Fact]
    public void Sign_up_garage_level_0_won_and_back_to_the_garage_leaves_the_whole_profile()
    {
        using var content = new ShippedContent();
        var game = content.Game;
        var profile = game.Host.Profile;
        game.Host.Settings.Autopilot = true;
        content.Start("Menu");
        int start = profile.GetInt("Coins");

        // The phone: the device clock and date, and a tile for each scene it opens (each is pressed in its own test below).
        Click(content.Scene, "PhoneMenu.ToggleObject");
        game.Step();
        var phone = content.Find<PhoneTime>();
        Assert.Matches(@"^\d{1,2} : \d{1,2}$", phone.timeTXT!.text);
        Assert.NotEmpty(phone.dateTXT!.text);
        Assert.All(PhoneScenes, scene => Assert.Contains(LiveButtons(content.Scene, "LoadLevel"), b => b.SceneObject.Path.StartsWith("Canvas/Phone/", StringComparison.Ordinal)
            && b.onClick.Bindings.Any(e => Same(e.Argument, scene))));
        Click(content.Scene, "PhoneMenu.SetFalse");

        // Sign-up: type into the fields, pick a vehicle and an avatar, press start.
        TypeInto(content, content.Find<Submit>().nameInput!, "Ayla\n");
        TypeInto(content, content.Find<Submit>().ageInput!, "29\n");
        content.Find<Submit>().truckInput!.value = 1;
        Click(content.Scene, "SelectAvatar", 3);
        Click(content.Scene, "SubmitPlayer");
        Assert.True(game.StepUntilScene("Garage"));
        game.Step(2);

        // On foot round the hall and back: the garage view as it was.
        var orbit = content.Object("GarageHall/Camera-4-Orbit");
        var view = (orbit.Transform.Position, orbit.Transform.Rotation);
        Click(content.Scene, "GarageWalk.Toggle");
        game.Step();
        var walker = content.Find<GarageWalk>().walker!;
        var stepOut = walker.Transform.Position;
        content.Keys.Hold(Key.W);
        game.Step(60);
        content.Keys.ReleaseAll().Tap(Key.Escape);
        game.Step(2);
        Assert.True(Vector3.Distance(stepOut, walker.Transform.Position) > 2f);
        Assert.False(walker.ActiveInHierarchy);
        Assert.False(content.Object("GarageHall/Canvas/ExitMenu").ActiveSelf);
        Assert.Equal(view, (orbit.Transform.Position, orbit.Transform.Rotation));

        // Customize: rims 1 bought (and fitted), paint, plate.
        Click(content.Scene, "OpenCustomizeMenu");
        game.Step();
        Click(content.Scene, "SelectRing", 1);
        Click(content.Scene, "PurchaseDialog.Confirm");
        int rimPrice = content.Find<T_Shop>().ringPrice[1];
        Click(content.Scene, "SetTrue", content.Object("GarageHall/Canvas/Customize/Paint"));
        Click(content.Scene, "SetColor", Paint);
        Click(content.Scene, "SetTrue", content.Object("GarageHall/Canvas/Customize/Plate"));
        TypeInto(content, content.Object("GarageHall/Canvas/Customize/Plate/Field").GetComponent<InputField>()!, Plate + "\n");

        Click(content.Scene, "SetFalse", content.Object("GarageHall/Canvas/Customize"));

        // One engine upgrade.
        Click(content.Scene, "OpenUpgrade");
        game.Step();
        Click(content.Scene, "EngineUpgrade");
        Click(content.Scene, "PurchaseDialog.Confirm");
        int enginePrice = content.Find<UpgradeSystem>().enginePrice[0];
        Click(content.Scene, "OpenUpgrade");
        Assert.Equal(start - rimPrice - enginePrice, profile.GetInt("Coins"));

        // The garage keeps its paint material in memory; the level has to paint the bus from the profile.
        var paint = game.Host.Assets.Get<Material>("material", "bus_paint_0")!;
        var stored = content.Find<ColorPicker>().Colors[Paint];
        paint.MainColor = Color.White;

        Click(content.Scene, "SelectCar");
        game.Step();
        Click(content.Scene, "SelectLevel", 0);
        Assert.True(game.StepUntilScene("city"));
        game.Step(3);

        // The level bus wears what the garage chose, and drives with the bought engine.
        var bus = Assert.Single(content.Scene.FindObjectsWithTag("Player"));
        Assert.Equal(stored, paint.MainColor);
        Assert.Contains(bus.GetComponentsInChildren<MeshRenderer>(), r => r.sharedMaterials.Contains(paint));
        Assert.All(bus.GetComponent<T_Rings>()!.Ring_1, rim => Assert.True(rim!.ActiveInHierarchy));
        Assert.All(bus.GetComponent<T_Rings>()!.Ring_0, rim => Assert.False(rim!.ActiveInHierarchy));
        var plates = bus.GetComponentsInChildren<plakacek>();
        Assert.NotEmpty(plates);
        Assert.All(plates, plate => Assert.Equal(Plate, plate.plaka!.text));
        var upgrades = bus.GetComponent<UpgradeLoader>()!;
        var drive = bus.GetComponent<VehicleController2017>()!;
        Assert.Equal((upgrades.enginePower[1], upgrades.maxSpeed[0], upgrades.brakeUpgrade[0]), (drive.enginePower, drive.maxSpeed, drive.brakePower));

        // Photo mode from the pause menu: a flight over the frozen level, then back to the level as it was.
        var pauseMenu = content.Find<PauseMen>();
        Assert.True(game.StepUntil(() => pauseMenu.started, 600));
        Click(content.Scene, "PauseMen.Pause");
        game.Step();
        Click(content.Scene, "PhotoMode.EnterFromMenu");
        game.Step();
        var photo = content.Find<PhotoMode>();
        var timer = content.Find<Terminus.Game.Level.Timer>();
        var (runTime, gameTime, busAt, cameraFrom) = (timer.timecount, game.Host.Time.Time, bus.Transform.Position, photo.photoCamera!.Transform.Position);
        Assert.True(photo.Active);
        content.Keys.Hold(Key.W);
        game.Run(1.5f);
        content.Keys.Release(Key.W);
        game.Run(0.5f);
        Assert.True(Vector3.Distance(cameraFrom, photo.photoCamera.Transform.Position) > 10f, "the free camera did not fly");
        Assert.Equal((runTime, gameTime, busAt), (timer.timecount, game.Host.Time.Time, bus.Transform.Position));
        content.Keys.Tap(Key.Escape);
        game.Step();
        Assert.False(photo.Active);
        Assert.Equal(1f, photo.hud!.alpha);
        Assert.False(content.Object("Hud/PauseMenu").ActiveSelf);
        Assert.Equal(1f, game.Host.Time.TimeScale);

        // The autopilot plays the level.
        var manager = content.Scene.FindWithTag("Manager")!.GetComponent<ParkingManager>()!;
        for (float t = 0; t < MaxLevelSeconds && !manager.FinisheD; t += TestGame.Frame) game.Step();
        Assert.True(manager.FinisheD, $"level 0 not won in {MaxLevelSeconds} s, {manager.CollisionCount} collisions");
        Assert.Equal(0, manager.CollisionCount);
        output.WriteLine($"level 0 won {game.Host.Time.Time:0.0} s of game time after the menu opened");
        game.Step();

        Click(content.Scene, "Success.Exit");
        Assert.True(game.StepUntilScene("garaj"));
        game.Step(3);

        var expected = new (string Key, object Value)[]
        {
            ("FirstRun", 3), ("StartMenu", 3), ("PlayerName", "Ayla"), ("PlayerAge", 29), ("PlayerTruck", 1), ("AvatarID", 3),
            ("TruckID", 0), ("0Ring1", 3), ("0RingID", 1), ("TruckColor0", Paint), ("username", Plate), ("Engine0", 1),
            // Winning the newest open level opened level 1, though the player left by the garage.
            ("TruckLevelID", 0), ("TruckLevelNum", 1), ("PassedLevels", 1), ("Star0", 3), ("Coins", start - rimPrice - enginePrice + CleanFinish),
            ("LevelXP", 1 + CleanFinish), ("TotalPassed", 1), ("TotalFailed", 0), ("TotalCollisions", 0),
        };
        Assert.All(expected, e => Assert.Equal(e.Value, e.Value is string ? profile.GetString(e.Key) : profile.GetInt(e.Key)));

        // Back in the garage: the bus as it was left; the level panel shows level 0's three stars.
        var shown = Assert.Single(content.Scene.FindObjectsWithTag("Player"));
        Assert.All(shown.GetComponent<T_Rings>()!.Ring_1, rim => Assert.True(rim!.ActiveInHierarchy));
        Click(content.Scene, "SelectCar");
        game.Step();
        var levels = content.Find<LevelSelect>();
        Assert.All(new[] { levels.star1Level[0], levels.star2Level[0], levels.star3Level[0] }, star => Assert.True(star!.ActiveInHierarchy));

        // Saved up for unlock-all: the coin shop sells it through its buy dialog, and every level opens.
        int saved = profile.GetInt("Coins") + UnlockAll;
        profile.SetInt("Coins", saved);
        Click(content.Scene, "SetFalse", content.Object("GarageHall/Canvas/LevelPanel"));
        Click(content.Scene, "buyFromShop");
        Assert.True(game.StepUntilScene("Shop"));
        game.Step(2);
        Click(content.Scene, "UnlockAllOffer.Offer");
        Click(content.Scene, "PurchaseDialog.Confirm");
        game.Step();
        Assert.Equal((saved - UnlockAll, 30), (profile.GetInt("Coins"), profile.GetInt("TruckLevelNum")));
        Click(content.Scene, "MainMenu.LoadLevel", "Garage");
        Assert.True(game.StepUntilScene("Garage"));
        game.Step(2);
        Click(content.Scene, "SelectCar");
        game.Step();
        Assert.All(content.Find<LevelSelect>().Locks, locked => Assert.False(locked!.ActiveSelf));
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    private const int UnlockAll = 12000;

    private static readonly string[] PhoneScenes = ["Garage", "Shop", "vinc", "forklift", "traktor"];

    public static TheoryData<string> PhoneTiles => new(PhoneScenes);

    [Theory]
    [MemberData(nameof(PhoneTiles))]
    public void The_phone_menus_tiles_open_their_scenes_at_once(string scene)
    {
        using var content = new ShippedContent();
        content.Start("Menu");
        Click(content.Scene, "PhoneMenu.ToggleObject");
        content.Game.Step();
        Click(content.Scene, "PhoneMenu.LoadLevel", scene);
        // At once: the next frame runs the scene, with no loading screen between.
        content.Game.Step();
        Assert.Equal(scene, content.Game.Host.Scenes.ActiveName);
        content.Game.Step(10);
        Assert.Equal(0, content.Game.Host.ExceptionCount);
    }

    private static IEnumerable<Button> LiveButtons(Scene scene, string method) =>
        scene.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled && b.IsInteractable() && b.onClick.Bindings.Any(e => e.MethodName == method));

    [Fact]
    public void A_player_who_finishes_the_career_cleanly_buys_something_every_two_levels_at_most()
    {
        using var content = new ShippedContent();
        content.Start("Garage");
        var shop = content.Find<T_Shop>();
        var upgrades = content.Find<UpgradeSystem>();
        // Each accessory is its own purchase; each upgrade track is bought level by level, and the
        // upgrade shop, like the others, takes a balance equal to the price.
        var accessories = Enum.GetValues<ItemType>().SelectMany(kind => shop.Prices(kind).Where(p => p > 0)).ToList();
        var tracks = new[] { upgrades.enginePrice, upgrades.speedPrice, upgrades.brakePrice }.Select(t => new Queue<int>(t)).ToArray();

        int coins = content.Game.Host.Profile.GetInt("Coins"), lastBuy = 0, longestWait = 0, earned = 0;
        var bought = new List<string>();
        for (int level = 1; level <= CareerLevels; level++)
        {
            int pay = ParkingManager.LevelScore(CleanFinish, CleanFinish, MorePerLevel, level - 1);
            coins += pay;
            earned += pay;
            while (true)
            {
                int accessory = accessories.Where(p => p <= coins).DefaultIfEmpty(int.MaxValue).Min();
                var track = tracks.Where(t => t.Count > 0 && t.Peek() <= coins).MinBy(t => t.Peek());
                int upgrade = track?.Peek() ?? int.MaxValue;
                if (accessory == int.MaxValue && upgrade == int.MaxValue) break;
                if (accessory <= upgrade) accessories.Remove(accessory);
                else track!.Dequeue();
                coins -= Math.Min(accessory, upgrade);
                bought.Add($"L{level}:{Math.Min(accessory, upgrade)}");
                longestWait = Math.Max(longestWait, level - lastBuy);
                lastBuy = level;
            }
        }
        longestWait = Math.Max(longestWait, CareerLevels - lastBuy);
        int left = accessories.Sum() + tracks.Sum(t => t.Sum());
        int buses = content.Find<VehicleSelect>().Values.Sum();
        output.WriteLine($"purchases over {CareerLevels} clean levels: {string.Join(" ", bought)}; longest wait {longestWait} levels; " +
            $"{earned} coins earned, {coins} left; one bus's accessories and upgrades not yet bought {left}, the other buses {buses}");
        Assert.InRange(longestWait, 0, 2);
    }

    /// <summary>Clicks a button on screen (active and interactable) bound to <paramref name="method"/> (with that constant argument, when given).</summary>
    internal static void Click(Scene scene, string method, object? arg = null)
    {
        // "Type.Method" also asks for the component the call goes to.
        int dot = method.IndexOf('.');
        string? type = dot < 0 ? null : method[..dot];
        string name = method[(dot + 1)..];
        var bound = scene.FindObjectsOfType<Button>(includeInactive: true)
            .Where(b => b.onClick.Bindings.Any(e => e.MethodName == name && (type == null || e.Target.GetType().Name == type) && (arg == null || Same(e.Argument, arg))))
            .ToArray();
        var live = bound.FirstOrDefault(b => b.IsActiveAndEnabled && b.IsInteractable());
        Assert.True(live != null, $"no button on screen calls {method}({arg}); hidden ones: {string.Join(", ", bound.Select(b => b.SceneObject.Path))}");
        live!.OnPointerClick(new PointerEventData());
    }

    private static bool Same(object? bound, object wanted) =>
        wanted is SceneObject ? ReferenceEquals(bound, wanted)
        : Convert.ToString(bound, CultureInfo.InvariantCulture) == Convert.ToString(wanted, CultureInfo.InvariantCulture);

    /// <summary>Presses the field and types; a newline ends the edit as the Enter key does.</summary>
    private static void TypeInto(ShippedContent content, InputField field, string text)
    {
        field.OnPointerDown(new PointerEventData());
        content.Keys.Type(text);
        content.Game.Step();
    }
}
