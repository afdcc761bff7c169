using System.Globalization;
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Game.Guidance;

/// <summary>
/// What the map shows of the route, over the map camera's picture: the line still to drive, the
/// level's stops numbered in route order (greyed once their passengers are aboard) and the bay. The
/// markers are copies of templates under the picture, made when the map first opens and placed every
/// frame while it is open (the map camera's view turns world places into picture places).
/// </summary>
public sealed class MapRoute : Component
{
    public const int MaxSegments = 96;

    public RouteGuide? guide;
    public Camera? cam;
    /// <summary>The picture the markers lie on (the map camera's view, markers anchored at its centre).</summary>
    public RectTransform? view;
    /// <summary>A piece of the route line: a thin image, anchored at the centre; copied for every piece.</summary>
    public RectTransform? segment;
    /// <summary>A stop: an image with a child Text "Number"; copied for every stop.</summary>
    public RectTransform? stop;
    public RectTransform? bay;
    public Color stopColor = Color.Parse("#F2B705");
    public Color boardedColor = Color.Parse("#6B7078");
    public float lineWidth = 7f;

    private RectTransform[] segments = [];
    private RectTransform[] stops = [];
    private Image[] stopImages = [];
    private int madeFor = -1;

    /// <summary>The stop markers, in route order (made on the map's first opening).</summary>
    public IReadOnlyList<RectTransform> StopMarkers => stops;

    public int SegmentsShown { get; private set; }

    protected override void OnLateFrame()
    {
        guide ??= FindObjectOfType<RouteGuide>();
        if (cam == null || view == null || guide == null) return;
        if (segments.Length == 0 && segment != null) segments = Copies(segment, MaxSegments);
        if (madeFor != guide.StopCount && stop != null)
        {
            foreach (var s in stops) if (s != stop) Destroy(s.SceneObject);
            stops = Copies(stop, guide.StopCount);
            stopImages = new Image[stops.Length];
            for (int k = 0; k < stops.Length; k++)
            {
                stopImages[k] = stops[k].GetComponent<Image>()!;
                var number = stops[k].Transform.Find("Number")?.SceneObject.GetComponent<Text>();
                if (number != null) number.text = (k + 1).ToString(CultureInfo.InvariantCulture);
            }
            madeFor = guide.StopCount;
        }
        var size = view.rect;
        var area = new Vector2(size.width, size.height);
        PlaceLine(area);
        for (int k = 0; k < stops.Length; k++)
        {
            bool on = Place(stops[k], guide.Stop(k).Transform.Position, area);
            if (on && stopImages[k] != null) stopImages[k].color = guide.StopBoarded(k) ? boardedColor : stopColor;
        }
        if (bay != null)
        {
            if (guide.Bay != null) Place(bay, guide.Bay.Position, area);
            else Show(bay, false);
        }
    }

    /// <summary>The route from the bus to its end, in pieces of equal length (at most <see cref="MaxSegments"/>).</summary>
    private void PlaceLine(Vector2 area)
    {
        int n = 0;
        var path = guide!.Path;
        if (guide.HasRoute)
        {
            float from = guide.Progress, length = path.Length - from;
            float step = MathF.Max(4f, length / MaxSegments);
            int index = guide.PathIndex;
            float base0 = path.DistanceAt(index);
            var a = Picture(path.Ahead(index, from - base0), area);
            for (float s = from + step; n < segments.Length && s < path.Length + step * 0.5f; s += step)
            {
                var b = Picture(path.Ahead(index, MathF.Min(s, path.Length) - base0), area);
                var mid = (a + b) * 0.5f;
                var d = b - a;
                if (MathF.Abs(mid.X) <= area.X * 0.5f && MathF.Abs(mid.Y) <= area.Y * 0.5f && d.LengthSquared() > 0.01f)
                {
                    var piece = segments[n++];
                    Show(piece, true);
                    piece.anchoredPosition = mid;
                    // Long enough to close the joints of a bend.
                    piece.sizeDelta = new Vector2(d.Length() + lineWidth * 0.5f, lineWidth);
                    piece.Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(d.Y, d.X) * Mathx.Rad2Deg);
                }
                a = b;
            }
        }
        for (int k = n; k < segments.Length; k++) Show(segments[k], false);
        SegmentsShown = n;
    }

    private bool Place(RectTransform marker, Vector3 world, Vector2 area)
    {
        var at = cam!.WorldToViewportPoint(world);
        bool inside = at.X >= 0f && at.X <= 1f && at.Y >= 0f && at.Y <= 1f;
        Show(marker, inside);
        if (inside) marker.anchoredPosition = new Vector2((at.X - 0.5f) * area.X, (at.Y - 0.5f) * area.Y);
        return inside;
    }

    private Vector2 Picture(Vector3 world, Vector2 area)
    {
        var at = cam!.WorldToViewportPoint(world);
        return new Vector2((at.X - 0.5f) * area.X, (at.Y - 0.5f) * area.Y);
    }

    private static void Show(RectTransform r, bool on)
    {
        if (r.SceneObject.ActiveSelf != on) r.SceneObject.SetActive(on);
    }

    /// <summary>The template itself and copies beside it, <paramref name="count"/> in all.</summary>
    private RectTransform[] Copies(RectTransform template, int count)
    {
        var all = new RectTransform[count];
        var parent = template.Transform.Parent;
        for (int k = 0; k < count; k++)
        {
            all[k] = k == 0 ? template : (parent != null ? Instantiate(template.SceneObject, parent) : Instantiate(template.SceneObject)).GetComponent<RectTransform>()!;
            all[k].SceneObject.SetActive(false);
        }
        if (count == 0) template.SceneObject.SetActive(false);
        return all;
    }
}
