using System.Collections;
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Driving;

/// <summary>
/// The level's follow camera: behind and above the player's vehicle, looking at a point on it, lagging
/// behind its heading more the slower it goes. On its first frame it finds the vehicle, applies a stored
/// screen resolution and loads a freshly entered level scene once more (see <see cref="StartUp"/>).
/// </summary>
public sealed class SmoothFollow : Component
{
    public CameraMode cameraMode = CameraMode.NonTrailer;
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public Vector3 offset;
    public Rigidbody? CarRigidBody;
    public float nonTrailerHeight = 3.2f;
    public float withTrailerHeight = 7.25f;
    public float nonTrailerDistance = 10.76f;
    public float withTrailerDistance = 25.71f;

    /// <summary>"Loaded" after a load that reloaded the scene …</summary>
    public const int ReloadedMarker = 3;

    /// <summary>… and after the extra load itself.</summary>
    public const int SettledMarker = 7;

    protected override void OnFirstFrame()
    {
        // Asked for before this frame is drawn, so a scene about to be replaced is not drawn at all.
        if (Profile.GetInt("Loaded") == ReloadedMarker)
        {
            Profile.SetInt("Loaded", SettledMarker);
        }
        else
        {
            // Every entry into a level whose marker is not 3 loads the level once more.
            Scenes.LoadScene(Scenes.ActiveName);
            Profile.SetInt("Loaded", ReloadedMarker);
        }
        StartRoutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        // The vehicle is placed while the level's objects are created; look for it once they all are.
        yield return Wait.EndOfFrame;
        cameraMode = CameraMode.NonTrailer;
        distance = nonTrailerDistance;
        height = nonTrailerHeight;

        var vehicle = FindWithTag("Player");
        target = vehicle?.Transform;
        CarRigidBody = vehicle?.GetComponent<Rigidbody>();

        ApplyStoredResolution();
    }

    private void ApplyStoredResolution()
    {
        // Only these three stored values are resolutions; the settings dropdown's indices are not.
        switch (Profile.GetInt("Resolution"))
        {
            case 506: Screen.SetResolution(900, 506, true); break;
            case 720: Screen.SetResolution(1280, 720, true); break;
            case 1080: Screen.SetResolution(1920, 1080, true); break;
            // The settings screen stores its dropdown's index.
            default: if (!Presentation.StoredSettings.ApplyResolution(Profile, Screen)) return; break;
        }
        var cam = GetComponent<Camera>();
        if (cam != null) cam.Aspect = 1.7777778f;
    }

    /// <summary>Switches the framing; bound by the scene (a trailer coupled or uncoupled).</summary>
    public void UpdateCameraMode(CameraMode mode)
    {
        cameraMode = mode;
        switch (mode)
        {
            case CameraMode.WithTrailer:
                height = withTrailerHeight;
                distance = withTrailerDistance;
                break;
            case CameraMode.NonTrailer:
                height = nonTrailerHeight;
                distance = nonTrailerDistance;
                break;
        }
    }

    /// <summary>How far in front of a tree crown between the bus and the camera the camera comes to stand.</summary>
    public float crownMargin = 0.6f;

    /// <summary>The camera comes in no closer than this share of its distance (nearer, it would be in the bus).</summary>
    public float nearestPull = 0.65f;

    private City.TreeCrowns? crowns;
    private bool crownsSought;
    private float pull = 1f;
    private Vector3 pullShown;

    /// <summary>The share of the follow distance the camera stands at now: below 1 while a tree crown is in the way.</summary>
    public float Pull => pull;

    private float joltMetres;
    private float joltSeconds;
    private double joltStart;
    private Vector3 joltShown;

    /// <summary>
    /// Jolts the camera (a counted hit): it shakes <paramref name="metres"/> at first, dying away over
    /// <paramref name="seconds"/> of game time, the same at any frame rate. The framing itself is not moved.
    /// </summary>
    public void Jolt(float metres, float seconds)
    {
        joltMetres = metres;
        joltSeconds = seconds;
        joltStart = Time.TimeAsDouble;
    }

    /// <summary>The jolt's offset, in the camera's right and up, <paramref name="elapsed"/> seconds after it began.</summary>
    public static Vector2 JoltOffset(float metres, float seconds, float elapsed)
    {
        if (!(metres > 0f) || !(seconds > 0f) || elapsed < 0f || elapsed >= seconds) return Vector2.Zero;
        float left = 1f - elapsed / seconds;
        float size = metres * left * left;
        return new Vector2(MathF.Sin(MathF.Tau * 9f * elapsed), 0.7f * MathF.Sin(MathF.Tau * 13f * elapsed + 1.1f)) * size;
    }

    protected override void OnLateFrame()
    {
        // Take back last frame's jolt first, so the follow works from where it placed the camera itself.
        if (joltShown != Vector3.Zero)
        {
            Transform.Position -= joltShown;
            joltShown = Vector3.Zero;
        }
        if (pullShown != Vector3.Zero)
        {
            Transform.Position -= pullShown;
            pullShown = Vector3.Zero;
        }
        if (target == null || target.SceneObject.IsDestroyed || CarRigidBody == null || CarRigidBody.IsDestroyed) return;

        float wantedAngle = target.EulerAngles.Y;
        var lookPoint = target.Position + Vector3.Transform(offset, Mathx.Euler(0f, wantedAngle, 0f));
        float wantedHeight = lookPoint.Y + height;

        var position = Transform.Position;
        float currentAngle = Transform.EulerAngles.Y;
        float currentHeight = position.Y;

        // Standing still, the camera keeps its heading; from 13.33 m/s on it swings round at full rate.
        rotationDamping = 3f * MathF.Min(CarRigidBody.velocity.Length() * 3f / 40f, 1f);

        float dt = Time.DeltaTime;
        float newAngle = currentAngle + HeadingStep(currentAngle, wantedAngle) * Mathx.Clamp01(rotationDamping * dt);
        float newHeight = currentHeight + (wantedHeight - currentHeight) * Mathx.Clamp01(heightDamping * dt);

        var back = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, newAngle, 0f)) * distance;
        var placed = lookPoint - back;
        placed.Y = newHeight;
        Transform.Position = placed;
        Transform.LookAt(lookPoint);
        KeepCrownsOut(lookPoint, placed, dt);

        var jolt = JoltOffset(joltMetres, joltSeconds, (float)(Time.TimeAsDouble - joltStart));
        if (jolt != Vector2.Zero)
        {
            // Moved without turning, so taking it back next frame leaves the heading as the follow left it.
            joltShown = Transform.Right * jolt.X + Transform.Up * jolt.Y;
            Transform.Position += joltShown;
        }
    }

    // A tree crown between the bus and the camera would fill the picture with leaves: the camera comes in
    // along its line to stand in front of it, quickly, and goes back out gently once the way is clear. Like
    // the jolt, it is taken back next frame, so the follow itself never sees it.
    private void KeepCrownsOut(Vector3 lookPoint, Vector3 placed, float dt)
    {
        if (!crownsSought)
        {
            crownsSought = true;
            crowns = FindObjectOfType<City.TreeCrowns>();
        }
        float wanted = crowns == null ? 1f : MathF.Max(nearestPull, crowns.FirstCrown(lookPoint, placed, crownMargin));
        pull = wanted < pull ? wanted : pull + (wanted - pull) * Mathx.Clamp01(2.5f * dt);
        if (pull >= 0.999f)
        {
            pull = 1f;
            return;
        }
        pullShown = (lookPoint - placed) * (1f - pull);
        Transform.Position += pullShown;
    }

    /// <summary>The turn from <paramref name="current"/> to <paramref name="wanted"/> the short way round, in (−180, 180].</summary>
    public static float HeadingStep(float current, float wanted)
    {
        float d = Mathx.Repeat(wanted - current, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }
}
