using System.Globalization;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// The HUD's count of passengers on board: each one who steps in at a stop adds one, and a boarding that
/// is called off takes its passengers back off. It starts at 0 with every level.
/// </summary>
public sealed class PassengerCount : Component
{
    public Text? value;

    private int count;

    public int Count => count;

    protected override void OnCreate() => Show();

    public void Add(int passengers)
    {
        if (passengers == 0) return;
        count = Math.Max(0, count + passengers);
        Show();
    }

    private void Show()
    {
        if (value != null) value.text = count.ToString(CultureInfo.InvariantCulture);
    }
}
