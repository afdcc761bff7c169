using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// A stand-alone time-limit count-down (shown as 2:7) that fails the level through the
/// <see cref="ParkingManager"/> on its own object when it reaches zero, once.
/// </summary>
public sealed class TimeDown : Component
{
    public Text? _text;
    public float seconds = 59f;
    public float minutes;

    private readonly LimitClock clock = new(padded: false);
    private bool done;

    protected override void OnFrame()
    {
        if (done) return;
        bool over = clock.Step(ref minutes, ref seconds, Time.DeltaTime, out bool show);
        if (show) _text?.SetText(clock.Text);
        if (!over) return;
        done = true;
        GetComponent<ParkingManager>()?.TimeFailed();
    }
}
