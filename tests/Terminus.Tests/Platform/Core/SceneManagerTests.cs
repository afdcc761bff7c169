/*
 * Checks when the scene manager switches scenes, what it keeps, frees and draws around the switch,
 * and how it deals with scenes that are missing or fail to load. Most tests start a scene in a
 * TestGame, ask for another one directly or through the Loader component, and then step frames,
 * since a request takes effect in a later step. CountingSource stands in for scenes read from
 * outside and counts the reads, while Background.Held delays background work so that the order of
 * events is fixed. DrawnScenes replaces the renderer to record which scene each drawn frame shows.
 */
using Terminus.Platform.Core;
using Terminus.Tests.Support;

namespace Terminus.Tests.Platform.Core;

public class SceneManagerTests
{
    /// <summary>
    /// Asks for a scene from inside a component, as game code does. The tests set its fields first
    /// and then call Go themselves.
    /// </summary>
    private sealed class Loader : Component
    {
        public string Next = "";
        public bool Background;
        public SceneLoadOperation? Operation;
        public bool RanAfterLoad;

        public void Go()
        {
            if (Background) Operation = Scenes.LoadSceneAsync(Next);
            else Scenes.LoadScene(Next);
            // Reached only if the load call returns, which shows that the request does not cut its
            // caller off.
            RanAfterLoad = true;
        }
    }

    [Fact]
    public void Loading_at_once_switches_at_the_end_of_the_frame_and_the_caller_runs_on()
    {
        using var game = new TestGame();
        var journal = new List<string>();
        game.Host.Scenes.Register("garage", s => s.CreateObject("g").AddComponent(new Recorder { Journal = journal, Label = "g" }));
        var scene = game.Start("menu", s => s.CreateObject("m").AddComponent(new Recorder { Journal = journal, Label = "m" }));
        var loader = scene.CreateObject("loader").AddComponent(new Loader { Next = "garage" });
        game.Step();
        // Drops the entries from creating the menu and from its first step, so the journal holds
        // just the frame of the switch.
        journal.Clear();

        loader.Go();
        Assert.True(loader.RanAfterLoad);
        Assert.Equal("menu", game.Host.Scenes.ActiveName);
        game.Step();
        Assert.Equal("garage", game.Host.Scenes.ActiveName);
        // The old scene finishes its whole frame and is torn down before the new one is created.
        // There is no 'g.Frame', as the garage gets its first frame in the next step.
        Assert.Equal(new[] { "m.Frame", "m.LateFrame", "m.Disabled", "m.Destroyed", "g.Create", "g.Enabled" }, journal);
        Assert.Equal(new[] { "menu", "garage" }, game.Host.Scenes.History.Select(h => h.Name));
    }

    private sealed class Cargo : Component
    {
        /// <summary>
        /// One mebibyte, 1 &lt;&lt; 20 = 1,048,576 bytes.
        /// </summary>
        public byte[] Load = new byte[1 << 20];
    }

    // Not inlined: the target it looks at must not stay in the test's own frame.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool Alive(WeakReference<Cargo> weak) => weak.TryGetTarget(out _);

    [Fact]
    public void A_game_host_frees_the_old_scene_before_the_new_one_is_built()
    {
        // The old scene's objects are gone by the time the new scene's build runs, so the two are never held at once.
        using var host = new GameHost(new HostOptions { CollectOnSceneSwitch = true });
        // Starts out empty and gets its target inside the build, so no local variable here keeps
        // the crate alive.
        var old = new WeakReference<Cargo>(null!);
        // Stays null if the second build does not run, and the last assertion fails on null as
        // well as on true.
        bool? oldAliveAtBuild = null;
        host.Scenes.Register("first", s => old.SetTarget(s.CreateObject("crate").AddComponent(new Cargo())));
        host.Scenes.Register("second", s => oldAliveAtBuild = Alive(old));
        Assert.True(host.Start("first"));
        host.Step(1f / 60f);
        // Proves that the crate is alive while its scene runs; without this the final check could
        // pass for the wrong reason.
        Assert.True(Alive(old));

        Assert.True(host.Start("second"));
        Assert.False(oldAliveAtBuild);
    }

    [Fact]
    public void A_background_load_keeps_the_running_scene_until_the_new_one_is_ready()
    {
        using var game = new TestGame();
        var source = new CountingSource("city");
        game.Host.Scenes.AddSource(source);
        var scene = game.Start("menu", _ => { });
        var loader = scene.CreateObject("loader").AddComponent(new Loader { Next = "city", Background = true });
        game.Step();
        // The preparation is held back, as on a machine that schedules the worker late.
        game.Background.Held = true;
        loader.Go();
        game.Step(3);
        Assert.Equal("menu", game.Host.Scenes.ActiveName);
        Assert.False(loader.Operation!.IsDone);
        // A load that waits for its preparation stands at one half, and stepping further frames
        // does not move it.
        Assert.Equal(0.5f, loader.Operation.Progress);
        Assert.Equal(0, source.Prepared);

        game.Background.Held = false;
        // Once the work is released, one step is enough to prepare the scene and switch to it.
        game.Step();
        Assert.Equal("city", game.Host.Scenes.ActiveName);
        Assert.True(loader.Operation.IsDone);
        Assert.Equal(1f, loader.Operation.Progress);
        Assert.Equal(1, source.Prepared);
        Assert.NotNull(game.Scene.Find("built"));
    }

    // The garage reads the level scene ahead: the load that follows builds what was read, and reads
    // nothing itself; the load after that reads again, as each read is built once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_read_ahead_is_built_by_the_next_load_without_reading_it_again(bool background)
    {
        using var game = new TestGame();
        var source = new CountingSource("city");
        game.Host.Scenes.AddSource(source);
        var scene = game.Start("garage", _ => { });
        // The result says whether a source knows the scene, not whether it has been read: right
        // after the call the scene is still not preloaded.
        Assert.True(game.Host.Scenes.Preload("city"));
        Assert.False(game.Host.Scenes.Preload("nowhere"));
        Assert.False(game.Host.Scenes.IsPreloaded("city"));
        game.Step(2);
        Assert.True(game.Host.Scenes.IsPreloaded("city"));
        // Reading ahead has happened once and has not changed the active scene.
        Assert.Equal(("garage", 1), (game.Host.Scenes.ActiveName, source.Prepared));

        var loader = scene.CreateObject("loader").AddComponent(new Loader { Next = "city", Background = background });
        loader.Go();
        game.Step();
        Assert.Equal(("city", 1), (game.Host.Scenes.ActiveName, source.Prepared));
        // Building uses the read-ahead copy up, so the reload of the same scene below has to read
        // again and the count goes to 2.
        Assert.False(game.Host.Scenes.IsPreloaded("city"));
        Assert.NotNull(game.Scene.Find("built"));

        game.Host.Scenes.LoadScene("city");
        game.Step();
        Assert.Equal(2, source.Prepared);
    }

    [Fact]
    public void A_scene_read_ahead_from_a_source_another_one_took_over_since_is_not_used()
    {
        using var game = new TestGame();
        var source = new CountingSource("city");
        game.Host.Scenes.AddSource(source);
        game.Start("garage", _ => { });
        game.Host.Scenes.Preload("city");
        game.Step();
        game.Host.Scenes.Register("city", s => s.CreateObject("stand-in"));

        game.Host.Scenes.LoadScene("city");
        game.Step();
        Assert.NotNull(game.Scene.Find("stand-in"));
        Assert.Null(game.Scene.Find("built"));
    }

    [Fact]
    public void A_read_ahead_that_failed_leaves_the_load_to_read_the_scene_and_say_what_is_wrong()
    {
        using var game = new TestGame();
        // Two failures: the read-ahead takes the first and the load after it the second. The third
        // read succeeds, which shows that a failure is not remembered against the scene.
        var source = new CountingSource("city") { Failures = 2 };
        game.Host.Scenes.AddSource(source);
        game.Start("garage", _ => { });
        game.Host.Scenes.Preload("city");
        game.Step();
        Assert.False(game.Host.Scenes.IsPreloaded("city"));

        game.Host.Scenes.LoadScene("city");
        game.Step();
        // The count of 2 shows that the load read the scene itself instead of repeating the stored
        // failure.
        Assert.Equal(("garage", 2), (game.Host.Scenes.ActiveName, source.Prepared));
        Assert.True(game.Log.Contains("Scene 'city' could not be loaded: broken"));

        game.Host.Scenes.LoadScene("city");
        game.Step();
        Assert.Equal("city", game.Host.Scenes.ActiveName);
    }

    /// <summary>
    /// Notes the scene name at each Render call, so a frame that is not drawn leaves a gap in the
    /// count.
    /// </summary>
    private sealed class DrawnScenes : Terminus.Platform.Rendering.IFrameRenderer
    {
        public readonly List<string> Drawn = new();

        public void Render(Scene scene) => Drawn.Add(scene.Name);

        public void RenderCamera(Terminus.Platform.Rendering.Camera camera) { }
    }

    private sealed class ReloadOnFirstFrame : Component
    {
        protected override void OnFirstFrame()
        {
            // The mark is kept in the profile because a reload builds a new component, whose
            // fields start afresh. Without it the scene would reload without end.
            if (Profile.GetInt("reloaded") == 1) return;
            Profile.SetInt("reloaded", 1);
            Scenes.LoadScene(Scenes.ActiveName);
        }
    }

    // A level scene reloads itself on its first frame: that frame is not drawn (nobody would see it),
    // while a scene that waits for a background load goes on being drawn.
    [Fact]
    public void A_frame_whose_scene_is_replaced_at_its_end_is_not_drawn()
    {
        using var game = new TestGame();
        var drawn = new DrawnScenes();
        game.Host.Renderer = drawn;
        game.Host.Scenes.AddSource(new CountingSource("city"));
        game.Host.Scenes.Register("level", s => s.CreateObject("camera").AddComponent<ReloadOnFirstFrame>());
        var scene = game.Start("garage", _ => { });
        game.Step();
        game.Background.Held = true;
        var loader = scene.CreateObject("loader").AddComponent(new Loader { Next = "city", Background = true });
        loader.Go();
        game.Step(2);
        game.Background.Held = false;
        game.Step();
        // Four steps, four drawn frames: one before the request, two while the load is held back
        // and one after its release.
        Assert.Equal(new[] { "garage", "garage", "garage", "garage" }, drawn.Drawn);

        // Neither the garage's last frame (the load was asked for before it) nor the level's first one is drawn.
        drawn.Drawn.Clear();
        game.Host.Scenes.LoadScene("level");
        // Of the four frames, the one that switches to the level and the level's first one, which
        // asks for the reload, are skipped. The two left over show the reloaded level.
        game.Step(4);
        Assert.Equal(2, game.Host.Scenes.History.Count(r => r.Name == "level"));
        Assert.Equal(new[] { "level", "level" }, drawn.Drawn);
    }

    /// <summary>
    /// Serves as source and as prepared scene at once, so Prepare can return the object itself.
    /// </summary>
    private sealed class CountingSource(string name) : ISceneSource, IPreparedScene
    {
        public int Prepared;
        public int Failures;

        public bool Contains(string sceneName) => sceneName == name;

        public IPreparedScene Prepare(string sceneName)
        {
            // Counts attempts, failed ones included, and atomically, because a background load may
            // call this on another thread. With Failures = 2 the calls 1 and 2 throw and call 3
            // succeeds.
            int n = Interlocked.Increment(ref Prepared);
            if (n <= Failures) throw new InvalidOperationException("broken");
            return this;
        }

        public void Build(Scene scene) => scene.CreateObject("built");
    }

    /// <summary>
    /// A direct load reports an unknown name in the log; a background load must also mark its
    /// operation as failed, or a caller waiting for it could not tell.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unknown_scene_is_logged_and_the_running_scene_stays(bool background)
    {
        using var game = new TestGame();
        var scene = game.Start("Garage", _ => { });
        var loader = scene.CreateObject("loader").AddComponent(new Loader { Next = "garage", Background = background });
        game.Step();
        loader.Go();
        game.Step(2);
        Assert.Equal("Garage", game.Host.Scenes.ActiveName); // names are case-sensitive
        Assert.True(game.Log.Contains("Scene 'garage' does not exist"));
        if (background) Assert.True(loader.Operation!.Failed);
        Assert.NotNull(game.Scene.Find("loader"));
    }
}
