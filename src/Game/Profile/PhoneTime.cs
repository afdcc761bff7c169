using System.Globalization;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Profile;

/// <summary>The phone menu's clock and date, from the device clock.</summary>
public class PhoneTime : Component
{
    public Text? timeTXT;
    public Text? dateTXT;

    private int shownMinute = -1;
    private DateTime shownDate;

    protected override void OnFirstFrame()
    {
        SceneRefs.Missing(this, timeTXT, nameof(timeTXT));
        SceneRefs.Missing(this, dateTXT, nameof(dateTXT));
    }

    protected override void OnFrame()
    {
        var now = App.Now;
        // The texts change once a minute; build them only then.
        int minute = now.Hour * 60 + now.Minute;
        if (minute != shownMinute && timeTXT != null)
        {
            shownMinute = minute;
            timeTXT.text = TimeText(now);
        }
        if (now.Date != shownDate && dateTXT != null)
        {
            shownDate = now.Date;
            dateTXT.text = DateText(now);
        }
    }

    /// <summary>Hour and minute without leading zeros: 9 : 5.</summary>
    private static string TimeText(DateTime now) =>
        now.Hour.ToString(CultureInfo.InvariantCulture) + " : " + now.Minute.ToString(CultureInfo.InvariantCulture);

    /// <summary>Today at midnight in the player's own date and time form.</summary>
    private static string DateText(DateTime now) => now.Date.ToString("G", CultureInfo.CurrentCulture);
}
