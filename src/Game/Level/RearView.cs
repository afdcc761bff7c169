using System.Numerics;
using Terminus.Game.Driving;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// A reversing camera: while reverse is selected (and the level is being played) a small camera on the
/// back of the player's vehicle draws what is behind it into a small picture on the HUD. It draws only
/// then, into a small texture, without shadows and only a short way out, so it costs little; at any other
/// time the camera is off and the picture hidden. The picture is mirrored, as a mirror shows it.
/// </summary>
public sealed class RearView : Component
{
    public Camera? cam;

    /// <summary>The HUD picture the camera draws into.</summary>
    public RawImage? view;

    /// <summary>Shown while the camera draws (the picture and its frame).</summary>
    public SceneObject? panel;
    public int width = 256;
    public int height = 144;

    /// <summary>Where the camera sits on the vehicle: above the rear face, metres below its roof.</summary>
    public float belowRoof = 0.5f;

    /// <summary>Degrees the camera looks down.</summary>
    public float pitch = 40f;

    private RenderTexture? picture;
    private Transform? bus;
    private BoxCollider? box;
    private Rigidbody? body;
    private InputSystem? input;
    private bool drawing;
    private bool flipped;
    private bool wasReversing;

    /// <summary>The camera draws this frame.</summary>
    public bool Drawing => drawing;

    /// <summary>
    /// The rear-view key: shows the picture when it is hidden and hides it when it shows. The choice holds
    /// until reverse is selected or left, when the picture follows the reverse selection again.
    /// </summary>
    public void TogglePlayerView() => flipped = !flipped;

    protected override void OnFirstFrame()
    {
        input = FindObjectOfType<InputSystem>();
        if (cam == null) Log.Warn($"{SceneObject.Path}: RearView has no camera set; there is no rear-view picture.");
        else cam.Enabled = false;
        panel?.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (cam == null) return;
        if (bus == null || bus.SceneObject.IsDestroyed) Find();
        bool reversing = input != null && input.reversing;
        if (reversing != wasReversing) flipped = false;
        wasReversing = reversing;
        bool want = bus != null && input != null && (reversing != flipped) && !(body?.isKinematic ?? false) && input.IsActiveAndEnabled;
        if (want != drawing) Switch(want);
        if (!drawing) return;
        var c = box?.center ?? Vector3.Zero;
        var s = box?.size ?? new Vector3(2.5f, 3f, 12f);
        var at = bus!.TransformPoint(new Vector3(c.X, c.Y + s.Y * 0.5f - belowRoof, c.Z - s.Z * 0.5f - 0.05f));
        cam.Transform.SetPositionAndRotation(at, bus.Rotation * Mathx.Euler(pitch, 180f, 0f));
    }

    private void Switch(bool on)
    {
        drawing = on;
        if (on)
        {
            picture ??= new RenderTexture(Math.Max(16, width), Math.Max(16, height)) { Name = "rear_view" };
            cam!.targetTexture = picture;
            if (view != null)
            {
                view.texture = picture;
                view.uvRect = new Rect(1f, 0f, -1f, 1f);
            }
        }
        cam!.Enabled = on;
        panel?.SetActive(on);
    }

    private void Find()
    {
        var player = FindWithTag("Player");
        bus = player?.Transform;
        body = player?.GetComponent<Rigidbody>();
        box = null;
        if (player == null) return;
        foreach (var b in player.GetComponents<BoxCollider>())
            if (!b.isTrigger) { box = b; break; }
    }

    protected override void OnDisabled()
    {
        if (cam != null && !cam.IsDestroyed) cam.Enabled = false;
        drawing = false;
    }
}
