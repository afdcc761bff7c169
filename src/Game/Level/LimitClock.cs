namespace Terminus.Game.Level;

/// <summary>
/// One step of a time-limit count-down and its display text. Each minute runs from 59 down and rolls
/// over in one extra frame. The text is rebuilt only when the shown minute or second changes.
/// </summary>
internal sealed class LimitClock
{
    /// <summary>What the display shows when the limit has run out inside a roll-over.</summary>
    public const string Zero = "0:00";

    private readonly bool padded;
    private float shownMinutes = float.NaN;
    private int shownSeconds = -1;
    private string shown = "";

    /// <param name="padded">true: 02:07; false: 2:7.</param>
    public LimitClock(bool padded) => this.padded = padded;

    /// <summary>Advances the clock by <paramref name="dt"/>; returns true when minutes and seconds are both used up.</summary>
    /// <param name="text">The new display text, or null when the display keeps its text this frame.</param>
    public bool Step(ref float minutes, ref float seconds, float dt, out string? text)
    {
        text = null;
        if (seconds <= 0f)
        {
            seconds = 59f;
            if (minutes >= 1f)
            {
                minutes -= 1f;
            }
            else
            {
                seconds = 0f;
                minutes = 0f;
                text = Zero;
            }
        }
        else
        {
            seconds -= dt;
            text = Format(minutes, seconds);
        }
        return minutes <= 0f && seconds <= 0f;
    }

    private string Format(float minutes, float seconds)
    {
        int whole = LevelTimeText.CountdownSeconds(seconds);
        if (minutes == shownMinutes && whole == shownSeconds) return shown;
        shownMinutes = minutes;
        shownSeconds = whole;
        string m = LevelTimeText.Shortest(minutes);
        string s = LevelTimeText.Whole(whole);
        shown = padded
            ? LevelTimeText.Padded(m, minutes) + ":" + LevelTimeText.Padded(s, seconds)
            : m + ":" + s;
        return shown;
    }
}
