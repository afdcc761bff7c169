/*
 * T_Money is tested by seeding the Coins key, calling an operation and comparing the stored
 * balance with the label. The profile holds the real balance: the component reads it again each
 * frame, so totalMoney and the label can be a frame behind a change. Rig sets the scripted keys,
 * developer mode and coins before the scene starts, then steps once so that the label is filled.
 */
using Terminus.Game.Garage;
using Terminus.Platform.Audio;
using Terminus.Platform.Input;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Garage;

/// <summary>The coin wallet: what it shows, its grants and charges, its random reward and its developer keys.</summary>
public class WalletTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(int coins, bool developer = false)
        {
            Game.Host.InputSource = Keys;
            Game.Host.Settings.DeveloperMode = developer;
            Game.Host.Profile.SetInt("Coins", coins);
            Game.Start("Garage", s =>
            {
                var canvas = s.CreateObject("Canvas");
                Balance = canvas.CreateChild("Balance").AddComponent(new Text());
                Reward = canvas.CreateChild("Reward").AddComponent(new Text());
                var wallet = s.CreateObject("Wallet");
                // With playOnAwake off the source is silent after the scene starts, so isPlaying
                // can only come from PlayAudio.
                Source = wallet.AddComponent(new AudioSource { playOnAwake = false });
                Wallet = wallet.AddComponent(new T_Money
                {
                    totalMoneyText = Balance,
                    paras = Reward,
                    buyClip = AudioClip.Create("buy", new float[4410]),
                    errorClip = AudioClip.Create("error", new float[4410]),
                });
            });
            Game.Step();
        }

        public TestGame Game { get; } = new();
        public ScriptedInput Keys { get; } = new();
        public T_Money Wallet { get; private set; } = null!;
        public Text Balance { get; private set; } = null!;
        public Text Reward { get; private set; } = null!;
        public AudioSource Source { get; private set; } = null!;
        public int Stored => Game.Host.Profile.GetInt("Coins");

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Grouping shows only from 1000 up, so 51 and 999 look the same as plain digits. Negative
    /// balances fall on the plain side, with their sign.
    /// </summary>
    [Theory]
    [InlineData(0, "0 $")]
    [InlineData(50, "50 $")]
    [InlineData(51, "51 $")]
    [InlineData(999, "999 $")]
    [InlineData(1000, "1,000 $")]
    [InlineData(1234567, "1,234,567 $")]
    [InlineData(-250, "-250 $")]
    public void The_balance_shows_grouped_digits_above_50_and_plain_digits_up_to_it(int coins, string shown)
    {
        using var rig = new Rig(coins);
        Assert.Equal(shown, rig.Balance.text);
        Assert.Equal(coins, rig.Wallet.GetMoney());
    }

    /// <summary>
    /// Charges take the whole balance when it equals the cost (50 for boya, 150 for kazass and
    /// hgspara) and do nothing when it is one coin short, so they never push it below zero. The row
    /// for deneme expects no change at all.
    /// </summary>
    [Theory]
    [InlineData(nameof(T_Money.bir), 300, 800)]
    [InlineData(nameof(T_Money.gunluk), 300, 800)]
    [InlineData(nameof(T_Money.elli), 0, 50000)]
    [InlineData(nameof(T_Money.yuzelli), 10, 150010)]
    [InlineData(nameof(T_Money.boya), 50, 0)]
    [InlineData(nameof(T_Money.boya), 49, 49)]
    [InlineData(nameof(T_Money.kazass), 150, 0)]
    [InlineData(nameof(T_Money.kazass), 149, 149)]
    [InlineData(nameof(T_Money.hgspara), 150, 0)]
    [InlineData(nameof(T_Money.hgspara), 149, 149)]
    [InlineData(nameof(T_Money.deneme), 300, 300)]
    public void Grants_and_charges_work_on_the_stored_balance(string operation, int before, int after)
    {
        using var rig = new Rig(before);
        // GetMethod with only a name finds public methods and throws if the name is overloaded, so
        // these operations must stay public and have one form each.
        typeof(T_Money).GetMethod(operation)!.Invoke(rig.Wallet, null);
        Assert.Equal(after, rig.Stored);
        rig.Game.Step();
        // The expected text comes from the wallet's own formatter, so this checks which balance is
        // shown, not how it is written.
        Assert.Equal(T_Money.Format(after, System.Globalization.CultureInfo.InvariantCulture), rig.Balance.text);
    }

    [Fact]
    public void Only_bir_and_boya_show_the_new_balance_in_the_same_frame()
    {
        using var rig = new Rig(300);
        rig.Wallet.bir();
        Assert.Equal("800 $", rig.Balance.text);
        rig.Wallet.boya();
        Assert.Equal("750 $", rig.Balance.text);
        // The grant is stored at once, but the label keeps 750 until the next frame reads the
        // profile and shows 750 + 500.
        rig.Wallet.gunluk();
        Assert.Equal("750 $", rig.Balance.text);
        rig.Game.Step();
        Assert.Equal("1,250 $", rig.Balance.text);
    }

    /// <summary>
    /// A negative value is a charge, and 300 - 300 gives 0. In the last row the sum would pass the
    /// int range, so the balance stops at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(300, 100, 400)]
    [InlineData(300, -300, 0)]
    [InlineData(int.MaxValue - 5, 150000, int.MaxValue)]
    public void SetMoney_and_ChangeMoney_add_to_the_balance_and_store_it(int before, int value, int after)
    {
        using var rig = new Rig(before);
        rig.Wallet.SetMoney(value);
        Assert.Equal(after, rig.Stored);
        Assert.Equal(after, rig.Wallet.totalMoney);
        // The balance is put back and a frame is run so that the wallet reads it again;
        // ChangeMoney then starts from the same amount as SetMoney did.
        rig.Game.Host.Profile.SetInt("Coins", before);
        rig.Game.Step();
        rig.Wallet.ChangeMoney(value);
        Assert.Equal(after, rig.Stored);
    }

    [Fact]
    public void Grants_stop_at_the_largest_balance_instead_of_turning_negative()
    {
        // Only 100 coins fit below the limit. The first grant reaches it, and the second starts
        // from it and must not wrap round either.
        using var rig = new Rig(int.MaxValue - 100);
        rig.Wallet.yuzelli();
        rig.Wallet.elli();
        Assert.Equal(int.MaxValue, rig.Stored);
    }

    [Fact]
    public void The_random_reward_is_drawn_once_per_scene_and_granted_as_shown()
    {
        using var rig = new Rig(0);
        int reward = rig.Wallet.paraverla;
        Assert.InRange(reward, 1000, 1999);
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Reward.text);

        // Each call grants the amount already on show, so two calls store exactly twice the reward
        // and leave its label as it was.
        rig.Wallet.rastgelepara();
        rig.Game.Step();
        rig.Wallet.rastgelepara();
        Assert.Equal(2 * reward, rig.Stored);
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Reward.text);

        // A fresh draw, whatever the reward on show is.
        rig.Game.Host.Profile.SetInt("Coins", 0);
        rig.Wallet.rastgele();
        Assert.InRange(rig.Stored, 1000, 1999);
        // The separate draw pays out its own amount and must not replace the reward on show.
        Assert.Equal(reward, rig.Wallet.paraverla);
    }

    [Fact]
    public void A_balance_changed_by_anyone_shows_on_the_next_frame()
    {
        using var rig = new Rig(100);
        // The key is written directly, past the wallet, as other garage components do when they
        // charge for something.
        rig.Game.Host.Profile.SetInt("Coins", 2500);
        rig.Game.Step();
        Assert.Equal("2,500 $", rig.Balance.text);
        Assert.Equal(2500, rig.Wallet.totalMoney);
    }

    [Fact]
    public void The_wallet_plays_the_purchase_or_the_refusal_once()
    {
        using var rig = new Rig(100);
        rig.Wallet.PlayAudio(0);
        Assert.True(rig.Source.isPlaying);
        // Rig never assigns audioSource, so the wallet must have found the source on its own
        // object.
        Assert.Same(rig.Source, rig.Wallet.audioSource);
        Assert.Same(rig.Wallet, T_Money.instance);
    }

    [Fact]
    public void The_developer_keys_do_nothing_outside_developer_mode()
    {
        using var rig = new Rig(700);
        // This key has nothing to do with coins; it is here to show that H erased nothing.
        rig.Game.Host.Profile.SetInt("TruckLevelNum", 4);
        rig.Keys.Tap(Key.E).Tap(Key.H);
        rig.Game.Step(2);
        Assert.Equal(700, rig.Stored);
        Assert.Equal(4, rig.Game.Host.Profile.GetInt("TruckLevelNum"));
    }

    [Fact]
    public void In_developer_mode_E_adds_a_million_and_H_erases_the_whole_profile()
    {
        using var rig = new Rig(700, developer: true);
        rig.Keys.Tap(Key.E);
        rig.Game.Step();
        Assert.Equal(1000700, rig.Stored);
        // The coins are already stored, but the label still shows 700: it catches up on the next
        // frame.
        Assert.Equal("700 $", rig.Balance.text);
        rig.Game.Step();
        Assert.Equal("1,000,700 $", rig.Balance.text);

        rig.Game.Host.Profile.SetInt("TruckLevelNum", 4);
        rig.Keys.Tap(Key.H);
        rig.Game.Step();
        // The snapshot must be wholly empty, so nothing may write a key back in the frame that
        // erases them. The following frame then reads the missing Coins as 0.
        Assert.Empty(rig.Game.Host.Profile.Snapshot());
        rig.Game.Step();
        Assert.Equal(0, rig.Wallet.totalMoney);
        Assert.Equal("0 $", rig.Balance.text);
    }
}
