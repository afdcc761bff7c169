using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Terminus.Platform.Physics;

/// <summary>
/// A coarse grid over the boxes of the static triggers' shapes. After a step every moving shape notes the
/// entries whose boxes its box overlaps; those are all a static trigger can report (it ignores static
/// colliders), so it needs no broadphase query of the whole world. An entry whose shape was remade or moved,
/// or that is too big for the grid, is "loose": the trigger queries the broadphase as before, until the grid
/// is built again.
/// </summary>
internal sealed class StaticTriggerGrid
{
    private const float MinCellSize = 4f;
    private const int MaxCellsPerSide = 128;
    private const int MaxCellsPerEntry = 64;

    private RigidBodyShape[] shapes = new RigidBodyShape[64];
    private JBoundingBox[] boxes = new JBoundingBox[64];
    private int[] lastMarker = new int[64];
    private bool[] loose = new bool[64];
    private int count;
    private int marker;

    // The step's overlaps: appended by Mark, then sorted by entry (stable, so in the order the shapes came).
    private int[] hitEntry = new int[256];
    private RigidBodyShape[] hitShape = new RigidBodyShape[256];
    private RigidBodyShape[] sortedHits = new RigidBodyShape[256];
    private int[] entryStart = new int[65];
    private int hitCount;

    private int[] cellStart = new int[1];
    private int[] cellCursor = new int[1];
    private int[] cellItems = new int[64];
    private float originX;
    private float originZ;
    private float cellSize = MinCellSize;
    private int nx;
    private int nz;

    /// <summary>False until built, and after <see cref="Invalidate"/>: nothing counts as quiet then.</summary>
    public bool IsBuilt { get; private set; }

    public int Count => count;

    public void Invalidate()
    {
        IsBuilt = false;
        Array.Clear(shapes, 0, count);
        count = 0;
    }

    /// <summary>Adds a shape before <see cref="Build"/>; returns its entry.</summary>
    public int Add(RigidBodyShape shape)
    {
        if (count == shapes.Length)
        {
            int n = count * 2;
            Array.Resize(ref shapes, n);
            Array.Resize(ref boxes, n);
            Array.Resize(ref lastMarker, n);
            Array.Resize(ref loose, n);
        }
        shapes[count] = shape;
        boxes[count] = shape.WorldBoundingBox;
        lastMarker[count] = 0;
        loose[count] = !IsFinite(boxes[count]);
        return count++;
    }

    /// <summary>Sorts the entries into cells (a counting sort: two passes, no allocation once the arrays are big enough).</summary>
    public void Build()
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            if (loose[i]) continue;
            ref var b = ref boxes[i];
            minX = MathF.Min(minX, b.Min.X);
            minZ = MathF.Min(minZ, b.Min.Z);
            maxX = MathF.Max(maxX, b.Max.X);
            maxZ = MathF.Max(maxZ, b.Max.Z);
        }
        if (minX > maxX)
        {
            minX = minZ = 0f;
            maxX = maxZ = 0f;
        }
        originX = minX;
        originZ = minZ;
        cellSize = MathF.Max(MinCellSize, MathF.Max(maxX - minX, maxZ - minZ) / MaxCellsPerSide);
        nx = Math.Clamp((int)((maxX - minX) / cellSize) + 1, 1, MaxCellsPerSide + 1);
        nz = Math.Clamp((int)((maxZ - minZ) / cellSize) + 1, 1, MaxCellsPerSide + 1);
        int cells = nx * nz;
        if (cellStart.Length < cells + 1)
        {
            cellStart = new int[cells + 1];
            cellCursor = new int[cells];
        }
        Array.Clear(cellStart, 0, cells + 1);

        int items = 0;
        for (int i = 0; i < count; i++)
        {
            if (loose[i]) continue;
            Range(boxes[i], out int x0, out int x1, out int z0, out int z1);
            if ((x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerEntry)
            {
                loose[i] = true;
                continue;
            }
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    cellStart[z * nx + x + 1]++;
            items += (x1 - x0 + 1) * (z1 - z0 + 1);
        }
        for (int c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        if (entryStart.Length < count + 1) entryStart = new int[count + 1];
        Array.Clear(entryStart, 0, count + 1);
        if (cellItems.Length < items) cellItems = new int[Math.Max(items, cellItems.Length * 2)];
        Array.Copy(cellStart, cellCursor, cells);
        for (int i = 0; i < count; i++)
        {
            if (loose[i]) continue;
            Range(boxes[i], out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    cellItems[cellCursor[z * nx + x]++] = i;
        }
        IsBuilt = true;
    }

    /// <summary>Forgets the last step's overlaps.</summary>
    public void BeginMarks()
    {
        Array.Clear(hitShape, 0, hitCount);
        Array.Clear(sortedHits, 0, hitCount);
        hitCount = 0;
    }

    /// <summary>Notes <paramref name="shape"/> for every entry whose box overlaps <paramref name="box"/>, once each.</summary>
    public void Mark(in JBoundingBox box, RigidBodyShape shape)
    {
        if (!IsBuilt) return;
        int me = ++marker;
        if (!IsFinite(box))
        {
            // Overlaps nothing and everything alike: let every trigger test it.
            for (int i = 0; i < count; i++) AddHit(i, shape);
            return;
        }
        Range(box, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int c = z * nx + x;
                for (int k = cellStart[c], end = cellStart[c + 1]; k < end; k++)
                {
                    int e = cellItems[k];
                    if (lastMarker[e] == me || JBoundingBox.Disjoint(boxes[e], box)) continue;
                    lastMarker[e] = me;
                    AddHit(e, shape);
                }
            }
        }
    }

    /// <summary>Sorts the step's overlaps by entry (a counting sort; keeps the order the shapes were marked in).</summary>
    public void EndMarks()
    {
        if (!IsBuilt) return;
        Array.Clear(entryStart, 0, count + 1);
        for (int i = 0; i < hitCount; i++) entryStart[hitEntry[i] + 1]++;
        for (int e = 0; e < count; e++) entryStart[e + 1] += entryStart[e];
        if (sortedHits.Length < hitCount) sortedHits = new RigidBodyShape[hitShape.Length];
        for (int i = 0; i < hitCount; i++)
        {
            int e = hitEntry[i];
            // entryStart[e] runs ahead while filling; rewound below.
            sortedHits[entryStart[e]++] = hitShape[i];
        }
        for (int e = count; e > 0; e--) entryStart[e] = entryStart[e - 1];
        entryStart[0] = 0;
    }

    /// <summary>
    /// The moving shapes whose boxes overlap entry <paramref name="entry"/> this step, when the entry still
    /// stands for <paramref name="shape"/> where the grid was built; false (ask the broadphase) otherwise.
    /// A shape that moved makes its entry loose.
    /// </summary>
    public bool TryGetHits(int entry, RigidBodyShape shape, out ReadOnlySpan<RigidBodyShape> hits)
    {
        hits = default;
        if (!IsBuilt || (uint)entry >= (uint)count || loose[entry] || !ReferenceEquals(shapes[entry], shape)) return false;
        var now = shape.WorldBoundingBox;
        ref var built = ref boxes[entry];
        if (now.Min != built.Min || now.Max != built.Max)
        {
            loose[entry] = true;
            return false;
        }
        hits = new ReadOnlySpan<RigidBodyShape>(sortedHits, entryStart[entry], entryStart[entry + 1] - entryStart[entry]);
        return true;
    }

    private void AddHit(int entry, RigidBodyShape shape)
    {
        if (hitCount == hitEntry.Length)
        {
            Array.Resize(ref hitEntry, hitCount * 2);
            Array.Resize(ref hitShape, hitCount * 2);
        }
        hitEntry[hitCount] = entry;
        hitShape[hitCount++] = shape;
    }

    /// <summary>The cells a box covers, clamped to the grid (a box wholly outside still lands on the edge cells, which only costs tests).</summary>
    private void Range(in JBoundingBox b, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Cell(b.Min.X - originX, nx);
        x1 = Cell(b.Max.X - originX, nx);
        z0 = Cell(b.Min.Z - originZ, nz);
        z1 = Cell(b.Max.Z - originZ, nz);
    }

    private int Cell(float offset, int n)
    {
        float f = offset / cellSize;
        if (!(f > 0f)) return 0; // also NaN
        if (f >= n - 1) return n - 1;
        return (int)f;
    }

    private static bool IsFinite(in JBoundingBox b) =>
        float.IsFinite(b.Min.X) && float.IsFinite(b.Min.Y) && float.IsFinite(b.Min.Z) &&
        float.IsFinite(b.Max.X) && float.IsFinite(b.Max.Y) && float.IsFinite(b.Max.Z);
}
