using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle: anchors (fractions of the parent) that the
/// element's corners follow, a pivot it turns and scales about, a position of the pivot relative to the
/// anchors and a size added to the anchors' span. Rotation and scale come from the object's transform
/// (Z angle, X/Y scale). Screen coordinates are pixels from the lower-left corner, y up.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The element's rectangle in its own units, relative to its pivot.</summary>
    public Rect rect
    {
        get
        {
            Compute(out var r, out _);
            return r;
        }
    }

    /// <summary>Maps the element's own coordinates to screen pixels.</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            Compute(out _, out var m);
            return m;
        }
    }

    /// <summary>The screen position of the pivot (z 0). Setting it moves the element there.</summary>
    public Vector3 position
    {
        get
        {
            var p = Vector2.Transform(Vector2.Zero, LocalToScreen);
            return new Vector3(p, 0f);
        }
        set
        {
            ParentFrame(out _, out var parentWorld);
            if (!Matrix3x2.Invert(parentWorld, out var inverse)) return;
            localPosition = Vector2.Transform(new Vector2(value.X, value.Y), inverse);
        }
    }

    /// <summary>The pivot's position in the parent's own coordinates (relative to the parent's pivot).</summary>
    public Vector2 localPosition
    {
        get
        {
            ParentFrame(out var parentRect, out _);
            return PivotInParent(parentRect);
        }
        set
        {
            ParentFrame(out var parentRect, out _);
            anchoredPosition += value - PivotInParent(parentRect);
        }
    }

    /// <summary>
    /// The four corners on the screen (z 0): lower-left, upper-left, upper-right, lower-right.
    /// </summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        if (fourCorners == null || fourCorners.Length < 4) throw new ArgumentException("Needs an array of four corners.", nameof(fourCorners));
        Compute(out var r, out var m);
        fourCorners[0] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMin), m), 0f);
        fourCorners[1] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMax), m), 0f);
        fourCorners[2] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMax), m), 0f);
        fourCorners[3] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMin), m), 0f);
    }

    /// <summary>The smallest screen rectangle holding the element (its exact screen rectangle when it is not rotated).</summary>
    public Rect GetScreenRect()
    {
        Compute(out var r, out var m);
        return Bounds(r, m);
    }

    /// <summary>Turns a screen point into the element's own coordinates; false when the element has no area.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 localPoint)
    {
        Compute(out _, out var m);
        if (!Matrix3x2.Invert(m, out var inverse))
        {
            localPoint = default;
            return false;
        }
        localPoint = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocal(screenPoint, out var local) && rect.Contains(local);

    /// <summary>Sets the size in the element's units, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        ParentFrame(out var parentRect, out _);
        sizeDelta = size - (anchorMax - anchorMin) * parentRect.size;
    }

    /// <summary>Fills the parent: anchors at its corners, no margin.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>The canvas this element belongs to, or null.</summary>
    public Canvas? Canvas => RootCanvasOf(SceneObject);

    // Layout.

    internal void Compute(out Rect rect, out Matrix3x2 world)
    {
        if (owner != null && owner.GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas)
        {
            CanvasFrame(canvas, out rect, out world);
            return;
        }
        ParentFrame(out var parentRect, out var parentWorld);
        Layout(parentRect, parentWorld, out rect, out world);
    }

    internal void Layout(Rect parentRect, Matrix3x2 parentWorld, out Rect rect, out Matrix3x2 world)
    {
        var size = Size(parentRect);
        var pv = Finite(pivot, new Vector2(0.5f));
        rect = new Rect(-pv.X * size.X, -pv.Y * size.Y, size.X, size.Y);
        world = LocalMatrix(Transform, PivotInParent(parentRect)) * parentWorld;
    }

    private Vector2 Size(Rect parentRect)
    {
        var size = (Finite(anchorMax, default) - Finite(anchorMin, default)) * parentRect.size + Finite(sizeDelta, default);
        return Vector2.Max(size, Vector2.Zero);
    }

    private Vector2 PivotInParent(Rect parentRect)
    {
        var aMin = parentRect.PointAt(Finite(anchorMin, default));
        var aMax = parentRect.PointAt(Finite(anchorMax, default));
        return aMin + (aMax - aMin) * Finite(pivot, new Vector2(0.5f)) + Finite(anchoredPosition, default);
    }

    internal static Matrix3x2 LocalMatrix(Transform t, Vector2 position)
    {
        var s = t.LocalScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        var q = t.LocalRotation;
        if (q != Quaternion.Identity)
        {
            float z = Mathx.ToEuler(q).Z;
            m *= Matrix3x2.CreateRotation(z * Mathx.Deg2Rad);
        }
        m *= Matrix3x2.CreateTranslation(position);
        return m;
    }

    /// <summary>The rectangle and screen mapping this element is laid out in: its parent element, its canvas, or the bare screen.</summary>
    private void ParentFrame(out Rect parentRect, out Matrix3x2 parentWorld)
    {
        for (var t = owner?.Transform.Parent; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas)
            {
                CanvasFrame(canvas, out parentRect, out parentWorld);
                return;
            }
            if (o.GetComponent<RectTransform>() is { } parent)
            {
                parent.Compute(out parentRect, out parentWorld);
                return;
            }
        }
        var host = owner?.Scene?.Host;
        parentRect = new Rect(0f, 0f, host?.Screen.Width ?? 1280f, host?.Screen.Height ?? 720f);
        parentWorld = Matrix3x2.Identity;
    }

    internal static void CanvasFrame(Canvas canvas, out Rect rect, out Matrix3x2 world)
    {
        var screen = canvas.ScreenSize();
        float scale = canvas.ScaleFor(screen);
        var size = screen / scale;
        // The strip kept at the top comes off the canvas's rectangle; its centre stays the screen's.
        float inset = Math.Min(canvas.TopInset, size.Y);
        rect = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y - inset);
        world = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(screen * 0.5f);
    }

    internal static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    internal static Canvas? RootCanvasOf(SceneObject obj)
    {
        Canvas? found = null;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    private static Vector2 Finite(Vector2 v, Vector2 fallback) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : fallback;
}
