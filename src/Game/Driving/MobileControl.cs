using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.Physics;
using Terminus.Platform.UI;

namespace Terminus.Game.Driving;

/// <summary>
/// On-screen twin sticks for a walking character: a finger on the left half of this area moves it, one on
/// the right half looks around. Each stick's base jumps to where its finger went down.
/// </summary>
public sealed class MobileControl : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public bool toqueAnalogic;
    public bool toqueLook;
    public SceneObject? analogLeft;
    public SceneObject? lookDirection;
    public SceneObject? player;
    public SceneObject? camLook;
    public Image? imgAnalog;
    public Image? imgLook;
    public Image? joystickImgAnalog;
    public Image? joystickImgLook;
    public Vector3 inputVectorAnalogic;
    public Vector3 inputVectorLook;
    public float speed = 10f;
    public RectTransform? rectTransform;
    public Vector2 xyBase;
    public CharacterController? charController;

    /// <summary>The look stick's reach: degrees of pitch and of yaw away from the view at the press.</summary>
    public const float LookPitchRange = 60f;
    public const float LookYawRange = 180f;

    protected override void OnCreate()
    {
        // The frame rate stays the player's own setting: the sticks move per second, so they need no fixed one.
        analogLeft = Transform.Find("AnalogLeft")?.SceneObject;
        lookDirection = Transform.Find("LookDirection")?.SceneObject;
        camLook = player?.Transform.Find("Camera")?.SceneObject;
        rectTransform = GetComponent<RectTransform>();
        imgAnalog = analogLeft?.GetComponent<Image>();
        imgLook = lookDirection?.GetComponent<Image>();
        joystickImgAnalog = FirstChildImage(analogLeft);
        joystickImgLook = FirstChildImage(lookDirection);
        charController = player?.GetComponent<CharacterController>();
        TakeLookBase();
    }

    /// <summary>Lets go of both sticks and takes the current view as the look stick's base, as after stepping in afresh.</summary>
    public void Recentre()
    {
        toqueAnalogic = toqueLook = false;
        inputVectorAnalogic = inputVectorLook = Vector3.Zero;
        if (joystickImgAnalog?.RectTransform is { } move) move.localPosition = Vector2.Zero;
        if (joystickImgLook?.RectTransform is { } look) look.localPosition = Vector2.Zero;
        TakeLookBase();
    }

    private static Image? FirstChildImage(SceneObject? stick) =>
        stick != null && stick.Transform.ChildCount > 0 ? stick.Transform.GetChild(0).SceneObject.GetComponent<Image>() : null;

    private void TakeLookBase()
    {
        if (camLook == null || player == null) return;
        xyBase = new Vector2(camLook.Transform.LocalEulerAngles.X, player.Transform.LocalEulerAngles.Y);
    }

    private bool LeftHalf(Vector2 q) => q.X <= Screen.Width / 2;

    public void OnPointerDown(PointerEventData eventData)
    {
        var q = eventData.position;
        bool left = LeftHalf(q);
        if ((left && toqueAnalogic) || (!left && toqueLook)) return;
        if (rectTransform == null || !rectTransform.ScreenPointToLocal(q, out var local) || !rectTransform.rect.Contains(local)) return;

        // The press point from this area's lower-left corner, in screen pixels.
        var scale = ScreenScale(rectTransform);
        var p = (local - rectTransform.rect.min) * scale;
        if (p.X > Screen.Width / 2)
        {
            if (!toqueLook)
            {
                toqueLook = true;
                TakeLookBase();
                PlaceBase(imgLook, p);
            }
        }
        else if (!toqueAnalogic)
        {
            toqueAnalogic = true;
            PlaceBase(imgAnalog, p);
        }
        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        var q = eventData.position;
        bool left = LeftHalf(q);
        var stick = left ? imgAnalog : imgLook;
        var knob = left ? joystickImgAnalog : joystickImgLook;
        var baseRect = stick?.RectTransform;
        // Only a base without area gives no point; beyond its rim the value is simply full.
        if (baseRect == null || !baseRect.ScreenPointToLocal(q, out var l)) return;

        var r = baseRect.rect;
        var size = baseRect.sizeDelta;
        if (size.X == 0f || size.Y == 0f) return;
        float u = (l.X - r.width / 2f) / size.X;
        float t = (l.Y + r.height / 2f) / size.Y;
        var value = new Vector3(2f * u + 1f, 0f, 2f * t - 1f);
        if (value.LengthSquared() > 1f) value = Vector3.Normalize(value);

        if (left) inputVectorAnalogic = value;
        else inputVectorLook = value;
        var knobRect = knob?.RectTransform;
        if (knobRect != null) knobRect.localPosition = new Vector2(value.X * size.X / 3f, value.Z * size.Y / 3f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (LeftHalf(eventData.position))
        {
            inputVectorAnalogic = Vector3.Zero;
            toqueAnalogic = false;
            var knobRect = joystickImgAnalog?.RectTransform;
            if (knobRect != null) knobRect.localPosition = Vector2.Zero;
        }
        else
        {
            // The view stays where the stick left it; the next press starts from there.
            toqueLook = false;
        }
    }

    protected override void OnFrame()
    {
        if (camLook != null) camLook.Transform.LocalRotation = Mathx.Euler(xyBase.X - LookPitchRange * inputVectorLook.Z, 0f, 0f);
        if (player == null) return;
        player.Transform.Rotation = Mathx.Euler(0f, xyBase.Y + LookYawRange * inputVectorLook.X, 0f);

        var pt = player.Transform;
        var v = pt.Forward * inputVectorAnalogic.Z + pt.Right * inputVectorAnalogic.X;
        if (v.LengthSquared() > 1f) v = Vector3.Normalize(v);
        float s = Input.GetKey(Key.LeftShift) ? speed * 2f : speed;
        charController?.SimpleMove(v * s);
    }

    private static void PlaceBase(Image? stick, Vector2 p)
    {
        var rt = stick?.RectTransform;
        if (rt != null) rt.position = new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>Screen pixels per unit of the element (the canvas scale and the element's own).</summary>
    private static Vector2 ScreenScale(RectTransform rt)
    {
        var m = rt.LocalToScreen;
        return new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
    }
}
