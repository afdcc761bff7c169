using System.Globalization;
using Terminus.Game.Driving;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// The HUD's speed (whole miles per hour) and gear (1 upwards, "R" while reverse is selected or the vehicle rolls or drives backwards)
/// of the player's vehicle. The texts change only when the shown values change, and come from tables,
/// so a steady drive allocates nothing.
/// </summary>
public sealed class Speedometer : Component
{
    /// <summary>Below this speed a vehicle drifting backwards still counts as standing.</summary>
    public const float ReverseThreshold = 0.5f;

    private static readonly string[] Numbers = MakeNumbers(200);

    /// <summary>The drive model shown; the one of the vehicle tagged "Player" (or the first in the scene) when left empty.</summary>
    public VehicleController2017? controller;

    /// <summary>The player's controls, whose reverse selection the gear shows; the scene's when left empty.</summary>
    public InputSystem? controls;
    public Text? speedText;
    public Text? gearText;

    /// <summary>Optional: a filled image that grows with the speed up to the vehicle's top speed.</summary>
    public Image? speedBar;

    /// <summary>How much of the bar is filled at top speed (0.75: a three-quarter dial).</summary>
    public float barFull = 1f;

    private int shownSpeed = -1;
    private string? shownGear;
    private float nextSearch;

    /// <summary>Whole miles per hour as shown; a speed past the table's end shows its last entry.</summary>
    public static string SpeedLabel(float mph)
    {
        int whole = float.IsFinite(mph) ? (int)MathF.Round(MathF.Abs(mph)) : 0;
        return Numbers[Math.Clamp(whole, 0, Numbers.Length - 1)];
    }

    /// <summary>"R" while reverse is selected or the vehicle rolls or is driven backwards, else the gear counted from 1.</summary>
    public static string GearLabel(int gear, float mph, bool rollingBack, float throttle, bool reverseSelected = false)
    {
        if (reverseSelected || (rollingBack && mph >= ReverseThreshold) || throttle < -VehicleController2017.ThrottleDeadZone) return "R";
        return Numbers[Math.Clamp(gear + 1, 1, Numbers.Length - 1)];
    }

    protected override void OnFrame()
    {
        if (controller == null || controller.IsDestroyed)
        {
            controller = null;
            // The vehicle is placed when the level starts; look again now and then, not every frame.
            if (Time.Time < nextSearch) return;
            nextSearch = Time.Time + 0.5f;
            controller = FindWithTag("Player")?.GetComponent<VehicleController2017>() ?? FindObjectOfType<VehicleController2017>();
            if (controller == null) return;
            controls ??= FindObjectOfType<InputSystem>();
        }

        float mph = controller.currentSpeed;
        int whole = float.IsFinite(mph) ? (int)MathF.Round(MathF.Abs(mph)) : 0;
        if (whole != shownSpeed)
        {
            shownSpeed = whole;
            if (speedText != null) speedText.text = SpeedLabel(mph);
            if (speedBar != null)
                speedBar.fillAmount = controller.maxSpeed > 0f ? Math.Clamp(MathF.Abs(mph) / controller.maxSpeed, 0f, 1f) * barFull : 0f;
        }

        // A player who selects reverse sees "R" at once, before the bus moves.
        bool selected = controls != null && !controls.IsDestroyed && controls.reversing;
        string gear = GearLabel(controller.currentGear, mph, controller.reversing, controller.throttleInput, selected);
        if (!ReferenceEquals(gear, shownGear))
        {
            shownGear = gear;
            if (gearText != null) gearText.text = gear;
        }
    }

    private static string[] MakeNumbers(int count)
    {
        var s = new string[count];
        for (int i = 0; i < count; i++) s[i] = i.ToString(CultureInfo.InvariantCulture);
        return s;
    }
}
