using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>
/// A ribbon left behind by a moving object (skid marks): while <see cref="emitting"/>, a point is laid
/// each time the object has moved <see cref="minVertexDistance"/>; points fade from
/// <see cref="startColor"/> to <see cref="endColor"/> over <see cref="time"/> seconds and then go.
/// Points live in a fixed ring of <see cref="maxPoints"/>: when it is full the oldest point goes.
/// </summary>
public sealed class TrailRenderer : Component, IRenderListItem
{
    /// <summary>Seconds a point lives.</summary>
    public float time = 5f;

    public float startWidth = 0.25f;
    public float endWidth = 0.25f;
    public Color startColor = new(0.05f, 0.05f, 0.05f, 0.6f);
    public Color endColor = new(0.05f, 0.05f, 0.05f, 0f);
    public float minVertexDistance = 0.1f;
    public int maxPoints = 256;
    public bool emitting = true;
    public TrailAlignment alignment = TrailAlignment.View;

    /// <summary>Lifts a flat ribbon off the surface along its up direction, so it does not flicker into the road.</summary>
    public float surfaceOffset = 0.02f;

    /// <summary>Destroys the object once it no longer emits and its last point has gone.</summary>
    public bool autodestruct;

    /// <summary>Optional picture along the ribbon (u along the length, v across).</summary>
    public Texture? texture;

    private TrailPoint[] ring = Array.Empty<TrailPoint>();
    private int head;
    private int count;
    private bool hadPoints;
    private RenderRegistry? registry;

    int IRenderListItem.ListIndex { get; set; } = -1;

    /// <summary>Points alive now, oldest first with <see cref="GetPoint"/>.</summary>
    public int PointCount => count;

    /// <summary>Point <paramref name="index"/>, 0 the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        int start = head - count;
        if (start < 0) start += ring.Length;
        return ring[(start + index) % ring.Length];
    }

    /// <summary>0 for a new point, 1 for one about to go.</summary>
    public float AgeFraction(in TrailPoint p, float now) => time <= 0f ? 1f : Math.Clamp((now - p.Time) / time, 0f, 1f);

    public Color ColorAt(float ageFraction) => Color.Lerp(startColor, endColor, ageFraction);

    public float WidthAt(float ageFraction) => startWidth + (endWidth - startWidth) * ageFraction;

    /// <summary>The game time the points are aged against.</summary>
    public float Now => owner?.Scene != null ? Time.Time : 0f;

    public void Clear()
    {
        head = 0;
        count = 0;
    }

    /// <summary>Lays a point here now, whatever the distance from the last one.</summary>
    public void AddPosition(Vector3 position) => Push(new TrailPoint(position, Transform.Up, Time.Time));

    public Bounds WorldBounds
    {
        get
        {
            if (count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(GetPoint(0).Position, Vector3.Zero);
            for (int i = 1; i < count; i++) b.Encapsulate(GetPoint(i).Position);
            b.Extents += new Vector3(MathF.Max(startWidth, endWidth));
            return b;
        }
    }

    protected override void OnLateFrame()
    {
        float now = Time.Time;
        // Drop the points that have lived their time.
        while (count > 0 && now - GetPoint(0).Time > time) count--;
        if (emitting)
        {
            var pos = Transform.Position;
            if (count == 0 || Vector3.DistanceSquared(LastPosition, pos) >= minVertexDistance * minVertexDistance)
                Push(new TrailPoint(pos, Transform.Up, now));
        }
        if (count > 0) hadPoints = true;
        if (autodestruct && !emitting && count == 0 && hadPoints) Scene.Destroy(SceneObject);
    }

    private Vector3 LastPosition => ring[(head - 1 + ring.Length) % ring.Length].Position;

    /// <summary>Sizes the ring for <see cref="maxPoints"/> now rather than at the first point laid.</summary>
    public void Reserve()
    {
        int capacity = Math.Max(2, maxPoints);
        if (ring.Length != capacity)
        {
            var old = new TrailPoint[count];
            for (int i = 0; i < count; i++) old[i] = GetPoint(i);
            ring = new TrailPoint[capacity];
            count = Math.Min(count, capacity);
            Array.Copy(old, old.Length - count, ring, 0, count);
            head = count % capacity;
        }
    }

    private void Push(TrailPoint p)
    {
        Reserve();
        ring[head] = p;
        head = (head + 1) % ring.Length;
        if (count < ring.Length) count++;
    }

    protected override void OnEnabled()
    {
        registry = RenderRegistry.Of(Scene);
        registry.Trails.Add(this);
    }

    protected override void OnDisabled() => registry?.Trails.Remove(this);
}
