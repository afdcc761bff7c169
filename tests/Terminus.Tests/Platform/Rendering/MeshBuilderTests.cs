/*
 * Checks the geometry that MeshBuilder produces and the frustum test that decides what is in view.
 * Most mesh tests walk the index list three at a time and take the cross product of two edges as
 * the face direction, which shows whether the winding is right. Primitives feeds one theory with
 * closed shapes, while planes, merged meshes and sub-meshes have tests of their own. Triangle
 * counts follow from each shape's construction, so a change in how a shape is divided must be
 * matched here.
 */
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Tests.Platform.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// The counts are spelled out by construction. The bevelled box has 6 faces and 12 edge strips
    /// of two triangles plus 8 corner triangles, 44 in all. The cylinder has 12 side quads and two
    /// caps of 12 triangles, 48. Each of the sphere's 8 segments crosses 6 rings of two triangles
    /// but loses one at each pole, giving 80. The capsule adds a band of 8 quads between its
    /// halves, 128. The L has 6 side quads and two caps of 6 - 2 triangles, 20.
    /// </summary>
    public static TheoryData<string, Mesh, int, Vector3, bool> Primitives() => new()
    {
        // name, mesh, triangles, bounds size, convex
        { "box", MeshBuilder.Box(new Vector3(2f, 1f, 4f)), 12, new Vector3(2f, 1f, 4f), true },
        { "bevelled box", MeshBuilder.BevelledBox(new Vector3(2f, 1f, 4f), 0.1f), 6 * 2 + 12 * 2 + 8, new Vector3(2f, 1f, 4f), true },
        { "cylinder", MeshBuilder.Cylinder(0.5f, 3f, 12), 12 * 2 + 12 * 2, new Vector3(1f, 3f, 1f), true },
        { "sphere", MeshBuilder.Sphere(1f, 6, 8), 8 * (6 * 2 - 2), new Vector3(2f, 2f, 2f), true },
        { "capsule", MeshBuilder.Capsule(0.5f, 3f, 8), 8 * (4 * 2 * 2 - 2) + 8 * 2, new Vector3(1f, 3f, 1f), true },
        // Counter-clockwise in the plane; the other way round must come out the same.
        { "extruded L", new MeshBuilder().AddExtrusion(new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 3), new Vector2(0, 3) }, 0.5f).ToMesh(), 6 * 2 + 4 * 2, new Vector3(2f, 3f, 0.5f), false },
        { "extruded L, clockwise", new MeshBuilder().AddExtrusion(new[] { new Vector2(0, 3), new Vector2(1, 3), new Vector2(1, 1), new Vector2(2, 1), new Vector2(2, 0), new Vector2(0, 0) }, 0.5f).ToMesh(), 6 * 2 + 4 * 2, new Vector3(2f, 3f, 0.5f), false },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Closed_primitives_have_outward_clockwise_faces_and_the_expected_size(string name, Mesh mesh, int triangles, Vector3 size, bool convex)
    {
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-3f, $"{name}: bounds {mesh.Bounds.Size}");
        // The middle of the bounds serves as an inside point only for convex shapes. For the L it
        // lies at y = 1.5, above the step at y = 1, whose upward face would wrongly seem to face
        // inwards.
        var center = mesh.Bounds.Center;
        var v = mesh.Vertices;
        var n = mesh.Normals!;
        var idx = mesh.Indices;
        var areaSum = Vector3.Zero;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]];
            var b = v[idx[i + 1]];
            var c = v[idx[i + 2]];
            // The length of this vector is twice the triangle's area, so the sum below weighs each
            // face by its size.
            var cross = Vector3.Cross(b - a, c - a);
            areaSum += cross;
            // A triangle with almost no area has no usable direction, and normalising it could
            // give NaN. It is skipped only after its area has been added.
            if (cross.LengthSquared() < 1e-12f) continue;
            var face = Vector3.Normalize(cross);
            // Clockwise seen from outside: the face normal points away from the middle...
            if (convex) Assert.True(Vector3.Dot(face, (a + b + c) / 3f - center) > -1e-4f, $"{name}: triangle {i / 3} faces inwards");
            // ...and the vertex normals lean the same way.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, n[idx[i + k]]) > 0.2f, $"{name}: vertex normal against triangle {i / 3}");
        }
        // A closed surface's oriented area adds up to nothing: no holes, no doubled faces.
        Assert.True(areaSum.Length() < 1e-2f * size.LengthSquared(), $"{name}: open surface {areaSum}");
    }

    [Fact]
    public void Planes_face_up_and_tile_their_texture()
    {
        // Two by four cells need 3 * 5 = 15 vertices and 2 * 4 * 2 = 16 triangles. The largest
        // texture coordinate equals the requested tiling, so the texture repeats 5 times one way
        // and 10 times the other.
        var mesh = new MeshBuilder().AddPlane(Vector3.Zero, 10f, 20f, 2, 4, new Vector2(5f, 10f)).ToMesh();
        Assert.Equal(15, mesh.VertexCount);
        Assert.Equal(16, mesh.TriangleCount);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
            Assert.True(Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]).Y > 0f);
        Assert.Equal(new Vector2(5f, 10f), mesh.Uv!.Aggregate(Vector2.Max));
    }

    [Fact]
    public void Merging_moves_tints_and_keeps_faces_outward_even_through_a_mirroring_transform()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // The scale by -1 mirrors the second box and so reverses its winding; Merge has to turn
        // those triangles round again or they would face inwards. The row-vector matrices apply
        // the scale first and the move second.
        var merged = MeshBuilder.Merge(new[]
        {
            (box, Matrix4x4.CreateTranslation(5f, 0f, 0f), Color.Red),
            (box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(-5f, 0f, 0f), Color.Green),
        });

        Assert.Equal(24, merged.TriangleCount);
        // The unit boxes sit at x = 5 and x = -5, so together they reach from -5.5 to 5.5, a width
        // of 11.
        Assert.Equal(new Vector3(11f, 1f, 1f), merged.Bounds.Size);
        Assert.Equal(Color.Red, merged.Colors![0]);
        Assert.Equal(Color.Green, merged.Colors![^1]);
        var v = merged.Vertices;
        var idx = merged.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var mid = (v[idx[i]] + v[idx[i + 1]] + v[idx[i + 2]]) / 3f;
            // The sign of x tells which box a triangle came from, since neither box reaches x = 0.
            // Its centre is then the inside point for the direction check.
            var part = mid.X > 0f ? new Vector3(5f, 0f, 0f) : new Vector3(-5f, 0f, 0f);
            var face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            Assert.True(Vector3.Dot(face, mid - part) > 0f, $"triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(face, merged.Normals![idx[i]]) > 0f, $"normal of triangle {i / 3}");
        }
    }

    [Fact]
    public void Sub_meshes_keep_their_own_triangles_for_their_own_materials()
    {
        var b = new MeshBuilder();
        // The box goes into sub-mesh 0, and NextSubMesh sends what follows into sub-mesh 1. The
        // box has 12 triangles and the disc one per segment, also 12, so each holds 36 indices.
        b.AddBox(Vector3.Zero, new Vector3(0.4f, 1f, 0.3f));
        b.NextSubMesh();
        b.AddDisc(new Vector3(0f, 0.2f, -0.16f), 0.1f, 12);
        var mesh = b.ToMesh("head");

        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(36, mesh.GetIndices(0).Length);
        Assert.Equal(36, mesh.GetIndices(1).Length);
        Assert.Equal(24, mesh.TriangleCount);
        Assert.Empty(mesh.GetIndices(5));

        int version = mesh.Version;
        // Replacing indices must raise Version, and emptying the disc leaves only the box's 12
        // triangles in the count.
        mesh.SetIndices(1, Array.Empty<int>());
        Assert.True(mesh.Version > version);
        Assert.Equal(12, mesh.TriangleCount);
    }

    [Fact]
    public void Frustum_culling_keeps_what_is_in_view_and_drops_what_is_behind_or_beside()
    {
        var view = Camera.ViewFromPose(Vector3.Zero, Quaternion.Identity);
        // The camera looks along +z with a near plane at 0.3 and a far plane at 100. At depth 10
        // the view reaches 10 * tan 30°, about 5.8, to each side, so the box at x = 40 is out. The
        // sphere centred at 101 with radius 2 still reaches back to 99 and counts as visible.
        var frustum = Frustum.FromViewProjection(view * Camera.Perspective(60f, 1f, 0.3f, 100f));

        Assert.True(frustum.Intersects(new Bounds(new Vector3(0f, 0f, 10f), Vector3.One)));
        Assert.True(frustum.Intersects(new Bounds(new Vector3(0f, 0f, 0.1f), Vector3.One))); // straddles the near plane
        Assert.False(frustum.Intersects(new Bounds(new Vector3(0f, 0f, -5f), Vector3.One)));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(40f, 0f, 10f), Vector3.One)));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(0f, 0f, 150f), Vector3.One)));
        Assert.True(frustum.IntersectsSphere(new Vector3(0f, 0f, 101f), 2f));
    }
}
