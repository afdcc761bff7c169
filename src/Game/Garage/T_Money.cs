using System.Globalization;
using Terminus.Game.Profile;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.UI;

namespace Terminus.Game.Garage;

/// <summary>
/// The coin wallet of the garage and menu scenes. The stored balance is the one truth: it is read again
/// every frame, so a change made anywhere shows on the next frame. It offers the grants and charges the
/// scene binds to buttons and owns the sounds the shops play on a purchase and on a refusal.
/// </summary>
public class T_Money : Component
{
    /// <summary>The developer key E adds this much.</summary>
    public const int DeveloperCoins = 1000000;

    public const string MoneySuffix = " $";

    public int totalMoney;
    public string totalMoneyKey = GarageKeys.Coins;
    public Text? paras;
    public Text? totalMoneyText;
    public SceneObject? showOfferWindow;
    public AudioSource? audioSource;
    public AudioClip? buyClip;
    public AudioClip? errorClip;
    public int paraverla;

    /// <summary>The wallet that most recently ran its first frame. One per thread, because each test host runs on its own.</summary>
    [ThreadStatic]
    public static T_Money? instance;

    // The text is only rebuilt when the balance changes, so a still balance costs nothing per frame.
    private int shownMoney;
    private bool shown;
    private bool warnedNoText;

    protected override void OnFirstFrame()
    {
        audioSource = GetComponent<AudioSource>() ?? audioSource;
        totalMoney = Profile.GetInt(totalMoneyKey);
        paraverla = Random.Range(1000, 2000);
        if (paras != null) paras.text = paraverla.ToString(CultureInfo.CurrentCulture);
        UpdateDisplay();
        instance = this;
    }

    protected override void OnFrame()
    {
        totalMoney = Profile.GetInt(totalMoneyKey);
        // One key press must not wipe a player's progress or fill the wallet: developers only.
        if (Settings.DeveloperMode)
        {
            if (Input.GetKeyDown(Key.H))
            {
                Profile.DeleteAll();
                Log.Info("Profile.DeleteAll(): every saved key erased (wallet developer key H).");
            }
            if (Input.GetKeyDown(Key.E)) AddStored(DeveloperCoins);
        }
        UpdateDisplay();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The balance as the wallet shows it: digits grouped in threes above 50, plain up to 50, then " $".</summary>
    public static string Format(int money, IFormatProvider culture) =>
        (money > 50 ? money.ToString("###,###,###,###", culture) : money.ToString(culture)) + MoneySuffix;

    public void UpdateDisplay()
    {
        if (totalMoneyText == null)
        {
            if (!warnedNoText) SceneRefs.Missing(this, totalMoneyText, nameof(totalMoneyText));
            warnedNoText = true;
            return;
        }
        if (shown && shownMoney == totalMoney && !totalMoneyText.IsDestroyed) return;
        totalMoneyText.text = Format(totalMoney, CultureInfo.CurrentCulture);
        shownMoney = totalMoney;
        shown = true;
    }

    public int GetMoney() => totalMoney;

    /// <summary>Adds <paramref name="value"/> to the balance (it does not replace it), shows and stores the result.</summary>
    public void SetMoney(int value) => ChangeMoney(value);

    /// <summary>Adds <paramref name="value"/> (negative for a charge), shows and stores the result.</summary>
    public void ChangeMoney(int value)
    {
        totalMoney = GarageKeys.Add(totalMoney, value);
        UpdateDisplay();
        Profile.SetInt(totalMoneyKey, totalMoney);
    }

    /// <summary>0 plays the purchase sound once, anything else the refusal.</summary>
    public void PlayAudio(int id)
    {
        var clip = id == 0 ? buyClip : errorClip;
        if (SceneRefs.Missing(this, audioSource, nameof(audioSource)) || clip == null) return;
        audioSource.PlayOneShot(clip);
    }

    public void bir()
    {
        AddStored(500);
        totalMoney = Profile.GetInt(totalMoneyKey);
        UpdateDisplay();
    }

    /// <summary>Bound to a control that has nothing to do yet.</summary>
    public void deneme() { }

    /// <summary>Grants the reward drawn for this scene (the amount shown on <see cref="paras"/>) and saves at once.</summary>
    public void rastgelepara()
    {
        AddStored(paraverla);
        Profile.Save();
    }

    public void boya()
    {
        ChargeStored(50);
        totalMoney = Profile.GetInt(totalMoneyKey);
        UpdateDisplay();
    }

    public void kazass() => ChargeStored(150);

    public void hgspara() => ChargeStored(150);

    public void gunluk() => AddStored(500);

    /// <summary>A fresh random amount, independent of the one <see cref="paras"/> shows.</summary>
    public void rastgele() => AddStored(Random.Range(1000, 2000));

    public void elli() => AddStored(50000);

    public void yuzelli() => AddStored(150000);

    private void AddStored(int amount) =>
        Profile.SetInt(totalMoneyKey, GarageKeys.Add(Profile.GetInt(totalMoneyKey), amount));

    // A charge the balance does not cover changes nothing.
    private void ChargeStored(int amount)
    {
        int stored = Profile.GetInt(totalMoneyKey);
        if (stored >= amount) Profile.SetInt(totalMoneyKey, stored - amount);
    }
}
