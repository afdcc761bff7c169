using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Driving;

/// <summary>
/// The on-screen steering wheel: turned by one finger dragging round its centre, it springs back to the
/// middle when let go. Keyboard and gamepad steering turn it too (<see cref="TurnTowards"/>), so the
/// picture always shows what the vehicle is told.
/// </summary>
public sealed class SteeringWheel : Component
{
    /// <summary>Pointer movements this close to the centre (pixels) do not turn the wheel.</summary>
    public const float DeadRadius = 20f;

    public Graphic? UI_Element;
    public RectTransform? rectT;
    public Vector2 centerPoint;
    public float maximumSteeringAngle = 200f;
    public float wheelReleasedSpeed = 200f;
    public float wheelAngle;
    public float wheelPrevAngle;
    public bool wheelBeingHeld;

    private readonly Vector3[] corners = new Vector3[4];
    private long turnedFrame = long.MinValue / 2;
    private Vector2 measuredScreen;

    protected override void OnFirstFrame()
    {
        if (UI_Element == null)
        {
            Log.Error($"{SceneObject.Path}: SteeringWheel has no UI_Element (the wheel picture).");
            return;
        }
        rectT = UI_Element.RectTransform;
        var picture = UI_Element.SceneObject;
        var trigger = picture.GetComponent<EventTrigger>() ?? picture.AddComponent<EventTrigger>();
        trigger.triggers ??= new List<EventTriggerEntry>();
        trigger.Add(EventTriggerType.PointerDown, PressEvent);
        trigger.Add(EventTriggerType.Drag, DragEvent);
        trigger.Add(EventTriggerType.PointerUp, ReleaseEvent);
        MeasureCenter();
    }

    /// <summary>The screen centre of the picture, from two opposite corners of its rectangle.</summary>
    private void MeasureCenter()
    {
        if (rectT == null) return;
        rectT.GetWorldCorners(corners);
        float left = MathF.Min(corners[0].X, corners[2].X);
        float width = MathF.Abs(corners[2].X - corners[0].X);
        float top = MathF.Max(corners[0].Y, corners[2].Y);
        float height = MathF.Abs(corners[2].Y - corners[0].Y);
        centerPoint = new Vector2(left + width / 2f, top - height / 2f);
        measuredScreen = new Vector2(Screen.Width, Screen.Height);
    }

    /// <summary>0 … 1 of full lock either way: negative left, positive right.</summary>
    public float GetClampedValue() => wheelAngle / maximumSteeringAngle;

    public float GetAngle() => wheelAngle;

    public void PressEvent(PointerEventData eventData)
    {
        wheelBeingHeld = true;
        wheelPrevAngle = PointerAngle(eventData.position);
    }

    public void DragEvent(PointerEventData eventData)
    {
        var p = eventData.position;
        float angle = PointerAngle(p);
        if (Vector2.Distance(p, centerPoint) > DeadRadius)
        {
            // The angle from "up" grows clockwise on the right half and anticlockwise on the left.
            float d = angle - wheelPrevAngle;
            if (p.X > centerPoint.X) wheelAngle += d;
            else wheelAngle -= d;
        }
        wheelAngle = Mathx.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        wheelPrevAngle = angle;
    }

    public void ReleaseEvent(PointerEventData eventData)
    {
        DragEvent(eventData);
        wheelBeingHeld = false;
    }

    /// <summary>
    /// Keyboard or gamepad steering: turns the wheel towards <paramref name="targetAngle"/> by at most
    /// <paramref name="maxStep"/> degrees. A finger on the wheel wins. While this is called every frame the
    /// wheel does not spring back.
    /// </summary>
    public void TurnTowards(float targetAngle, float maxStep)
    {
        if (wheelBeingHeld) return;
        float limit = MathF.Abs(maximumSteeringAngle);
        wheelAngle = Mathx.MoveTowards(wheelAngle, Mathx.Clamp(targetAngle, -limit, limit), MathF.Abs(maxStep));
        turnedFrame = Time.FrameCount;
    }

    /// <summary>Unsigned angle in degrees (0 … 180) between straight up and the pointer, seen from the centre.</summary>
    public float PointerAngle(Vector2 position)
    {
        var to = position - centerPoint;
        float lengths = to.Length();
        if (lengths < 1e-15f) return 0f;
        float cos = Math.Clamp(to.Y / lengths, -1f, 1f);
        return MathF.Acos(cos) * Mathx.Rad2Deg;
    }

    protected override void OnFrame()
    {
        // A resized window moves the picture; its centre moves with it.
        if (rectT != null && (Screen.Width != measuredScreen.X || Screen.Height != measuredScreen.Y)) MeasureCenter();

        // Keys turned it this frame or the last (the two steps run in either order).
        bool keysHold = Time.FrameCount - turnedFrame <= 1;
        if (!wheelBeingHeld && !keysHold && MathF.Abs(wheelAngle) > 1e-6f)
        {
            float step = wheelReleasedSpeed * Time.DeltaTime;
            if (MathF.Abs(step) > MathF.Abs(wheelAngle)) wheelAngle = 0f;
            else wheelAngle = Mathx.MoveTowards(wheelAngle, 0f, step);
        }
        if (UI_Element != null) UI_Element.Transform.LocalEulerAngles = new Vector3(0f, 0f, -wheelAngle);
    }
}
