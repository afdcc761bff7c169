namespace Terminus.Game.Level;

/// <summary>
/// One step of a time-limit count-down and its display text. The time left is kept as whole minutes
/// and the seconds on top of them (unrounded), so a stored best time reads the same pair. The display
/// shows the time left rounded up to the whole second: a 7-minute limit reads 07:00 as the level
/// starts and 06:50 ten seconds later, and 00:00 only when the time is up. The text is rebuilt only when
/// the shown second changes.
/// </summary>
internal sealed class LimitClock
{
    private readonly bool padded;
    private int shownTotal = -1;
    private readonly char[] shown = new char[64];
    private int shownLength;

    /// <param name="padded">true: 02:07; false: 2:7.</param>
    public LimitClock(bool padded) => this.padded = padded;

    /// <summary>Advances the clock by <paramref name="dt"/>; returns true when the time is used up.</summary>
    /// <param name="show">Whether the display takes <see cref="Text"/> this frame (false: it keeps its text).</param>
    public bool Step(ref float minutes, ref float seconds, float dt, out bool show)
    {
        // Counted within the minute, where a float keeps the seconds exact to a few microseconds.
        seconds -= dt;
        while (seconds < 0f && minutes >= 1f)
        {
            minutes -= 1f;
            seconds += 60f;
        }
        bool over = minutes < 1f && seconds <= 0f;
        if (over)
        {
            minutes = 0f;
            seconds = 0f;
        }
        show = Format(ShownSeconds(minutes, seconds));
        return over;
    }

    /// <summary>The display text of the last step that showed one; kept in a buffer, so a steady count-down allocates nothing.</summary>
    public ReadOnlySpan<char> Text => shown.AsSpan(0, shownLength);

    /// <summary>The whole seconds left that the display shows: rounded up, so the full limit shows at the start.</summary>
    public static int ShownSeconds(float minutes, float seconds) =>
        Math.Max(0, (int)MathF.Max(0f, minutes) * 60 + (int)MathF.Ceiling(MathF.Max(0f, seconds - 1e-3f)));

    private bool Format(int total)
    {
        if (total == shownTotal) return false;
        shownTotal = total;
        int m = total / 60, s = total % 60;
        Span<char> to = shown;
        int n = 0;
        if (padded && m < 10) to[n++] = '0';
        n += LevelTimeText.Whole(m, to[n..]);
        to[n++] = ':';
        if (padded && s < 10) to[n++] = '0';
        n += LevelTimeText.Whole(s, to[n..]);
        shownLength = n;
        return true;
    }
}
