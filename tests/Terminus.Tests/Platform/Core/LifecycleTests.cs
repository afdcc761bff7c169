/*
 * Verifies when the host calls a component's lifecycle moments. Recorder components write labelled
 * entries into a shared list as the moments occur, and a test steps TestGame by hand, then
 * compares the list with the order expected. Where a test clears the list between steps, only the
 * entries that follow are compared. Two private components supply special cases: Spawner adds an
 * object in mid-frame, and Thrower fails in OnFrame.
 */
using Terminus.Platform.Core;
using Terminus.Tests.Support;

namespace Terminus.Tests.Platform.Core;

public class LifecycleTests
{
    [Fact]
    public void Moments_run_in_frame_order_and_first_frame_only_once()
    {
        using var game = new TestGame();
        var journal = new List<string>();
        game.Start("s", scene =>
        {
            scene.CreateObject("a").AddComponent(new Recorder { Journal = journal, Label = "a", NotePhysics = true });
            scene.CreateObject("b").AddComponent(new Recorder { Journal = journal, Label = "b", NotePhysics = true });
        });
        // Both are created (with every reference of the scene bound) before either is enabled's first frame.
        Assert.Equal(new[] { "a.Create", "a.Enabled", "b.Create", "b.Enabled" }, journal);
        journal.Clear();

        game.Step(1, 0.02f);
        // The order goes by moment first, then by creation: b's physics step comes before a's
        // frame. The 0.02 second frame holds one physics step here.
        Assert.Equal(new[] { "a.FirstFrame", "b.FirstFrame", "a.PhysicsStep", "b.PhysicsStep", "a.Frame", "b.Frame", "a.LateFrame", "b.LateFrame" }, journal);
        journal.Clear();

        game.Step(1, 0.02f);
        Assert.Equal(new[] { "a.PhysicsStep", "b.PhysicsStep", "a.Frame", "b.Frame", "a.LateFrame", "b.LateFrame" }, journal);
    }

    [Fact]
    public void A_component_added_during_a_frame_gets_its_first_frame_in_the_next()
    {
        using var game = new TestGame();
        var journal = new List<string>();
        var scene = game.StartEmpty();
        var spawner = scene.CreateObject("spawner").AddComponent(new Spawner { Journal = journal });
        game.Step();
        // Create and Enabled come within the frame that made the object, but its Frame and
        // LateFrame do not, although LateFrame was still ahead.
        Assert.Equal(new[] { "late.Create", "late.Enabled" }, journal);
        journal.Clear();
        game.Step();
        Assert.Equal(new[] { "late.FirstFrame", "late.Frame", "late.LateFrame" }, journal);
    }

    private sealed class Spawner : Component
    {
        public List<string> Journal = new();
        private bool done;

        protected override void OnFrame()
        {
            // Without this guard a second late object would appear in the next frame and add its
            // entries to the journal.
            if (done) return;
            done = true;
            Scene.CreateObject("late").AddComponent(new Recorder { Journal = Journal, Label = "late" });
        }
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_reactivating_does_not_rerun_first_frame()
    {
        using var game = new TestGame();
        var journal = new List<string>();
        SceneObject parent = null!;
        game.Start("s", scene =>
        {
            parent = scene.CreateObject("parent");
            var child = parent.CreateChild("child");
            child.AddComponent(new Recorder { Journal = journal, Label = "c" });
        });
        game.Step();
        journal.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "c.Disabled" }, journal);
        game.Step();
        Assert.Equal(new[] { "c.Disabled" }, journal);

        parent.SetActive(true);
        game.Step();
        // Enabled comes again but Create and FirstFrame do not, as the child had them before it
        // was switched off.
        Assert.Equal(new[] { "c.Disabled", "c.Enabled", "c.Frame", "c.LateFrame" }, journal);
    }

    [Fact]
    public void Components_of_an_inactive_object_are_created_when_it_is_first_activated()
    {
        using var game = new TestGame();
        var journal = new List<string>();
        SceneObject level = null!;
        game.Start("s", scene =>
        {
            level = scene.CreateObject("level");
            // The object is switched off before the component is added, otherwise Create would run
            // during the scene's setup.
            level.SetActive(false);
            level.AddComponent(new Recorder { Journal = journal, Label = "l" });
        });
        game.Step(3);
        Assert.Empty(journal);
        level.SetActive(true);
        game.Step();
        Assert.Equal(new[] { "l.Create", "l.Enabled", "l.FirstFrame", "l.Frame", "l.LateFrame" }, journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_immediate_does_not()
    {
        using var game = new TestGame();
        var journal = new List<string>();
        var scene = game.StartEmpty();
        var a = scene.CreateObject("a");
        a.AddComponent(new Recorder { Journal = journal, Label = "a" });
        var b = scene.CreateObject("b");
        b.AddComponent(new Recorder { Journal = journal, Label = "b" });
        game.Step();
        journal.Clear();

        scene.Destroy(a);
        Assert.Empty(journal);
        // Destroy only queues the object: until the frame ends it can still be found.
        Assert.NotNull(scene.Find("a"));
        scene.DestroyImmediate(b);
        Assert.Equal(new[] { "b.Disabled", "b.Destroyed" }, journal);
        game.Step();
        // The doomed object still gets its Frame and LateFrame, then Disabled before Destroyed.
        Assert.Equal(new[] { "b.Disabled", "b.Destroyed", "a.Frame", "a.LateFrame", "a.Disabled", "a.Destroyed" }, journal);
        Assert.Null(scene.Find("a"));
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void A_throwing_component_is_logged_with_its_path_and_the_frame_goes_on()
    {
        using var game = new TestGame();
        var journal = new List<string>();
        game.Start("s", scene =>
        {
            // The bad object is made before the good one, so its exception comes first and g.Frame
            // would be missing if one failure ended the frame. Making it a child lets the log
            // check prove that the full path is written.
            scene.CreateObject("root").CreateChild("bad").AddComponent<Thrower>();
            scene.CreateObject("good").AddComponent(new Recorder { Journal = journal, Label = "g" });
        });
        game.Step();
        Assert.Contains("g.Frame", journal);
        Assert.True(game.Log.Contains("root/bad: Thrower.OnFrame"));
        // One step with one throwing component gives a count of exactly 1.
        Assert.Equal(1, game.Host.ExceptionCount);
    }

    private sealed class Thrower : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
