/*
 * Checks the generated bus body, wheel, lamp lens and doors. The body's mesh is first built
 * directly from its shape, without a scene. The other tests register the game content before
 * starting a scene, add the components while that scene is set up, then step the game so that the
 * generated children can be found by name and measured. Later steps show how the lens follows its
 * light and how the doors move over time.
 */
using Terminus.Game.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Content;

/// <summary>The generated vehicle models: their size, their parts, and copies that share a mesh without doubling their parts.</summary>
public class ModelTests
{
    [Fact]
    public void A_bus_body_fills_its_measures_with_paint_trim_glass_and_lamps()
    {
        var shape = new BusBodyModel { length = 12f, width = 2.5f, height = 3.1f }.Shape;
        var mesh = BusBodyModel.Build(shape);

        Assert.Equal(4, mesh.SubMeshCount);
        // Each submesh must have triangles, since an empty one would still satisfy the count of
        // four.
        for (int i = 0; i < 4; i++) Assert.NotEmpty(mesh.GetIndices(i));
        var b = mesh.Bounds;
        // Mirrors and bumpers stick out a little; the roof unit a little higher.
        Assert.InRange(b.Size.X, 2.5f, 3.4f);
        Assert.InRange(b.Size.Z, 12f, 12.4f);
        Assert.InRange(b.Max.Y, 3.1f, 3.45f);
        Assert.InRange(b.Min.Y, 0.1f, 0.35f);
        Assert.True(MathF.Abs(b.Center.X) < 0.01f, "left and right alike");
    }

    [Fact]
    public void Copies_share_one_mesh_and_a_copy_of_a_live_model_keeps_a_single_set_of_parts()
    {
        using var game = new TestGame();
        GameContent.Register(game.Host.Assets);
        SceneObject first = null!;
        game.Start("city", scene =>
        {
            first = scene.CreateObject("Bus");
            first.AddComponent(new BusBodyModel());
            first.CreateChild("Wheel").AddComponent(new WheelModel());
        });
        // The original is already in the started scene when it is copied. The copy must end up
        // with one body part and one wheel part, not a copied one plus a newly generated one.
        var second = game.Scene.Instantiate(first);
        game.Step();

        var a = first.Transform.Find(BusBodyModel.PartName)!.SceneObject.GetComponent<MeshFilter>()!.mesh;
        var b = second.Transform.Find(BusBodyModel.PartName)!.SceneObject.GetComponent<MeshFilter>()!.mesh;
        // This compares references: two equal meshes built separately would fail.
        Assert.Same(a, b);
        Assert.Single(second.Transform.Children, c => c.Name == BusBodyModel.PartName);
        Assert.Single(second.Transform.Find("Wheel")!.Children, c => c.Name == WheelModel.PartName);
        var renderer = second.Transform.Find(BusBodyModel.PartName)!.SceneObject.GetComponent<MeshRenderer>()!;
        // One material for each of the body mesh's four submeshes.
        Assert.Equal(4, renderer.sharedMaterials.Length);
        Assert.All(renderer.sharedMaterials, m => Assert.NotNull(m));
    }

    [Fact]
    public void A_lamp_lens_glows_with_its_light()
    {
        using var game = new TestGame();
        GameContent.Register(game.Host.Assets);
        Light light = null!;
        LampLens lens = null!;
        game.Start("city", scene =>
        {
            var o = scene.CreateObject("Brake");
            light = o.AddComponent(new Light { intensity = 0f });
            lens = o.AddComponent(new LampLens { color = new Color(1f, 0f, 0f), idleGlow = 0.2f, litGlow = 2f });
        });
        game.Step();
        // The material is fetched once and read again after the light changes, so the new glow has
        // to appear on this same object.
        var material = lens.Transform.Find(LampLens.PartName)!.SceneObject.GetComponent<MeshRenderer>()!.sharedMaterials[0]!;
        Assert.Equal(0.2f, material.GetColor(Material.EmissionColorProperty).r, 4);
        light.intensity = 1f;
        game.Step();
        // With red at 1, the expected glow is the idle 0.2 plus litGlow 2 at intensity 1, which
        // gives 2.2.
        Assert.Equal(2.2f, material.GetColor(Material.EmissionColorProperty).r, 4);
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 2)]
    public void Bus_doors_are_two_leaves_a_doorway_that_swing_out_from_the_right_side_and_back(bool middleDoor, int leaves)
    {
        using var game = new TestGame();
        GameContent.Register(game.Host.Assets);
        BusDoors doors = null!;
        SceneObject body = null!;
        game.Start("city", scene =>
        {
            body = scene.CreateObject("Body");
            body.AddComponent(new BusBodyModel { middleDoor = middleDoor });
            doors = body.AddComponent(new BusDoors { openSeconds = 0.5f });
        });
        game.Step();
        var parts = body.Transform.Children.Where(c => c.Name.StartsWith(BusDoors.LeafName, StringComparison.Ordinal)).ToList();
        Assert.Equal(leaves, parts.Count);
        // Each doorway has two leaves, so four leaves count as two doors and two leaves as one.
        Assert.Equal(leaves / 2, doors.Count);
        // A leaf's free edge: 0.4 m from its hinge along the leaf.
        float Out() => parts.Min(p => p.TransformPoint(new System.Numerics.Vector3(0f, 0f, 0.4f)).X);
        // Out takes the smallest x among the leaves' free edges, so the leaf that has swung least
        // decides the result and one stuck leaf fails the later check.
        float shut = Out();
        Assert.InRange(shut, 1.2f, 1.35f);

        doors.Open();
        // Opening takes 0.5 s, so 0.25 s should be about halfway; the wide range leaves room for
        // the easing and frame steps. The next 0.4 s brings the total to 0.65 s, past the end,
        // where Opening must rest at exactly 1.
        game.Run(0.25f);
        Assert.InRange(doors.Opening, 0.3f, 0.7f);
        game.Run(0.4f);
        Assert.Equal(1f, doors.Opening);
        Assert.True(Out() > shut + 0.3f, $"every leaf swings out: {Out():0.00} against {shut:0.00}");
        Assert.True(doors.Entrance(0).X > 1.5f && doors.Entrance(0).Z > 4f, "the front door's step is outside, at the front");

        doors.Close();
        game.Run(0.6f);
        Assert.Equal(0f, doors.Opening);
        // Closing must bring the leaves back to where they began, to three decimals, not merely
        // report an opening of 0.
        Assert.Equal(shut, Out(), 3);
    }
}
