/*
 * Plays the shipped garage and sign-up scenes through their buttons and checks which choice shows
 * its mark, what the purchase dialog says and when coins are taken. Open starts a scene and brings
 * the garage to its customize menu, Click presses a button and steps the game, and Label reads a
 * text back. The mark test is table-driven: a Case holds the clicks to play, the row to look at
 * and the one choice expected to be marked. Paths are scene hierarchy paths, so renaming an object
 * in the content breaks them.
 */
using Terminus.Game.Garage;
using Terminus.Platform.UI;

namespace Terminus.Tests.Game.Garage;

/// <summary>
/// The "selected" marks of the shipped garage and sign-up, played through the buttons: the chosen rims,
/// accessory, colour and avatar and the open tab carry the mark, and only they do. The buy dialog names the
/// item and its price, and upgrades ask in the same dialog before they buy.
/// </summary>
public class ChoiceMarksTests
{
    /// <summary>
    /// Ends in a slash so that item names can be appended. The tab cases spell the path out without
    /// it, because the mark test joins row and choice with a slash of its own.
    /// </summary>
    private const string Customize = "GarageHall/Canvas/Customize/";
    private const string Dialog = "GarageHall/Canvas/PurchaseWindow/";

    /// <summary>What the player does, and which choice of which row should carry the mark afterwards.</summary>
    private sealed record Case(string Scene, Action<ShippedContent> Play, string Row, string[] Choices, string Marked);

    private static string[] Items(int n) => [.. Enumerable.Range(0, n).Select(i => $"Item{i}")];

    /// <summary>
    /// These arrays have to stay above Cases: static initialisers run in textual order, and Cases
    /// would otherwise store null for them.
    /// </summary>
    private static readonly string[] Tabs = ["TabRims", "TabHorns", "TabGuards", "TabRoof", "TabExhausts", "TabPaint", "TabPlate"];
    private static readonly string[] Colours = [.. Enumerable.Range(0, 8).Select(i => $"Colour{i}")];
    private static readonly string[] Avatars = [.. Enumerable.Range(0, 6).Select(i => $"Avatar{i}")];

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["rims as the garage opens"] = new("Garage", _ => { }, Customize + "Rims", Items(6), "Item0"),
        ["rims bought"] = new("Garage", c => { Click(c, Customize + "Rims/Item2"); Click(c, Dialog + "Box/Yes"); }, Customize + "Rims", Items(6), "Item2"),
        ["rims owned and chosen again"] = new("Garage", c =>
        {
            // 3 is the value a purchase stores for an owned item; the key is bus number, kind and
            // item number. With it set, the click chooses the rims and no dialog has to be
            // answered.
            c.Game.Host.Profile.SetInt("0Ring4", 3);
            Click(c, Customize + "Rims/Item4");
        }, Customize + "Rims", Items(6), "Item4"),
        ["horn bought, then another only tried"] = new("Garage", c =>
        {
            // Item1 is bought and worn, then Item3 is refused in the dialog. The mark has to
            // return to Item1 and not stay on the last item clicked.
            Click(c, Customize + "TabHorns");
            Click(c, Customize + "Horns/Item1");
            Click(c, Dialog + "Box/Yes");
            Click(c, Customize + "Horns/Item3");
            Click(c, Dialog + "Box/No");
        }, Customize + "Horns", Items(4), "Item1"),
        ["roof stored before the garage opened"] = new("Garage", c =>
        {
            // Written when the garage scene is already running but the roof tab is not yet open,
            // so the panel has to take the stored choice when it is shown.
            c.Game.Host.Profile.SetInt("0RoofID", 2);
            Click(c, Customize + "TabRoof");
        }, Customize + "Roof", Items(4), "Item2"),
        ["colour chosen"] = new("Garage", c => { Click(c, Customize + "TabPaint"); Click(c, Customize + "Paint/Swatches/Colour5"); }, Customize + "Paint/Swatches", Colours, "Colour5"),
        ["colour stored for the bus on show"] = new("Garage", c =>
        {
            // The number at the end of the key is the bus, here bus 0; the value is the index of
            // the swatch.
            c.Game.Host.Profile.SetInt("TruckColor0", 6);
            Click(c, Customize + "TabPaint");
        }, Customize + "Paint/Swatches", Colours, "Colour6"),
        ["tab opened"] = new("Garage", c => Click(c, Customize + "TabExhausts"), "GarageHall/Canvas/Customize", Tabs, "TabExhausts"),
        ["tab as the menu opens"] = new("Garage", _ => { }, "GarageHall/Canvas/Customize", Tabs, "TabRims"),
        ["avatar chosen"] = new("Menu", c => Click(c, "Canvas/Form/Avatars/Avatar4"), "Canvas/Form/Avatars", Avatars, "Avatar4"),
        ["avatar of a new player"] = new("Menu", _ => { }, "Canvas/Form/Avatars", Avatars, "Avatar0"),
    };

    /// <summary>
    /// Only the names go to xUnit, and the test looks the case up again, since a Case carries a
    /// delegate that xUnit cannot serialise. Being a property, it is evaluated after Cases has been
    /// filled.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void The_chosen_one_of_a_row_and_only_it_carries_the_mark(string name)
    {
        var c = Cases[name];
        using var content = Open(c.Scene);
        c.Play(content);
        content.Game.Step(2);
        // ActiveInHierarchy also demands that the panel around the mark is open, so a mark on a
        // hidden panel does not count.
        var shown = c.Choices.Where(choice => content.Object($"{c.Row}/{choice}/Selected").ActiveInHierarchy).ToArray();
        // Comparing the whole list covers both halves of the rule: no mark, a wrong one or a
        // second one beside the right one all fail.
        Assert.Equal([c.Marked], shown);
        Assert.Equal(0, content.Game.Host.ExceptionCount);
    }

    [Fact]
    public void A_mark_chosen_in_the_menu_is_the_one_shown_the_next_time()
    {
        using var content = new ShippedContent();
        // Stored before the scene starts, as on a later visit by the same player, which is why
        // Open is not used here.
        content.Game.Host.Profile.SetInt("AvatarID", 3);
        content.Start("Menu");
        Assert.True(content.Object("Canvas/Form/Avatars/Avatar3/Selected").ActiveInHierarchy);
        Assert.False(content.Object("Canvas/Form/Avatars/Avatar0/Selected").ActiveInHierarchy);
    }

    [Theory]
    [InlineData("Rims/Item1", "NEW RIMS?", "Buy Chrome dish for 350 $?")]
    [InlineData("Rims/Item5", "NEW RIMS?", "Buy Sport red for 1,800 $?")]
    [InlineData("Guards/Item2", "NEW GUARD?", "Buy Push bar for 1,200 $?")]
    public void The_buy_dialog_names_the_item_and_its_price(string item, string title, string question)
    {
        using var content = Open("Garage");
        string panel = item[..item.IndexOf('/')];
        // The rims panel is already showing when the menu opens; another panel needs its tab
        // first, so "Guards/Item2" clicks "TabGuards".
        if (panel != "Rims") Click(content, Customize + "Tab" + panel);
        Click(content, Customize + item);
        Assert.True(content.Object("GarageHall/Canvas/PurchaseWindow").ActiveInHierarchy);
        Assert.Equal(title, Label(content, Dialog + "Box/Title"));
        Assert.Equal(question, Label(content, Dialog + "Box/Body"));
    }

    [Fact]
    public void An_upgrade_asks_first_cancel_keeps_the_coins_and_buy_takes_the_named_price()
    {
        // Stays on the main garage view, because the Upgrade button sits on its bottom bar.
        using var content = Open("Garage", customize: false);
        var profile = content.Game.Host.Profile;
        int coins = profile.GetInt("Coins");
        // Index 0 is the price of going from level 0 to level 1. The test needs more coins than
        // that, or the purchase could not go through.
        int price = content.Find<UpgradeSystem>().enginePrice[0];
        Assert.True(coins > price);
        Click(content, "GarageHall/Canvas/Controls/Bottom/Upgrade");
        Click(content, "GarageHall/Canvas/Upgrades/Engine/Buy");
        Assert.Equal("UPGRADE?", Label(content, Dialog + "Box/Title"));
        Assert.Equal($"Upgrade the engine to level 1 of 10 for {price} $?", Label(content, Dialog + "Box/Body"));
        // Opening the dialog must change neither the coins nor the stored engine level of bus 0;
        // both move together, and only on Yes.
        Assert.Equal((coins, 0), (profile.GetInt("Coins"), profile.GetInt("Engine0")));

        Click(content, Dialog + "Box/No");
        Assert.False(content.Object("GarageHall/Canvas/PurchaseWindow").ActiveInHierarchy);
        Assert.Equal((coins, 0), (profile.GetInt("Coins"), profile.GetInt("Engine0")));

        Click(content, "GarageHall/Canvas/Upgrades/Engine/Buy");
        Click(content, Dialog + "Box/Yes");
        Assert.False(content.Object("GarageHall/Canvas/PurchaseWindow").ActiveInHierarchy);
        Assert.Equal((coins - price, 1), (profile.GetInt("Coins"), profile.GetInt("Engine0")));
        Assert.Equal("1 /10", Label(content, "GarageHall/Canvas/Upgrades/Engine/Level"));

        // The next level is asked about at its own price.
        Click(content, "GarageHall/Canvas/Upgrades/Engine/Buy");
        Assert.Contains("level 2 of 10", Label(content, Dialog + "Box/Body"));
        Click(content, Dialog + "Box/No");
        // One price is gone, not two: the second question was turned down.
        Assert.Equal(coins - price, profile.GetInt("Coins"));
        Assert.Equal(0, content.Game.Host.ExceptionCount);
    }

    /// <summary>
    /// Starts a shipped scene and gives it two frames before anything is clicked. The caller owns
    /// the returned content and disposes of it.
    /// </summary>
    private static ShippedContent Open(string scene, bool customize = true)
    {
        var content = new ShippedContent();
        content.Start(scene);
        content.Game.Step(2);
        if (scene == "Garage" && customize) Click(content, "GarageHall/Canvas/Controls/Bottom/Customize");
        return content;
    }

    private static string Label(ShippedContent content, string path) => content.Object(path).GetComponent<Text>()!.text;

    /// <summary>Clicks the button at <paramref name="path"/> as a player would: it has to be on screen and live.</summary>
    private static void Click(ShippedContent content, string path)
    {
        // The handler is called directly, with no raycast, so the check below is what stops a test
        // from pressing a hidden or disabled button. The step afterwards lets the click take
        // effect before anything is read.
        var button = content.Object(path).GetComponent<Button>() ?? throw new InvalidOperationException($"'{path}' is no button");
        Assert.True(button.IsActiveAndEnabled && button.IsInteractable(), $"'{path}' cannot be clicked");
        button.OnPointerClick(new PointerEventData());
        content.Game.Step();
    }
}
