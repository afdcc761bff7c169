using System.Globalization;
using Terminus.Game.Profile;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Garage;

/// <summary>
/// The garage's vehicle list: shows one vehicle at a time on the display point, steps through the list
/// (no wrap-around), sells vehicles, writes the chosen one ("TruckID") and opens the level panel or the
/// customize menu for an owned vehicle.
/// </summary>
public class VehicleSelect : Component
{
    public const string ShopScene = "Shop";

    /// <summary>The vehicle templates, in list order; index = vehicle number. They carry the tag "Player".</summary>
    public SceneObject?[] vehicles = [];
    public Transform? point;
    public SceneObject? levelsec;
    public int[] Values = [];
    public SceneObject? Lock;
    public SceneObject? Shop;
    public SceneObject? Buy;
    public int ID;
    public Text? vehiclePriceText;
    public SceneObject? Loading;
    public string levelName = "Day_Scene";
    public T_Money? tMoney;
    public SceneObject? mainMenu;
    public SceneObject? customizeMenu;
    public SceneObject? selectButtons;

    /// <summary>Optional: the name of each vehicle, shown on <see cref="vehicleNameText"/>.</summary>
    public string[] vehicleNames = [];
    public Text? vehicleNameText;

    protected override void OnFirstFrame()
    {
        tMoney = FindObjectOfType<T_Money>(includeInactive: true);
        if (Profile.GetInt(GarageKeys.FirstRun) != GarageKeys.Yes)
        {
            Profile.SetInt("Truck0", GarageKeys.Yes);
            Profile.SetInt(GarageKeys.FirstRun, GarageKeys.Yes);
        }
        ID = StoredVehicle();
        Place();
        tMoney?.UpdateDisplay();
        ShowPrice();
        ShowOwnership();
    }

    public bool Owned(int id) => Profile.GetInt(GarageKeys.Of("Truck", id)) == GarageKeys.Yes;

    public void NextCar()
    {
        if (ID < vehicles.Length - 1) ID++;
        Browse();
    }

    public void PrevCar()
    {
        if (ID >= 1) ID--;
        Browse();
    }

    public void SelectCar()
    {
        if (!Owned(ID)) return;
        Profile.SetInt(GarageKeys.TruckID, ID);
        if (!SceneRefs.Missing(this, levelsec, nameof(levelsec))) levelsec.SetActive(true);
    }

    /// <summary>Buys the vehicle on display; a balance equal to the price is enough. Buying does not select it: browsing already did.</summary>
    public void BuyCar()
    {
        if ((uint)ID >= (uint)Values.Length)
        {
            Log.Error($"{SceneObject.Path}: VehicleSelect has no price for vehicle {ID} (it has {Values.Length}); nothing bought.");
            return;
        }
        tMoney ??= FindObjectOfType<T_Money>(includeInactive: true);
        if (SceneRefs.Missing(this, tMoney, nameof(tMoney))) return;
        int price = Values[ID];
        if (price > tMoney.totalMoney)
        {
            if (!SceneRefs.Missing(this, Shop, nameof(Shop))) Shop.SetActive(true);
            return;
        }
        Profile.SetInt(GarageKeys.Of("Truck", ID), GarageKeys.Yes);
        tMoney.ChangeMoney(-price);
        Lock?.SetActive(false);
        Buy?.SetActive(false);
        tMoney.UpdateDisplay();
    }

    /// <summary>Opens the coin shop scene behind the loading indicator.</summary>
    public void buyFromShop()
    {
        Loading?.SetActive(true);
        if (Scenes.LoadSceneAsync(ShopScene).Failed) Loading?.SetActive(false);
    }

    /// <summary>A vehicle that is not owned cannot be customized.</summary>
    public void OpenCustomizeMenu()
    {
        if (!Owned(ID)) return;
        mainMenu?.SetActive(false);
        customizeMenu?.SetActive(true);
        selectButtons?.SetActive(false);
    }

    public void GoToCustomize(SceneObject? target)
    {
        if (Owned(ID)) SceneRefs.SetActive(this, target, false);
    }

    // A stored number outside the list (a list made shorter, a hand-edited profile) would show nothing and
    // send the level an unknown vehicle: the nearest vehicle of the list is shown and stored instead.
    private int StoredVehicle()
    {
        int stored = Profile.GetInt(GarageKeys.TruckID);
        if (vehicles.Length == 0 || (uint)stored < (uint)vehicles.Length) return stored;
        int id = Math.Clamp(stored, 0, vehicles.Length - 1);
        Log.Warn($"{SceneObject.Path}: stored vehicle {stored} is not in the list of {vehicles.Length}; showing and storing vehicle {id}.");
        Profile.SetInt(GarageKeys.TruckID, id);
        return id;
    }

    private void Browse()
    {
        // Stored whether or not the vehicle is owned: the garage reopens on it.
        Profile.SetInt(GarageKeys.TruckID, ID);
        if (FindWithTag("Player") is { } shown)
        {
            // Hidden at once, so a second press in the same frame cannot find it again.
            shown.SetActive(false);
            Destroy(shown);
        }
        ID = StoredVehicle();
        Place();
        ShowOwnership();
        ShowPrice();
    }

    private void Place()
    {
        if ((uint)ID >= (uint)vehicles.Length || vehicles[ID] is not { } template)
        {
            Log.Error($"{SceneObject.Path}: VehicleSelect has no vehicle {ID} (it has {vehicles.Length}).");
            return;
        }
        if (SceneRefs.Missing(this, point, nameof(point))) return;
        Instantiate(template, point.Position, point.Rotation);
        if (vehicleNameText != null && (uint)ID < (uint)vehicleNames.Length) vehicleNameText.text = vehicleNames[ID];
    }

    private void ShowPrice()
    {
        if (vehiclePriceText != null && (uint)ID < (uint)Values.Length)
            vehiclePriceText.text = Values[ID].ToString(CultureInfo.InvariantCulture) + T_Money.MoneySuffix;
    }

    private void ShowOwnership()
    {
        bool owned = Owned(ID);
        Lock?.SetActive(!owned);
        Buy?.SetActive(!owned);
    }
}
