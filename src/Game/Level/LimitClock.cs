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
    private readonly char[] shown = new char[64];
    private int shownLength;

    /// <param name="padded">true: 02:07; false: 2:7.</param>
    public LimitClock(bool padded) => this.padded = padded;

    /// <summary>Advances the clock by <paramref name="dt"/>; returns true when minutes and seconds are both used up.</summary>
    /// <param name="show">Whether the display takes <see cref="Text"/> this frame (false: it keeps its text).</param>
    public bool Step(ref float minutes, ref float seconds, float dt, out bool show)
    {
        show = false;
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
                Zero.CopyTo(shown);
                shownLength = Zero.Length;
                shownMinutes = float.NaN;
                show = true;
            }
        }
        else
        {
            seconds -= dt;
            Format(minutes, seconds);
            show = true;
        }
        return minutes <= 0f && seconds <= 0f;
    }

    /// <summary>The display text of the last step that showed one; kept in a buffer, so a steady count-down allocates nothing.</summary>
    public ReadOnlySpan<char> Text => shown.AsSpan(0, shownLength);

    private void Format(float minutes, float seconds)
    {
        int whole = LevelTimeText.CountdownSeconds(seconds);
        if (minutes == shownMinutes && whole == shownSeconds) return;
        shownMinutes = minutes;
        shownSeconds = whole;
        Span<char> to = shown;
        int n = 0;
        if (padded && minutes < 10f) to[n++] = '0';
        n += LevelTimeText.Shortest(minutes, to[n..]);
        to[n++] = ':';
        if (padded && seconds < 10f) to[n++] = '0';
        n += LevelTimeText.Whole(whole, to[n..]);
        shownLength = n;
    }
}
