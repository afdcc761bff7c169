using System.Globalization;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Guidance;

/// <summary>
/// The next-instruction panel of the level screen: "Turn left in 80 m", "Bus stop in 40 m", "Bay ahead:
/// turn right", the distance counting down as the bus drives (rounded to 10 m above 100 m, to 5 m
/// below), with an arrow for the way to go. It reads the scene's <see cref="RouteGuide"/> and writes its
/// texts without allocating; the panel hides while there is no route.
/// </summary>
public sealed class GuidePanel : Component
{
    public RouteGuide? guide;
    /// <summary>What the panel shows and hides (its own object when not set).</summary>
    public SceneObject? panel;
    public Text? text;
    /// <summary>Optional: how far away the bay is, under a bay instruction.</summary>
    public Text? distance;
    public Image? icon;
    public Sprite? left;
    public Sprite? right;
    public Sprite? ahead;
    public Sprite? stop;

    private readonly char[] buffer = new char[64];

    protected override void OnLateFrame()
    {
        guide ??= FindObjectOfType<RouteGuide>();
        var shown = panel ?? SceneObject;
        int next = guide is { HasRoute: true } ? guide.NextIndex : -1;
        if (guide == null || (next < 0 && guide.WaitingAtStop < 0))
        {
            Show(shown, false);
            return;
        }
        Show(shown, true);
        GuideCue cue;
        float metres;
        bool waiting = guide.WaitingAtStop >= 0 && (next < 0 || guide.Instruction(next).Cue == GuideCue.Stop || guide.DistanceTo(next) > 20f);
        if (waiting)
        {
            cue = GuideCue.Stop;
            metres = 0f;
        }
        else
        {
            cue = guide.Instruction(next).Cue;
            metres = guide.DistanceTo(next);
            // Round the turn into the bay: the bay itself is what is left.
            if (cue is GuideCue.BayLeft or GuideCue.BayRight && metres <= 0f)
            {
                cue = GuideCue.Bay;
                metres = MathF.Max(0f, guide.Path.Length - guide.Progress);
            }
            // Level with a reverse bay's mouth: stop and back in.
            if (cue == GuideCue.BayReverse && guide.AtReverseBay) cue = GuideCue.ReverseIn;
        }
        int n = Compose(cue, metres, waiting, buffer);
        text?.SetText(buffer.AsSpan(0, n));
        if (distance != null)
        {
            bool bay = cue is GuideCue.Bay or GuideCue.BayLeft or GuideCue.BayRight or GuideCue.BayReverse;
            n = bay ? Metres(Round(metres), buffer) : 0;
            distance.SetText(buffer.AsSpan(0, n));
        }
        if (icon != null)
        {
            var sprite = cue switch
            {
                GuideCue.TurnLeft or GuideCue.BayLeft => left,
                GuideCue.TurnRight or GuideCue.BayRight => right,
                GuideCue.Stop when waiting => stop ?? ahead,
                _ => ahead,
            };
            if (!ReferenceEquals(icon.sprite, sprite)) icon.sprite = sprite;
        }
    }

    private static void Show(SceneObject o, bool on)
    {
        if (o.ActiveSelf != on) o.SetActive(on);
    }

    /// <summary>A distance as the panel counts it down: to 10 m above 100 m, to 5 m below.</summary>
    public static int Round(float metres)
    {
        if (metres < 0f) metres = 0f;
        return metres > 100f ? (int)MathF.Round(metres / 10f) * 10 : (int)MathF.Round(metres / 5f) * 5;
    }

    /// <summary>The instruction's text into <paramref name="to"/>; returns its length.</summary>
    public static int Compose(GuideCue cue, float metres, bool waitingAtStop, Span<char> to)
    {
        if (waitingAtStop) return Put("Stop here: passengers boarding", to, 0);
        int d = Round(metres);
        switch (cue)
        {
            case GuideCue.TurnLeft:
                return d == 0 ? Put("Turn left now", to, 0) : Distance(Put("Turn left in ", to, 0), d, to);
            case GuideCue.TurnRight:
                return d == 0 ? Put("Turn right now", to, 0) : Distance(Put("Turn right in ", to, 0), d, to);
            case GuideCue.Stop:
                return d == 0 ? Put("Bus stop here", to, 0) : Distance(Put("Bus stop in ", to, 0), d, to);
            case GuideCue.BayLeft:
                return Put("Bay ahead: turn left", to, 0);
            case GuideCue.BayRight:
                return Put("Bay ahead: turn right", to, 0);
            case GuideCue.Bay:
                return Put("Bay ahead", to, 0);
            case GuideCue.BayReverse:
                return Put("Bay ahead: reverse in", to, 0);
            case GuideCue.ReverseIn:
                return Put("Stop and reverse into the bay", to, 0);
            default:
                return 0;
        }
    }

    /// <summary>The text as a string (tests, logs).</summary>
    public static string TextOf(GuideCue cue, float metres, bool waitingAtStop = false)
    {
        Span<char> b = stackalloc char[64];
        return new string(b[..Compose(cue, metres, waitingAtStop, b)]);
    }

    private static int Metres(int d, Span<char> to) => Distance(0, d, to);

    private static int Distance(int at, int d, Span<char> to)
    {
        d.TryFormat(to[at..], out int written, default, CultureInfo.InvariantCulture);
        return Put(" m", to, at + written);
    }

    private static int Put(string s, Span<char> to, int at)
    {
        s.AsSpan().CopyTo(to[at..]);
        return at + s.Length;
    }
}
