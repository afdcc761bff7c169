using System.Globalization;
using Terminus.Game.Profile;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Garage;

/// <summary>
/// The upgrade panel: engine, top-speed and brake levels of the vehicle named by "TruckID", one level at a
/// time up to <see cref="maxUpgradeLevel"/>, each step charged to the wallet. A balance equal to the
/// price will do, as in the other shops.
/// </summary>
public class UpgradeSystem : Component
{
    public const string CompletedText = "Completed";

    public int tEngine;
    public int tSpeed;
    public int tBrake;
    public int maxUpgradeLevel = 10;
    public Text? EngineTXT;
    public Text? SpeedTXT;
    public Text? BrakeTXT;
    public int[] enginePrice = [];
    public int[] speedPrice = [];
    public int[] brakePrice = [];
    public Text? enginePriceText;
    public Text? speedPriceText;
    public Text? brakePriceText;
    public AudioSource? boxSound;
    public SceneObject? Shop;
    public T_Money? tMoney;
    public SceneObject? upgradeMenu;
    public SceneObject? controlls;

    /// <summary>Optional: the dialog that asks before a level is bought; without it a press buys at once.</summary>
    public PurchaseDialog? confirmDialog;

    protected override void OnFirstFrame()
    {
        tMoney = FindObjectOfType<T_Money>(includeInactive: true);
        LoadUpgrade();
    }

    public void LoadUpgrade()
    {
        int n = Profile.GetInt(GarageKeys.TruckID);
        tEngine = Profile.GetInt(GarageKeys.Of("Engine", n));
        tSpeed = Profile.GetInt(GarageKeys.Of("Speed", n));
        tBrake = Profile.GetInt(GarageKeys.Of("Brake", n));
        ShowLevel(EngineTXT, tEngine);
        ShowLevel(SpeedTXT, tSpeed);
        ShowLevel(BrakeTXT, tBrake);
        tMoney?.UpdateDisplay();
        ShowPrice(enginePriceText, enginePrice, tEngine);
        ShowPrice(speedPriceText, speedPrice, tSpeed);
        ShowPrice(brakePriceText, brakePrice, tBrake);
    }

    public void EngineUpgrade() => Ask("the engine", tEngine, enginePrice, () => Upgrade(ref tEngine, "Engine", enginePrice, EngineTXT, enginePriceText));

    public void SpeedUpgrade() => Ask("the top speed", tSpeed, speedPrice, () => Upgrade(ref tSpeed, "Speed", speedPrice, SpeedTXT, speedPriceText));

    public void BrakeUpgrade() => Ask("the brakes", tBrake, brakePrice, () => Upgrade(ref tBrake, "Brake", brakePrice, BrakeTXT, brakePriceText));

    /// <summary>What the dialog asks before the next level of a track: "Upgrade the engine to level 3 of 10 for 450 $?".</summary>
    public string Question(string track, int level, int price) =>
        $"Upgrade {track} to level {(level + 1).ToString(CultureInfo.InvariantCulture)} of {maxUpgradeLevel.ToString(CultureInfo.InvariantCulture)} for {PurchaseDialog.Price(price)}?";

    // As the accessory shop does, the price is named and the player agrees before anything is bought; a
    // completed track or one without a price goes straight on (nothing to ask about).
    private void Ask(string track, int level, int[] prices, Action buy)
    {
        if (confirmDialog == null || level >= maxUpgradeLevel || (uint)level >= (uint)prices.Length) buy();
        else confirmDialog.Ask("UPGRADE?", Question(track, level, prices[level]), buy);
    }

    /// <summary>Flips <paramref name="target"/> for an owned vehicle; nothing for another.</summary>
    public void ToggleUpgradeMenu(SceneObject? target)
    {
        if (Profile.GetInt(GarageKeys.Of("Truck", Profile.GetInt(GarageKeys.TruckID))) != GarageKeys.Yes) return;
        SceneRefs.Toggle(this, target);
    }

    /// <summary>Opens (or closes) the panel in place of the garage controls, for an owned vehicle, with its levels read again.</summary>
    public void OpenUpgrade()
    {
        var select = FindObjectOfType<VehicleSelect>(includeInactive: true);
        if (SceneRefs.Missing(this, select, nameof(VehicleSelect))) return;
        if (!select.Owned(select.ID)) return;
        if (upgradeMenu != null) upgradeMenu.SetActive(!upgradeMenu.ActiveSelf);
        if (controlls != null) controlls.SetActive(!controlls.ActiveSelf);
        LoadUpgrade();
    }

    private void Upgrade(ref int level, string word, int[] prices, Text? levelText, Text? priceText)
    {
        if (level >= maxUpgradeLevel) return;
        if ((uint)level >= (uint)prices.Length)
        {
            Log.Error($"{SceneObject.Path}: UpgradeSystem has no {word} price for level {level} (it has {prices.Length}); nothing bought.");
            return;
        }
        int price = prices[level];
        // The stored coins, not the wallet's copy; a balance equal to the price buys the step.
        if (Profile.GetInt(GarageKeys.Coins) < price)
        {
            if (!SceneRefs.Missing(this, Shop, nameof(Shop))) Shop.SetActive(true);
            return;
        }
        tMoney ??= FindObjectOfType<T_Money>(includeInactive: true);
        if (tMoney != null) tMoney.ChangeMoney(-price);
        else Profile.SetInt(GarageKeys.Coins, Profile.GetInt(GarageKeys.Coins) - price);
        level++;
        Profile.SetInt(GarageKeys.Of(word, Profile.GetInt(GarageKeys.TruckID)), level);
        tMoney?.UpdateDisplay();
        ShowLevel(levelText, level);
        ShowPrice(priceText, prices, level);
        boxSound?.Play();
    }

    private void ShowLevel(Text? label, int level)
    {
        if (label != null) label.text = level.ToString(CultureInfo.InvariantCulture) + " /" + maxUpgradeLevel.ToString(CultureInfo.InvariantCulture);
    }

    // The last level has nothing left to buy, whatever the panel's maximum is.
    private void ShowPrice(Text? label, int[] prices, int level)
    {
        if (label == null) return;
        if (level >= maxUpgradeLevel) label.text = CompletedText;
        else if ((uint)level < (uint)prices.Length) label.text = prices[level].ToString(CultureInfo.InvariantCulture) + T_Money.MoneySuffix;
        else label.text = "";
    }
}
