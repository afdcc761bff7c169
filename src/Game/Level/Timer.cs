using System.Globalization;
using Terminus.Game.Profile;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>Shows the time of the run, in game time: a paused game does not advance it.</summary>
public class Timer : Component
{
    public Text? timerLabel;
    public float timecount;
    public float time;
    public float starttime;
    public int fraction;
    public int minutes;
    public int seconds;

    private long shown = -1;

    protected override void OnFirstFrame()
    {
        starttime = Time.Time;
        SceneRefs.Missing(this, timerLabel, nameof(timerLabel));
    }

    protected override void OnFrame()
    {
        float t = Time.Time - starttime;
        timecount = t;
        minutes = (int)MathF.Floor(t / 60f);
        seconds = (int)MathF.Floor(t % 60f);
        fraction = (int)MathF.Floor(t * 100f % 100f);

        // While paused nothing changes; skip making the same text again.
        long key = ((long)minutes * 100 + seconds) * 100 + fraction;
        if (timerLabel == null || key == shown) return;
        shown = key;
        timerLabel.text = Format(minutes, seconds, fraction);
    }

    private static string Format(int minutes, int seconds, int hundredths) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00} : {2:00}", minutes, seconds, hundredths);
}
