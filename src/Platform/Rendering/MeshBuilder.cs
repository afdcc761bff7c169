using System.Numerics;

namespace Terminus.Platform.Rendering;

/// <summary>
/// Builds low-poly meshes in code: boxes (plain or bevelled), cylinders, spheres, capsules, planes,
/// extruded outlines, and other meshes merged in with a transform. Every part takes the current
/// <see cref="Color"/> as its vertex colour, so one mesh (one draw) can carry several coloured parts.
/// Faces are flat-shaded unless a part asks for smooth normals. Parts are centred on their given centre.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int[]> finishedSubMeshes = new();
    private List<int> indices = new();

    /// <summary>The colour given to the parts added from now on.</summary>
    public Color Color { get; set; } = Color.White;

    private Matrix4x4 transform = Matrix4x4.Identity;
    private Matrix4x4 normalTransform = Matrix4x4.Identity;
    private bool transformFlips;

    /// <summary>A transform applied to the parts added from now on (row-vector: world = local * Transform).</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            normalTransform = NormalMatrix(value);
            transformFlips = Flips(value);
        }
    }

    public int VertexCount => positions.Count;

    public int TriangleCount
    {
        get
        {
            int n = indices.Count;
            foreach (var s in finishedSubMeshes) n += s.Length;
            return n / 3;
        }
    }

    /// <summary>The sub-mesh the parts go into now (0 until <see cref="NextSubMesh"/>).</summary>
    public int SubMeshIndex => finishedSubMeshes.Count;

    /// <summary>Starts a new sub-mesh: the parts added from now on are drawn with the renderer's next material.</summary>
    public MeshBuilder NextSubMesh()
    {
        finishedSubMeshes.Add(indices.ToArray());
        indices = new List<int>();
        return this;
    }

    public MeshBuilder WithColor(Color c)
    {
        Color = c;
        return this;
    }

    /// <summary>Clears everything added so far (the colour and transform stay).</summary>
    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
        finishedSubMeshes.Clear();
    }

    public Mesh ToMesh(string name = "")
    {
        var mesh = new Mesh(name);
        var first = finishedSubMeshes.Count > 0 ? finishedSubMeshes[0] : indices.ToArray();
        mesh.SetData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray(), first);
        if (finishedSubMeshes.Count > 0)
        {
            for (int i = 1; i < finishedSubMeshes.Count; i++) mesh.SetIndices(i, finishedSubMeshes[i]);
            mesh.SetIndices(finishedSubMeshes.Count, indices.ToArray());
        }
        return mesh;
    }

    // Low-level pieces, in the builder's local space (the current transform applies).

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(Vector3.Transform(position, transform));
        normals.Add(MoveNormal(normal, normalTransform));
        uvs.Add(uv);
        colors.Add(Color);
        return positions.Count - 1;
    }

    public void AddTriangleIndices(int a, int b, int c)
    {
        if (transformFlips)
        {
            indices.Add(a);
            indices.Add(c);
            indices.Add(b);
        }
        else
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }
    }

    /// <summary>A flat triangle, clockwise seen from its front.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = FaceNormal(a, b, c);
        int i = AddVertex(a, n, new Vector2(0f, 0f));
        int j = AddVertex(b, n, new Vector2(0.5f, 1f));
        int k = AddVertex(c, n, new Vector2(1f, 0f));
        AddTriangleIndices(i, j, k);
    }

    /// <summary>A flat quad a, b, c, d, clockwise seen from its front; texture corners (0,0) (0,1) (1,1) (1,0).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = FaceNormal(a, b, c);
        if (n == Vector3.Zero) n = FaceNormal(a, c, d);
        AddQuad(a, b, c, d, n, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f));
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        int i = AddVertex(a, normal, uvA);
        int j = AddVertex(b, normal, uvB);
        int k = AddVertex(c, normal, uvC);
        int l = AddVertex(d, normal, uvD);
        AddTriangleIndices(i, j, k);
        AddTriangleIndices(i, k, l);
    }

    /// <summary>
    /// A flat convex polygon facing away from <paramref name="inside"/>, whatever order its corners come in
    /// (clockwise or counter-clockwise). Texture coordinates are planar, in metres, unless <paramref name="fixedUv"/> is given.
    /// </summary>
    public void AddConvexFacing(ReadOnlySpan<Vector3> corners, Vector3 inside, Vector2? fixedUv = null)
    {
        if (corners.Length < 3) return;
        var centroid = Vector3.Zero;
        foreach (var p in corners) centroid += p;
        centroid /= corners.Length;
        var n = Vector3.Zero;
        for (int i = 0; i < corners.Length; i++)
            n += Vector3.Cross(corners[i] - centroid, corners[(i + 1) % corners.Length] - centroid);
        bool reverse = Vector3.Dot(n, centroid - inside) < 0f;
        if (n.LengthSquared() < 1e-20f) return;
        n = Vector3.Normalize(reverse ? -n : n);
        int first = positions.Count;
        for (int i = 0; i < corners.Length; i++)
        {
            var p = corners[reverse ? corners.Length - 1 - i : i];
            AddVertex(p, n, fixedUv ?? PlanarUv(p, n));
        }
        for (int i = 1; i + 1 < corners.Length; i++) AddTriangleIndices(first, first + i, first + i + 1);
    }

    // Primitives.

    /// <summary>A box of full <paramref name="size"/> around <paramref name="center"/>.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size)
    {
        var e = size * 0.5f;
        AddBoxFace(center, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, e.X, e.Y, e.Z);
        AddBoxFace(center, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, e.X, e.Y, e.Z);
        AddBoxFace(center, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, e.Y, e.Z, e.X);
        AddBoxFace(center, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX, e.Y, e.Z, e.X);
        AddBoxFace(center, Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX, e.Z, e.Y, e.X);
        AddBoxFace(center, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, e.Z, e.Y, e.X);
        return this;
    }

    // One face: normal n at distance dn, spanning "up" (v) and "right" (u) with half sizes ev and eu.
    // Seen from the front, u points right and v up, so (−u−v) → (−u+v) → (+u+v) → (+u−v) is clockwise.
    private void AddBoxFace(Vector3 center, Vector3 n, Vector3 v, Vector3 u, float dn, float ev, float eu)
    {
        var c = center + n * dn;
        var a = c - u * eu - v * ev;
        var b = c - u * eu + v * ev;
        var cc = c + u * eu + v * ev;
        var d = c + u * eu - v * ev;
        AddQuad(a, b, cc, d, n, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f));
    }

    /// <summary>A box with its edges cut at 45° by <paramref name="bevel"/> metres (limited to a third of the smallest side).</summary>
    public MeshBuilder AddBevelledBox(Vector3 center, Vector3 size, float bevel)
    {
        var e = size * 0.5f;
        bevel = Math.Clamp(bevel, 0f, MathF.Min(e.X, MathF.Min(e.Y, e.Z)) * 0.66f);
        if (bevel <= 1e-5f) return AddBox(center, size);
        var i = e - new Vector3(bevel);
        Span<Vector3> quad = stackalloc Vector3[4];
        // Edge strips and corners are thin: they take the texture's corner, the edge of a face's picture.
        var edgeUv = new Vector2(0.01f, 0.01f);
        Span<Vector3> tri = stackalloc Vector3[3];

        // Six faces, shrunk by the bevel; each shows the whole texture, as a plain box's faces do.
        AddBoxFace(center, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, e.X, i.Y, i.Z);
        AddBoxFace(center, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, e.X, i.Y, i.Z);
        AddBoxFace(center, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, e.Y, i.Z, i.X);
        AddBoxFace(center, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX, e.Y, i.Z, i.X);
        AddBoxFace(center, Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX, e.Z, i.Y, i.X);
        AddBoxFace(center, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, e.Z, i.Y, i.X);

        // Twelve edge strips between two faces.
        for (int axis = 0; axis < 3; axis++)
        {
            int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
            for (int s1 = -1; s1 <= 1; s1 += 2)
                for (int s2 = -1; s2 <= 1; s2 += 2)
                {
                    var p0 = Vector3.Zero;
                    var p1 = Vector3.Zero;
                    Set(ref p0, a1, s1 * e[a1]);
                    Set(ref p0, a2, s2 * i[a2]);
                    Set(ref p1, a1, s1 * i[a1]);
                    Set(ref p1, a2, s2 * e[a2]);
                    var along = Vector3.Zero;
                    Set(ref along, axis, i[axis]);
                    quad[0] = center + p0 - along;
                    quad[1] = center + p0 + along;
                    quad[2] = center + p1 + along;
                    quad[3] = center + p1 - along;
                    AddConvexFacing(quad, center, edgeUv);
                }
        }

        // Eight corner triangles.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    tri[0] = center + new Vector3(sx * e.X, sy * i.Y, sz * i.Z);
                    tri[1] = center + new Vector3(sx * i.X, sy * e.Y, sz * i.Z);
                    tri[2] = center + new Vector3(sx * i.X, sy * i.Y, sz * e.Z);
                    AddConvexFacing(tri, center, edgeUv);
                }
        return this;
    }

    /// <summary>
    /// A cylinder along Y around <paramref name="center"/>, <paramref name="height"/> tall. Faceted sides
    /// unless <paramref name="smooth"/>; caps unless <paramref name="caps"/> is false.
    /// </summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, int segments = 12, bool smooth = false, bool caps = true)
    {
        return AddFrustum(center, radius, radius, height, segments, smooth, caps);
    }

    /// <summary>A cone cut flat: <paramref name="bottomRadius"/> at the bottom, <paramref name="topRadius"/> at the top (0 makes a cone).</summary>
    public MeshBuilder AddFrustum(Vector3 center, float bottomRadius, float topRadius, float height, int segments = 12, bool smooth = false, bool caps = true)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        for (int s = 0; s < segments; s++)
        {
            float t0 = s / (float)segments, t1 = (s + 1) / (float)segments;
            var d0 = Dir(t0);
            var d1 = Dir(t1);
            var b0 = center + d0 * bottomRadius - Vector3.UnitY * h;
            var b1 = center + d1 * bottomRadius - Vector3.UnitY * h;
            var u0 = center + d0 * topRadius + Vector3.UnitY * h;
            var u1 = center + d1 * topRadius + Vector3.UnitY * h;
            // Going round with increasing angle (X towards Z) and seen from outside, b0 → u0 → u1 → b1 is clockwise.
            if (smooth)
            {
                var n0 = Vector3.Normalize(d0 + Vector3.UnitY * slope);
                var n1 = Vector3.Normalize(d1 + Vector3.UnitY * slope);
                int i0 = AddVertex(b0, n0, new Vector2(t0, 0f));
                int i1 = AddVertex(u0, n0, new Vector2(t0, 1f));
                int i2 = AddVertex(u1, n1, new Vector2(t1, 1f));
                int i3 = AddVertex(b1, n1, new Vector2(t1, 0f));
                if (topRadius > 1e-6f) AddTriangleIndices(i0, i1, i2);
                if (bottomRadius > 1e-6f) AddTriangleIndices(i0, i2, i3);
            }
            else
            {
                var dm = Dir((t0 + t1) * 0.5f);
                var n = Vector3.Normalize(dm + Vector3.UnitY * slope);
                int i0 = AddVertex(b0, n, new Vector2(t0, 0f));
                int i1 = AddVertex(u0, n, new Vector2(t0, 1f));
                int i2 = AddVertex(u1, n, new Vector2(t1, 1f));
                int i3 = AddVertex(b1, n, new Vector2(t1, 0f));
                if (topRadius > 1e-6f) AddTriangleIndices(i0, i1, i2);
                if (bottomRadius > 1e-6f) AddTriangleIndices(i0, i2, i3);
            }
        }
        if (caps)
        {
            if (topRadius > 1e-6f) AddDisc(center + Vector3.UnitY * h, topRadius, segments, up: true);
            if (bottomRadius > 1e-6f) AddDisc(center - Vector3.UnitY * h, bottomRadius, segments, up: false);
        }
        return this;
    }

    /// <summary>A flat disc in the XZ plane facing up (or down).</summary>
    public MeshBuilder AddDisc(Vector3 center, float radius, int segments = 12, bool up = true)
    {
        segments = Math.Max(3, segments);
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int c = AddVertex(center, n, new Vector2(0.5f, 0.5f));
        int first = positions.Count;
        for (int s = 0; s < segments; s++)
        {
            var d = Dir(s / (float)segments);
            AddVertex(center + d * radius, n, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = first + s, b = first + (s + 1) % segments;
            // Angles grow from X towards Z, which is counter-clockwise seen from above in this world.
            if (up) AddTriangleIndices(c, b, a);
            else AddTriangleIndices(c, a, b);
        }
        return this;
    }

    /// <summary>A sphere of latitude rings and longitude slices; faceted unless <paramref name="smooth"/>.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int rings = 8, int slices = 12, bool smooth = true)
    {
        rings = Math.Max(2, rings);
        slices = Math.Max(3, slices);
        for (int r = 0; r < rings; r++)
        {
            float v0 = r / (float)rings, v1 = (r + 1) / (float)rings;
            for (int s = 0; s < slices; s++)
            {
                float u0 = s / (float)slices, u1 = (s + 1) / (float)slices;
                var p00 = SpherePoint(u0, v0);
                var p01 = SpherePoint(u0, v1);
                var p11 = SpherePoint(u1, v1);
                var p10 = SpherePoint(u1, v0);
                AddPatch(center, radius, p00, p01, p11, p10, u0, u1, v0, v1, smooth, r == 0, r == rings - 1);
            }
        }
        return this;
    }

    /// <summary>A capsule along Y, <paramref name="height"/> tall in total (the two half spheres included).</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, int segments = 12, int capRings = 4)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        for (int hemi = 0; hemi < 2; hemi++)
        {
            var offset = Vector3.UnitY * (hemi == 0 ? half : -half);
            for (int r = 0; r < capRings; r++)
            {
                float v0 = (hemi == 0 ? 0f : 0.5f) + r / (float)capRings * 0.5f;
                float v1 = (hemi == 0 ? 0f : 0.5f) + (r + 1) / (float)capRings * 0.5f;
                for (int s = 0; s < segments; s++)
                {
                    float u0 = s / (float)segments, u1 = (s + 1) / (float)segments;
                    AddPatch(center + offset, radius, SpherePoint(u0, v0), SpherePoint(u0, v1), SpherePoint(u1, v1), SpherePoint(u1, v0),
                        u0, u1, v0, v1, smooth: true, top: hemi == 0 && r == 0, bottom: hemi == 1 && r == capRings - 1);
                }
            }
        }
        if (half > 0f) AddCylinder(center, radius, half * 2f, segments, smooth: true, caps: false);
        return this;
    }

    // One quad of a sphere: corners are unit directions, (u, v) their texture coordinates; v runs from the top.
    private void AddPatch(Vector3 center, float radius, Vector3 p00, Vector3 p01, Vector3 p11, Vector3 p10,
        float u0, float u1, float v0, float v1, bool smooth, bool top, bool bottom)
    {
        // Seen from outside, with u growing X towards Z and v going down, p01 → p00 → p10 → p11 is clockwise.
        var a = center + p01 * radius;
        var b = center + p00 * radius;
        var c = center + p10 * radius;
        var d = center + p11 * radius;
        if (smooth)
        {
            int i0 = AddVertex(a, p01, new Vector2(u0, 1f - v1));
            int i1 = AddVertex(b, p00, new Vector2(u0, 1f - v0));
            int i2 = AddVertex(c, p10, new Vector2(u1, 1f - v0));
            int i3 = AddVertex(d, p11, new Vector2(u1, 1f - v1));
            if (!top) AddTriangleIndices(i0, i1, i2);
            else AddTriangleIndices(i0, i1, i3);
            if (!bottom && !top) AddTriangleIndices(i0, i2, i3);
        }
        else
        {
            var n = Vector3.Normalize(p00 + p01 + p11 + p10);
            int i0 = AddVertex(a, n, new Vector2(u0, 1f - v1));
            int i1 = AddVertex(b, n, new Vector2(u0, 1f - v0));
            int i2 = AddVertex(c, n, new Vector2(u1, 1f - v0));
            int i3 = AddVertex(d, n, new Vector2(u1, 1f - v1));
            if (!top) AddTriangleIndices(i0, i1, i2);
            else AddTriangleIndices(i0, i1, i3);
            if (!bottom && !top) AddTriangleIndices(i0, i2, i3);
        }
    }

    private static Vector3 SpherePoint(float u, float v)
    {
        float theta = v * MathF.PI;
        float phi = u * MathF.Tau;
        float sr = MathF.Sin(theta);
        return new Vector3(MathF.Cos(phi) * sr, MathF.Cos(theta), MathF.Sin(phi) * sr);
    }

    /// <summary>
    /// A flat rectangle in the XZ plane facing up, <paramref name="width"/> along X and <paramref name="depth"/> along Z,
    /// split into a grid; texture coordinates repeat <paramref name="uvTiles"/> times.
    /// </summary>
    public MeshBuilder AddPlane(Vector3 center, float width, float depth, int divisionsX = 1, int divisionsZ = 1, Vector2? uvTiles = null)
    {
        divisionsX = Math.Max(1, divisionsX);
        divisionsZ = Math.Max(1, divisionsZ);
        var tiles = uvTiles ?? Vector2.One;
        int first = positions.Count;
        for (int z = 0; z <= divisionsZ; z++)
            for (int x = 0; x <= divisionsX; x++)
            {
                float fx = x / (float)divisionsX, fz = z / (float)divisionsZ;
                var p = center + new Vector3((fx - 0.5f) * width, 0f, (fz - 0.5f) * depth);
                AddVertex(p, Vector3.UnitY, new Vector2(fx * tiles.X, fz * tiles.Y));
            }
        int row = divisionsX + 1;
        for (int z = 0; z < divisionsZ; z++)
            for (int x = 0; x < divisionsX; x++)
            {
                int a = first + z * row + x;
                // Seen from above (looking down −Y, X right, Z up the picture): a → a+row → a+row+1 → a+1 is clockwise.
                AddTriangleIndices(a, a + row, a + row + 1);
                AddTriangleIndices(a, a + row + 1, a + 1);
            }
        return this;
    }

    /// <summary>
    /// Extrudes a simple polygon drawn in the XY plane (either winding) along Z, from −depth/2 to +depth/2,
    /// with both ends capped. Rotate it with <see cref="Transform"/> to stand it on the ground.
    /// </summary>
    public MeshBuilder AddExtrusion(ReadOnlySpan<Vector2> outline, float depth, bool caps = true)
    {
        int n = outline.Length;
        if (n < 3) return this;
        var pts = outline.ToArray();
        if (SignedArea(pts) < 0f) Array.Reverse(pts); // counter-clockwise in XY from here on
        float h = depth * 0.5f;
        float perimeter = 0f;
        for (int i = 0; i < n; i++) perimeter += Vector2.Distance(pts[i], pts[(i + 1) % n]);
        float run = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % n];
            float len = Vector2.Distance(p, q);
            if (len < 1e-6f) continue;
            var edge = (q - p) / len;
            // Counter-clockwise outline: the outside is to the right of each edge.
            var nrm = new Vector3(edge.Y, -edge.X, 0f);
            float ua = run / MathF.Max(perimeter, 1e-6f), ub = (run + len) / MathF.Max(perimeter, 1e-6f);
            run += len;
            var a = new Vector3(p.X, p.Y, -h);
            var b = new Vector3(p.X, p.Y, h);
            var c = new Vector3(q.X, q.Y, h);
            var d = new Vector3(q.X, q.Y, -h);
            int i0 = AddVertex(a, nrm, new Vector2(ua, 0f));
            int i1 = AddVertex(b, nrm, new Vector2(ua, 1f));
            int i2 = AddVertex(c, nrm, new Vector2(ub, 1f));
            int i3 = AddVertex(d, nrm, new Vector2(ub, 0f));
            if (Vector3.Dot(FaceNormal(a, b, c), nrm) < 0f)
            {
                AddTriangleIndices(i0, i2, i1);
                AddTriangleIndices(i0, i3, i2);
            }
            else
            {
                AddTriangleIndices(i0, i1, i2);
                AddTriangleIndices(i0, i2, i3);
            }
        }
        if (caps)
        {
            var tris = Triangulate(pts);
            var min = pts[0];
            var max = pts[0];
            foreach (var p in pts)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            var size = Vector2.Max(max - min, new Vector2(1e-6f));
            for (int end = 0; end < 2; end++)
            {
                float z = end == 0 ? -h : h;
                var nrm = end == 0 ? -Vector3.UnitZ : Vector3.UnitZ;
                int first = positions.Count;
                foreach (var p in pts) AddVertex(new Vector3(p.X, p.Y, z), nrm, (p - min) / size);
                for (int t = 0; t + 2 < tris.Count; t += 3)
                {
                    int a = first + tris[t], b = first + tris[t + 1], c = first + tris[t + 2];
                    var fn = FaceNormal(positions[a], positions[b], positions[c]);
                    // Positions are already moved, so compare in world space; flip where the face would point inwards.
                    bool inward = Vector3.Dot(fn, MoveNormal(nrm, normalTransform)) < 0f;
                    if (inward)
                    {
                        indices.Add(a);
                        indices.Add(c);
                        indices.Add(b);
                    }
                    else
                    {
                        indices.Add(a);
                        indices.Add(b);
                        indices.Add(c);
                    }
                }
            }
        }
        return this;
    }

    /// <summary>Adds another mesh moved by <paramref name="transform"/> and tinted by the current colour (times its own vertex colours).</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform)
    {
        var m = transform * this.transform;
        var nm = NormalMatrix(m);
        bool flip = Flips(m);
        int first = positions.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++) CopyVertex(mesh, i, m, nm);
        // All of the mesh's sub-meshes land in the current one.
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var idx = mesh.GetIndices(s);
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                indices.Add(first + idx[i]);
                indices.Add(first + (flip ? idx[i + 2] : idx[i + 1]));
                indices.Add(first + (flip ? idx[i + 1] : idx[i + 2]));
            }
        }
        return this;
    }

    private int[] remap = Array.Empty<int>();

    /// <summary>
    /// Adds some triangles of one sub-mesh, each named by the index of its first corner in
    /// <paramref name="subMesh"/>'s index list, moved by <paramref name="transform"/>; only the vertices they use are copied.
    /// </summary>
    public MeshBuilder AddTriangles(Mesh mesh, int subMesh, Matrix4x4 transform, ReadOnlySpan<int> triangleStarts)
    {
        var m = transform * this.transform;
        var nm = NormalMatrix(m);
        bool flip = Flips(m);
        int count = mesh.Vertices.Length;
        var idx = mesh.GetIndices(subMesh);
        // The remap table is all −1 between calls; only the entries these triangles set are put back, so
        // cutting a big mesh into many small shares does not clear the whole table for each share.
        if (remap.Length < count)
        {
            remap = new int[count];
            Array.Fill(remap, -1);
        }
        try
        {
            foreach (int t in triangleStarts)
            {
                if (t < 0 || t + 2 >= idx.Length) continue;
                int a = Use(idx[t]), b = Use(idx[t + 1]), c = Use(idx[t + 2]);
                indices.Add(a);
                indices.Add(flip ? c : b);
                indices.Add(flip ? b : c);
            }
        }
        finally
        {
            foreach (int t in triangleStarts)
            {
                if (t < 0 || t + 2 >= idx.Length) continue;
                for (int k = 0; k < 3; k++)
                    if ((uint)idx[t + k] < (uint)remap.Length) remap[idx[t + k]] = -1;
            }
        }
        return this;

        int Use(int i) => remap[i] >= 0 ? remap[i] : remap[i] = CopyVertex(mesh, i, m, nm);
    }

    /// <summary>Appends vertex <paramref name="i"/> of <paramref name="mesh"/> moved by <paramref name="m"/>, tinted by the current colour; returns its index.</summary>
    private int CopyVertex(Mesh mesh, int i, in Matrix4x4 m, in Matrix4x4 nm)
    {
        var n = mesh.Normals;
        var uv = mesh.Uv;
        var col = mesh.Colors;
        positions.Add(Vector3.Transform(mesh.Vertices[i], m));
        normals.Add(n != null && i < n.Length ? MoveNormal(n[i], nm) : MoveNormal(Vector3.UnitY, nm));
        uvs.Add(uv != null && i < uv.Length ? uv[i] : Vector2.Zero);
        colors.Add(col != null && i < col.Length ? col[i] * Color : Color);
        return positions.Count - 1;
    }

    // Shortcuts for a single part.

    public static Mesh Box(Vector3 size, string name = "box") => new MeshBuilder().AddBox(Vector3.Zero, size).ToMesh(name);

    public static Mesh BevelledBox(Vector3 size, float bevel, string name = "bevelled_box") =>
        new MeshBuilder().AddBevelledBox(Vector3.Zero, size, bevel).ToMesh(name);

    public static Mesh Cylinder(float radius, float height, int segments = 12, string name = "cylinder") =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, segments).ToMesh(name);

    public static Mesh Sphere(float radius, int rings = 8, int slices = 12, string name = "sphere") =>
        new MeshBuilder().AddSphere(Vector3.Zero, radius, rings, slices).ToMesh(name);

    public static Mesh Capsule(float radius, float height, int segments = 12, string name = "capsule") =>
        new MeshBuilder().AddCapsule(Vector3.Zero, radius, height, segments).ToMesh(name);

    public static Mesh Plane(float width, float depth, int divisions = 1, string name = "plane") =>
        new MeshBuilder().AddPlane(Vector3.Zero, width, depth, divisions, divisions).ToMesh(name);

    /// <summary>A quad in the XY plane facing −Z (towards a viewer looking along +Z), for signs and billboards.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "quad")
    {
        var b = new MeshBuilder();
        float w = width * 0.5f, h = height * 0.5f;
        b.AddQuad(new Vector3(-w, -h, 0f), new Vector3(-w, h, 0f), new Vector3(w, h, 0f), new Vector3(w, -h, 0f),
            -Vector3.UnitZ, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f));
        return b.ToMesh(name);
    }

    /// <summary>Merges parts: each mesh with its transform and colour.</summary>
    public static Mesh Merge(IEnumerable<(Mesh mesh, Matrix4x4 transform, Color color)> parts, string name = "merged")
    {
        var b = new MeshBuilder();
        foreach (var (mesh, transform, color) in parts)
        {
            b.Color = color;
            b.Add(mesh, transform);
        }
        return b.ToMesh(name);
    }

    // Helpers.

    private static Vector3 Dir(float t) => new(MathF.Cos(t * MathF.Tau), 0f, MathF.Sin(t * MathF.Tau));

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }

    private static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.Zero;
    }

    private static Vector2 PlanarUv(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z) return new Vector2(p.X, p.Z);
        if (a.X >= a.Z) return new Vector2(p.Z, p.Y);
        return new Vector2(p.X, p.Y);
    }

    // Normals move with the inverse transpose, so non-uniform scale keeps them perpendicular.
    private static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        if (m.IsIdentity || !Matrix4x4.Invert(m, out var inv)) return Matrix4x4.Identity;
        return Matrix4x4.Transpose(inv);
    }

    private static Vector3 MoveNormal(Vector3 n, in Matrix4x4 normalMatrix)
    {
        if (normalMatrix.IsIdentity) return n;
        var t = Vector3.TransformNormal(n, normalMatrix);
        return t.LengthSquared() > 1e-20f ? Vector3.Normalize(t) : n;
    }

    private static bool Flips(in Matrix4x4 m) => !m.IsIdentity && m.GetDeterminant() < 0f;

    private static float SignedArea(ReadOnlySpan<Vector2> pts)
    {
        float a = 0f;
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Ear clipping of a counter-clockwise simple polygon; three indices per triangle.</summary>
    internal static List<int> Triangulate(ReadOnlySpan<Vector2> pts)
    {
        var result = new List<int>();
        var idx = new List<int>();
        for (int i = 0; i < pts.Length; i++) idx.Add(i);
        int guard = 0;
        while (idx.Count > 3 && guard++ < pts.Length * pts.Length)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = pts[ia];
                var b = pts[ib];
                var c = pts[ic];
                if (Cross(b - a, c - b) <= 1e-9f) continue; // reflex corner
                bool inside = false;
                foreach (int j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(pts[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // not simple: give up on the rest rather than loop
        }
        if (idx.Count == 3)
        {
            result.Add(idx[0]);
            result.Add(idx[1]);
            result.Add(idx[2]);
        }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
}
