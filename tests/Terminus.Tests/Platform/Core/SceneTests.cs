/*
 * Checks the object model of a scene: copying templates, searching for objects, composing
 * transforms and converting angles. The copying test fills a component with many kinds of
 * references and data, instantiates its object and compares both sides. The search and transform
 * tests build small hierarchies in an empty scene and query them before and after a change of
 * state or parent. Vectors are compared within a small distance, since rotations leave rounding
 * errors.
 */
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Tests.Support;

namespace Terminus.Tests.Platform.Core;

public class SceneTests
{
    /// <summary>
    /// Has one field for each shape of data the copy must handle: a single object, transform or
    /// component, an array and a list of references, plain values, and a nested data object.
    /// </summary>
    private sealed class Linker : Component
    {
        public SceneObject? Target;
        public Transform? Anchor;
        public Linker? Peer;
        public Linker[] Peers = Array.Empty<Linker>();
        public List<SceneObject> Targets = new();
        public int[] Numbers = Array.Empty<int>();
        public Settings Data = new();
        public SceneObject? Outside;
        /// <summary>
        /// Counts creation callbacks, so a test can tell a live component (1) from one on a
        /// detached template (0).
        /// </summary>
        public int CreatedCount;

        protected override void OnCreate() => CreatedCount++;
    }

    [Serializable]
    public sealed class Settings
    {
        public float Speed = 1f;
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_copy_and_keeps_those_outside()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        // Lies outside the template's hierarchy, so the copy must go on pointing to this very
        // object.
        var outside = scene.CreateObject("outside");
        // Made with new and not through the scene, which keeps the template and its children
        // detached.
        var template = new SceneObject("bus") { Tag = "Player" };
        var wheel = template.CreateChild("wheel", new Vector3(1, 0, 2));
        var a = template.AddComponent<Linker>();
        var b = wheel.AddComponent<Linker>();
        a.Target = wheel;
        a.Anchor = wheel.Transform;
        a.Peer = b;
        // Holds the component itself and one on a child, so remapping must cover self-references
        // and elements of arrays.
        a.Peers = new[] { a, b };
        // Mixes an inner and an outer object in one list: the first entry must be remapped and the
        // second kept.
        a.Targets = new List<SceneObject> { wheel, outside };
        a.Numbers = new[] { 1, 2 };
        a.Outside = outside;
        a.Data.Speed = 7f;
        Assert.Equal(0, a.CreatedCount); // a detached template runs no lifecycle

        var copy = scene.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var ca = copy.GetComponent<Linker>()!;
        var cwheel = copy.Transform.Find("wheel")!.SceneObject;
        var cb = cwheel.GetComponent<Linker>()!;

        Assert.Same(cwheel, ca.Target);
        Assert.Same(cwheel.Transform, ca.Anchor);
        Assert.Same(cb, ca.Peer);
        Assert.Equal(new[] { ca, cb }, ca.Peers);
        Assert.Same(cwheel, ca.Targets[0]);
        Assert.Same(outside, ca.Targets[1]);
        Assert.Same(outside, ca.Outside);
        Assert.Equal("Player", copy.Tag);
        // With no rotation the wheel's offset is simply added: (10, 0, 0) + (1, 0, 2) = (11, 0,
        // 2).
        Assert.Equal(new Vector3(11, 0, 2), cwheel.Transform.Position);
        Assert.Equal(1, ca.CreatedCount);

        // The copy owns its arrays and data objects.
        ca.Numbers[0] = 99;
        ca.Data.Speed = 1f;
        Assert.Equal(1, a.Numbers[0]);
        Assert.Equal(7f, a.Data.Speed);
        // The template's own array still points to the template, so remapping wrote to a new array
        // and not to the shared one.
        Assert.Same(a, a.Peers[0]);
    }

    [Fact]
    public void Find_by_tag_name_path_and_type_honours_inactive_objects_only_when_asked()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        var canvas = scene.CreateObject("Canvas");
        var menu = canvas.CreateChild("FinishMenu");
        menu.Tag = "Manager";
        var hidden = menu.CreateChild("Digit");
        hidden.AddComponent<Linker>();
        // Only the menu is switched off. Its child "Digit" keeps its own flag but counts as
        // inactive through its parent, which the searches below rely on.
        menu.SetActive(false);

        Assert.Null(scene.FindWithTag("Manager"));
        Assert.Null(scene.Find("Canvas/FinishMenu"));
        Assert.Same(menu, scene.Find("Canvas/FinishMenu", includeInactive: true));
        // A bare name is found at any depth here, while a name with slashes is followed as a path.
        Assert.Same(hidden, scene.Find("Digit", includeInactive: true));
        Assert.Null(scene.FindObjectOfType<Linker>());
        Assert.NotNull(scene.FindObjectOfType<Linker>(includeInactive: true));
        Assert.Null(canvas.GetComponentInChildren<Linker>());
        Assert.NotNull(canvas.GetComponentInChildren<Linker>(includeInactive: true));

        menu.SetActive(true);
        Assert.Same(menu, scene.FindWithTag("Manager"));
        Assert.Same(hidden, scene.Find("Canvas/FinishMenu/Digit"));
        Assert.NotNull(scene.FindObjectOfType<Linker>());
    }

    [Fact]
    public void Transforms_compose_through_parents_in_both_directions()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        var parent = scene.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Mathx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // The local offset (0, 0, 1) is scaled by 2 to (0, 0, 2), turned to (2, 0, 0) and moved by
        // the parent's (10, 0, 0), which gives (12, 0, 0).
        var child = parent.CreateChild("c", new Vector3(0, 0, 1));

        // A quarter turn right sends the parent's forward (+Z) to world +X.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);

        // Leaving the parent keeps the world pose, so the parent's scale of 2 has to move into the
        // child's own local scale.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);

        // The way back undoes the same chain: (12, 0, 0) less (10, 0, 0) is (2, 0, 0), turned back
        // and halved to (0, 0, 1).
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(new Vector3(0, 0, 1), child.Transform.LocalPosition);
    }

    /// <summary>
    /// The cases cover no turn, a mixed turn, angles beyond 180 degrees and a pitch close to
    /// straight up or down.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, 200, 300)]
    [InlineData(80, 359, 1)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = Mathx.ToEuler(Mathx.Euler(x, y, z));
        var back = Mathx.Euler(e);
        var q = Mathx.Euler(x, y, z);
        // Compares rotations and not angles, since several angle triples describe one rotation.
        // The absolute value is needed because q and -q are the same rotation; a dot product above
        // 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{e}");
    }

    /// <summary>
    /// Measures the distance between the points, so one tolerance of 0.0001 covers all three
    /// components together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
