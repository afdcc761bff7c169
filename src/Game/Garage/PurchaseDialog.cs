using System.Globalization;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Garage;

/// <summary>
/// The garage's one "buy?" dialog, on the dialog's root object: it names what is bought and its price, and
/// the purchase happens only when the player agrees. Its buy button calls <see cref="Confirm"/>, its other
/// button <see cref="Cancel"/>.
/// </summary>
public class PurchaseDialog : Component
{
    public Text? title;
    public Text? body;

    private Action? pending;

    /// <summary>A price as the wallet and the price buttons show it: "1,300 $".</summary>
    public static string Price(int price) => T_Money.Format(price, CultureInfo.InvariantCulture);

    /// <summary>Opens the dialog with its texts; <paramref name="buy"/> runs if the player agrees.</summary>
    public void Ask(string heading, string question, Action buy)
    {
        if (title != null) title.text = heading;
        if (body != null) body.text = question;
        pending = buy;
        SceneObject.SetActive(true);
    }

    /// <summary>Bound to the buy button: closes the dialog and buys what it asked about.</summary>
    public void Confirm()
    {
        var buy = pending;
        pending = null;
        SceneObject.SetActive(false);
        buy?.Invoke();
    }

    /// <summary>Bound to the other button: closes the dialog; nothing is bought.</summary>
    public void Cancel()
    {
        pending = null;
        SceneObject.SetActive(false);
    }
}
