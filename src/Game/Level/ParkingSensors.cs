using System.Numerics;
using Terminus.Game.Driving;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// Parking sensors for the player's vehicle: while it drives slowly, rays from its front and rear bumpers
/// find the nearest obstacle within <see cref="range"/> metres at each end. The HUD shows a bar per end
/// (fuller and redder as it nears) once something is in range, and a beep, quicker as the gap closes and
/// steady in the last <see cref="steadyBelow"/> metres, warns for the end the bus is moving towards.
/// </summary>
public sealed class ParkingSensors : Component
{
    /// <summary>No distance is reported beyond this, metres.</summary>
    public float range = 3f;

    /// <summary>The sensors work only below this speed, miles per hour.</summary>
    public float activeBelowMph = 9f;

    /// <summary>Closer than this the beep is one steady tone, metres.</summary>
    public float steadyBelow = 0.35f;

    /// <summary>Seconds between beeps at the edge of the range (it shortens towards <see cref="fastestBeep"/>).</summary>
    public float slowestBeep = 0.9f;

    public float fastestBeep = 0.14f;

    /// <summary>The beep stops after the bus has stood still this many seconds (the bars stay).</summary>
    public float quietAfter = 2f;

    /// <summary>Shown while the sensors see something.</summary>
    public SceneObject? panel;
    public Image? frontBar;
    public Image? rearBar;
    public Text? frontText;
    public Text? rearText;
    public AudioSource? beeper;
    public AudioClip? beep;

    public Color far = Color.Parse("#2FD16AFF");
    public Color near = Color.Parse("#F0392BFF");

    private readonly RaycastHit[] hits = new RaycastHit[8];
    private static readonly string[] Metres = MakeMetres();
    private Transform? bus;
    private BoxCollider? box;
    private Rigidbody? body;
    private VehicleController2017? drive;
    private InputSystem? input;
    private float nextBeep;
    private float stoodFor;

    /// <summary>Metres to the nearest obstacle ahead, or +infinity when there is none within range (or the sensors are off).</summary>
    public float Front { get; private set; } = float.PositiveInfinity;

    /// <summary>Metres to the nearest obstacle behind, as <see cref="Front"/>.</summary>
    public float Rear { get; private set; } = float.PositiveInfinity;

    /// <summary>Beeps sounded so far.</summary>
    public int Beeps { get; private set; }

    protected override void OnFirstFrame()
    {
        input = FindObjectOfType<InputSystem>();
        panel?.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (bus == null || bus.SceneObject.IsDestroyed) Find();
        bool on = bus != null && box != null && Active();
        if (on)
        {
            Front = Measure(Physics, bus!, box!, forward: true, range, hits);
            Rear = Measure(Physics, bus!, box!, forward: false, range, hits);
        }
        else
        {
            Front = Rear = float.PositiveInfinity;
        }
        bool any = on && (Front < range || Rear < range);
        if (panel != null && panel.ActiveSelf != any) panel.SetActive(any);
        if (any)
        {
            Show(frontBar, frontText, Front);
            Show(rearBar, rearText, Rear);
        }
        Beep(on);
    }

    private void Find()
    {
        var player = FindWithTag("Player");
        bus = player?.Transform;
        box = null;
        body = player?.GetComponent<Rigidbody>();
        drive = player?.GetComponent<VehicleController2017>();
        if (player == null) return;
        foreach (var b in player.GetComponents<BoxCollider>())
            if (!b.isTrigger) { box = b; break; }
    }

    private bool Active()
    {
        if (body != null && body.isKinematic) return false;
        float mph = drive != null ? drive.currentSpeed : (body?.velocity.Length() ?? 0f) * VehicleController2017.MphPerMetrePerSecond;
        return mph < activeBelowMph;
    }

    private void Beep(bool on)
    {
        float speed = body == null ? 0f : Vector3.Dot(body.velocity, bus!.Forward);
        stoodFor = MathF.Abs(speed) > 0.15f ? 0f : stoodFor + Time.DeltaTime;
        bool backwards = speed < -0.15f || (MathF.Abs(speed) <= 0.15f && input != null && input.reversing);
        float d = backwards ? Rear : Front;
        float interval = BeepInterval(d);
        if (!on || interval <= 0f || stoodFor > quietAfter)
        {
            nextBeep = 0f;
            return;
        }
        if (Time.Time < nextBeep) return;
        nextBeep = Time.Time + interval;
        Beeps++;
        beeper?.PlayOneShot(beep);
    }

    /// <summary>Seconds between beeps for an obstacle <paramref name="distance"/> metres away; 0 for none in range.</summary>
    public float BeepInterval(float distance)
    {
        if (!(distance < range)) return 0f;
        if (distance <= steadyBelow) return beep != null ? MathF.Max(0.02f, beep.Length * 0.95f) : fastestBeep * 0.5f;
        float t = (distance - steadyBelow) / MathF.Max(0.01f, range - steadyBelow);
        return fastestBeep + (slowestBeep - fastestBeep) * t;
    }

    private void Show(Image? bar, Text? text, float d)
    {
        bool seen = d < range;
        float fill = seen ? Math.Clamp(1f - d / range, 0.08f, 1f) : 0f;
        if (bar != null)
        {
            bar.fillAmount = fill;
            bar.color = Color.Lerp(far, near, fill);
        }
        if (text != null)
        {
            string value = seen ? Metres[Math.Clamp((int)(d * 10f), 0, Metres.Length - 1)] : "–";
            if (!ReferenceEquals(text.text, value)) text.text = value;
        }
    }

    /// <summary>
    /// The nearest obstacle within <paramref name="range"/> of the vehicle's front (or rear) face, along
    /// three straight rays and two angled out from the corners, at bumper height; the vehicle's own
    /// colliders, triggers and road surfaces are not obstacles. +infinity when nothing is in range.
    /// </summary>
    public static float Measure(PhysicsWorld physics, Transform vehicle, BoxCollider box, bool forward, float range, RaycastHit[] buffer)
    {
        var c = box.center;
        var s = box.size;
        float sign = forward ? 1f : -1f;
        float face = c.Z + sign * s.Z * 0.5f;
        float y = c.Y - s.Y * 0.5f + MathF.Min(0.45f, s.Y * 0.3f);
        float hw = s.X * 0.5f;
        var back = vehicle.Forward * sign;
        var right = vehicle.Right;
        float best = float.PositiveInfinity;
        var own = box.attachedRigidbody;
        for (int i = 0; i < 5; i++)
        {
            float x = i switch { 0 => -0.45f, 1 => 0f, 2 => 0.45f, 3 => -0.95f, _ => 0.95f } * hw;
            var origin = vehicle.TransformPoint(new Vector3(x, y, face));
            var dir = i < 3 ? back : Vector3.Normalize(back + right * (i == 3 ? -0.6f : 0.6f));
            int n = physics.RaycastNonAlloc(origin, dir, buffer, range);
            for (int k = 0; k < n; k++)
            {
                var col = buffer[k].collider;
                if (col == null || col.isTrigger || col.CompareTag("Road")) continue;
                if (own != null && col.attachedRigidbody == own) continue;
                if (col.Transform.IsChildOf(vehicle)) continue;
                if (buffer[k].distance < best) best = buffer[k].distance;
                break;
            }
        }
        return best < range ? best : float.PositiveInfinity;
    }

    private static string[] MakeMetres()
    {
        var list = new string[31];
        for (int i = 0; i < list.Length; i++) list[i] = (i / 10f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " m";
        return list;
    }
}
