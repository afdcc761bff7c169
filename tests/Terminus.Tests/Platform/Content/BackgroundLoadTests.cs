/*
 * Checks that loading a scene splits into a Prepare step, which may run on another thread, and a
 * Build step that creates the objects in a live scene. Each test writes the depot scene and its
 * stop prefab into a ContentFixture, loads them directly or through the scene manager, then checks
 * that "@" references point at the newly built objects.
 */
using static Terminus.Tests.Platform.Content.ContentFixture;

namespace Terminus.Tests.Platform.Content;

public class BackgroundLoadTests
{
    /// <summary>
    /// Watcher is listed before Bay, so its reference points forward to an object that comes later
    /// and is itself a prefab instance.
    /// </summary>
    private const string Depot = """
        format: 1
        name: depot
        objects:
          - name: Watcher
            components:
              - CreateWatcher: { other: "@Bay/Stop" }
          - name: Bay
            children:
              - prefab: stop
                name: Stop
        """;

    private const string StopPrefab = """
        format: 1
        components:
          - StopBrain: { self: "@." }
        """;

    [Fact]
    public async Task Prepare_runs_off_the_main_thread_and_build_makes_the_scene_on_it()
    {
        using var content = new ContentFixture();
        content.Prefab("stop", StopPrefab).Scene("depot", Depot);
        var prepared = await Task.Run(() => content.Library.Prepare("depot"));

        // Read after the await, because the test may resume on a different thread from the one it
        // began on; Build then runs on this one.
        int buildThread = Environment.CurrentManagedThreadId;
        content.Game.Start("depot", scene => prepared.Build(scene));
        var watcher = content.Find("Watcher").GetComponent<CreateWatcher>()!;
        Assert.True(watcher.sawOther);
        Assert.Equal(buildThread, watcher.createdOnThread);
        var stop = content.Find("Bay/Stop");
        Assert.Same(stop, stop.GetComponent<StopBrain>()!.self);
        Assert.Same(content.Game.Scene, stop.Scene);
    }

    [Fact]
    public void A_background_load_through_the_scene_manager_swaps_in_the_bound_scene()
    {
        using var content = new ContentFixture();
        content.Prefab("stop", StopPrefab).Scene("depot", Depot).Scene("menu", "format: 1\nname: menu\n");
        // Gives the background load an active scene to replace.
        content.Load("menu");
        var op = content.Game.Host.Scenes.LoadSceneAsync("depot");
        // The preparation runs at the start of the next frame; the swap at that frame's end.
        content.Game.Step();

        Assert.True(op.IsDone, string.Join("\n", content.Game.Log.Lines));
        Assert.Equal("depot", content.Game.Scene.Name);
        Assert.True(content.Find("Watcher").GetComponent<CreateWatcher>()!.sawOther);
    }

    [Fact]
    public void A_prepared_scene_built_twice_makes_two_independent_trees()
    {
        using var content = new ContentFixture();
        content.Prefab("stop", StopPrefab).Scene("depot", Depot);
        var prepared = content.Library.Prepare("depot");
        content.Game.Start("first", scene => prepared.Build(scene));
        var first = content.Find("Bay/Stop");
        content.Game.Start("second", scene => prepared.Build(scene));
        var second = content.Find("Bay/Stop");

        Assert.NotSame(first, second);
        // The reference must lead to the second tree's own object, so a build may not hand back
        // objects from an earlier one.
        Assert.Same(second, second.GetComponent<StopBrain>()!.self);
        Assert.True(second.GetComponent<StopBrain>()!.IsActiveAndEnabled);
    }
}
