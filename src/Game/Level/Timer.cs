using System.Globalization;
using Terminus.Game.Profile;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// Shows the time of the run, in game time: a paused game does not advance it, and it stops when the
/// scene's outcome manager has decided the level (won or lost).
/// </summary>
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
    private ParkingManager? manager;

    protected override void OnFirstFrame()
    {
        starttime = Time.Time;
        SceneRefs.Missing(this, timerLabel, nameof(timerLabel));
        manager = FindWithTag("Manager")?.GetComponent<ParkingManager>();
    }

    protected override void OnFrame()
    {
        // A decided level keeps the time it was decided at (a collision loss removes the manager).
        if (manager != null && !manager.IsPlaying) return;
        float t = Time.Time - starttime;
        timecount = t;
        minutes = (int)MathF.Floor(t / 60f);
        seconds = (int)MathF.Floor(t % 60f);
        fraction = (int)MathF.Floor(t * 100f % 100f);

        // While paused nothing changes; skip making the same text again.
        long key = ((long)minutes * 100 + seconds) * 100 + fraction;
        if (timerLabel == null || key == shown) return;
        shown = key;
        // The text changes every frame: written into the label's buffer, not into a new string.
        Span<char> buffer = stackalloc char[48];
        timerLabel.SetText(buffer[..Format(buffer, minutes, seconds, fraction)]);
    }

    /// <summary>Writes "01 : 07 : 25" into <paramref name="to"/>; returns the length.</summary>
    internal static int Format(Span<char> to, int minutes, int seconds, int hundredths)
    {
        int n = Two(to, minutes);
        n += Separator(to[n..]);
        n += Two(to[n..], seconds);
        n += Separator(to[n..]);
        n += Two(to[n..], hundredths);
        return n;
    }

    private static int Two(Span<char> to, int value)
    {
        value.TryFormat(to, out int written, "00", CultureInfo.InvariantCulture);
        return written;
    }

    private static int Separator(Span<char> to)
    {
        " : ".CopyTo(to);
        return 3;
    }
}
