/*
 * Plays the shipped level screen from the repository's content folder and checks what a player
 * would see in its menus, notices, map and indicators. Start builds a game with scripted input and
 * loads the preview scene; the tests then advance time, press buttons through their bound handlers
 * and read objects by their scene path. The bus is already parked, so the 4-second park count runs
 * from the first frame and every wait has to be chosen with it in mind. Renaming an object in the
 * content breaks the paths used here.
 */
using Terminus.Game;
using Terminus.Game.Level;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>
/// The level screen as shipped, in its preview scene: the bus stands in the bay from the start, so the
/// level is won 4 seconds in; the buttons are the prefab's own bindings.
/// </summary>
public class HudPreviewSceneTests
{
    /// <summary>The shipped level screen in its preview scene, with scripted input.</summary>
    internal static TestGame Start()
    {
        // The caller owns the returned game and disposes it. The input source, the content source
        // and the game's own content are all set up before the scene is started, since loading it
        // draws on them.
        var game = new TestGame();
        game.Host.InputSource = new ScriptedInput();
        var content = Path.Combine(RepositoryRoot(), "content");
        game.Host.Scenes.AddSource(new ContentLibrary(content, game.Host.Assets, game.Log, new[] { typeof(Component).Assembly, GameAssembly.Assembly }));
        Terminus.Game.Content.GameContent.Register(game.Host.Assets);
        Assert.True(game.Host.Start("hud_preview"));
        return game;
    }

    /// <summary>
    /// Throws with the path in the message, so a renamed object is reported by name and not as a
    /// null reference further on.
    /// </summary>
    private static SceneObject Find(TestGame game, string path) =>
        game.Scene.Find(path, includeInactive: true) ?? throw new InvalidOperationException($"no '{path}'");

    private static string TextOf(TestGame game, string path) => Find(game, path).GetComponent<Text>()!.Value;

    /// <summary>
    /// Invokes the button's handler directly, with no pointer and no test of whether the button can
    /// be seen. A press that should have no effect must therefore be refused by the handler itself.
    /// </summary>
    private static void Click(TestGame game, string path) => Find(game, path).GetComponent<Button>()!.onClick.Invoke(game.Log);

    /// <summary>
    /// The first look is at 2 s, while the park count is still running; the second is at 4.3 s,
    /// just past the 4 seconds that win the level.
    /// </summary>
    [Fact]
    public void A_clean_park_shows_the_finish_menu_with_300_coins_and_three_stars()
    {
        using var game = Start();
        game.Run(2f);
        Assert.True(Find(game, "Hud/Park").ActiveSelf);
        Assert.True(Find(game, "Hud/TimeLimit").ActiveSelf);
        Assert.False(Find(game, "Hud/FinishMenu").ActiveSelf);

        game.Run(2.3f);
        Assert.True(Find(game, "Hud/FinishMenu").ActiveSelf);
        Assert.Equal(" 300", TextOf(game, "Hud/FinishMenu/Panel/Score"));
        // The star objects are alternatives, not a row that fills up: three stars means Star3 on
        // with Star2 and Star1 off.
        Assert.True(Find(game, "Hud/FinishMenu/Panel/Star3").ActiveSelf);
        Assert.False(Find(game, "Hud/FinishMenu/Panel/Star2").ActiveSelf);
        Assert.False(Find(game, "Hud/FinishMenu/Panel/Star1").ActiveSelf);
        Assert.False(Find(game, "Hud/Park").ActiveSelf);
        Assert.False(Find(game, "Hud/Controls").ActiveSelf);
        // A 2-minute limit, won some seconds in; the count-down shows the same time left.
        Assert.Matches(@"^01:5\d$", TextOf(game, "Hud/FinishMenu/Panel/Current"));
        // The time left must have stopped at the finish, or the count-down would drift away from
        // the menu's figure.
        Assert.Equal(TextOf(game, "Hud/FinishMenu/Panel/Current"), TextOf(game, "Hud/TimeLimit/Value"));
        // The run time belongs to levels without a limit, so it stays hidden here.
        Assert.False(Find(game, "Hud/FinishMenu/Panel/Run").ActiveSelf);
        // The reward must reach the profile as well as the screen. The 0 in Star0 is the level's
        // index.
        Assert.Equal(300, game.Host.Profile.GetInt("Coins"));
        Assert.Equal(3, game.Host.Profile.GetInt("Star0"));

        // The guide opens over the menu and closes again.
        Click(game, "Hud/FinishMenu/Panel/Guide");
        Assert.True(Find(game, "Hud/Guide").ActiveSelf);
        Click(game, "Hud/Guide/Panel/Close");
        Assert.False(Find(game, "Hud/Guide").ActiveSelf);
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    [Fact]
    public void A_counted_hit_shows_the_hit_notice_under_the_hits_panel_and_flashes_the_panel()
    {
        using var game = Start();
        game.Step(2); // the follow camera reloads a freshly entered level once
        var manager = game.Scene.FindObjectOfType<ParkingManager>()!;
        var panel = Find(game, "Hud/Status").GetComponent<Image>()!;
        // The panel's own colour is read before the hit, as the flash has to return to exactly
        // this value.
        var own = panel.color;
        // Counting a hit and checking whether it loses the level are two calls; making them
        // directly avoids having to stage a collision.
        manager.CountCollision();
        manager.CheckCollisionLoss();
        game.Step();
        Assert.True(Find(game, "Hud/HitWarning/Notice").ActiveInHierarchy);
        Assert.Equal("Hit 1 of 4", TextOf(game, "Hud/HitWarning/Notice/Text"));
        Assert.NotEqual(own, panel.color);
        // One second is enough for the flash to fade but not for the notice to go, so the two are
        // seen to run on separate times.
        game.Run(1f);
        Assert.Equal(own, panel.color);
        Assert.True(Find(game, "Hud/HitWarning/Notice").ActiveInHierarchy, "up for a few seconds");
        // Under the hits panel, at the left edge of the screen like it.
        var notice = Find(game, "Hud/HitWarning/Notice").GetComponent<RectTransform>()!.GetScreenRect();
        // Precision 0 compares the left edges rounded to whole numbers, so a fraction of a unit
        // does not matter.
        Assert.Equal(Find(game, "Hud/Status").GetComponent<RectTransform>()!.GetScreenRect().x, notice.x, 0);
        game.Run(3f);
        Assert.False(Find(game, "Hud/HitWarning/Notice").ActiveInHierarchy);
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    [Fact]
    public void Without_a_time_limit_the_finish_menu_shows_the_run_time_instead_of_the_time_left()
    {
        using var game = Start();
        game.Step(2); // the follow camera reloads a freshly entered level once
        // Switched off after the level has started, so the finish menu has to go by the value at
        // the finish.
        game.Scene.FindObjectOfType<ParkingManager>()!.timeLimit = false;
        // Ends a little after the 4-second win, which is why the run time reads 00:04 below.
        game.Run(4.3f);
        Assert.True(Find(game, "Hud/FinishMenu").ActiveSelf);
        Assert.True(Find(game, "Hud/FinishMenu/Panel/Run").ActiveSelf);
        Assert.False(Find(game, "Hud/FinishMenu/Panel/Current").ActiveSelf);
        Assert.False(Find(game, "Hud/FinishMenu/Panel/Best").ActiveSelf);
        Assert.Equal("00:04", TextOf(game, "Hud/FinishMenu/Panel/Run"));
    }

    [Theory]
    [InlineData(true, "The time ran out. Try again?")]
    [InlineData(false, "Four hits and the level is over. Try again?")]
    public void The_failed_menu_says_why_the_level_was_lost(bool timeRanOut, string reason)
    {
        using var game = Start();
        game.Run(1f);
        var manager = game.Scene.FindObjectOfType<ParkingManager>()!;
        manager.CountCollision(); // a hit before the end does not make a time-out a hit loss
        manager.CheckCollisionLoss();
        // The time-out case stops at one hit. The other adds three to the hit above, 1 + 3 = 4,
        // which is the number that ends the level.
        if (timeRanOut) manager.TimeFailed();
        else
            for (int i = 0; i < 3; i++)
            {
                manager.CountCollision();
                manager.CheckCollisionLoss();
            }
        game.Step(2);
        Assert.True(Find(game, "Hud/FailedMenu").ActiveSelf);
        Assert.Equal(reason, TextOf(game, "Hud/FailedMenu/Panel/Reason"));
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    /// <summary>
    /// The hint has to be absent after 2 s of throttle and present by 2.8 s, so its delay lies
    /// between the two. The unblocked case holds the throttle just as long and must never be
    /// showing it at either look.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Holding_the_throttle_against_something_that_does_not_give_shows_the_way_out(bool blocked)
    {
        using var game = Start();
        game.Step(2);
        var input = Find(game, "Hud/Controls").GetComponent<Terminus.Game.Driving.InputSystem>()!;
        if (blocked)
        {
            // Beside the bay: standing in it, the park count-down is the one message that shows.
            var bus = Find(game, "Bus");
            // A kinematic body is not moved by forces, so the bus stands still under full throttle
            // as if against a wall.
            bus.GetComponent<Terminus.Platform.Physics.Rigidbody>()!.isKinematic = true;
            bus.Transform.Position += new System.Numerics.Vector3(10f, 0f, 0f);
        }
        input.Throttle();
        game.Run(2f);
        Assert.False(Find(game, "Hud/StuckHint").ActiveSelf);
        game.Run(0.8f);
        Assert.Equal(blocked, Find(game, "Hud/StuckHint").ActiveSelf);
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    [Fact]
    public void Pause_freezes_the_run_timer_and_the_time_limit_and_resume_runs_them_again()
    {
        using var game = Start();
        Click(game, "Hud/PauseButton");
        Assert.False(Find(game, "Hud/PauseMenu").ActiveSelf); // behind the opening cover pausing does nothing
        Assert.True(Find(game, "Hud/StartFade").ActiveSelf);

        // The opening cover is gone by 3.1 s, which still leaves under a second of the park count:
        // late enough to pause, too early to win.
        game.Run(3.1f);
        Assert.False(Find(game, "Hud/StartFade").ActiveSelf);
        Click(game, "Hud/PauseButton");
        Assert.True(Find(game, "Hud/PauseMenu").ActiveSelf);
        // One step after the pause lets the labels settle before their texts are taken for
        // comparison.
        game.Step();
        string timer = TextOf(game, "Hud/Status/Time"), limit = TextOf(game, "Hud/TimeLimit/Value");
        // Five seconds would be more than enough to finish the park count if it ran on during the
        // pause.
        game.Run(5f);
        Assert.Equal(timer, TextOf(game, "Hud/Status/Time"));
        Assert.Equal(limit, TextOf(game, "Hud/TimeLimit/Value"));
        Assert.False(Find(game, "Hud/FinishMenu").ActiveSelf); // the bay's 4 seconds do not pass either

        Click(game, "Hud/PauseMenu/Panel/Resume");
        Assert.False(Find(game, "Hud/PauseMenu").ActiveSelf);
        // Short on purpose: 3.1 s before the pause and 0.5 s after it make about 3.6 s, under the
        // 4 that would open the finish menu and hide the controls.
        game.Run(0.5f);
        Assert.NotEqual(timer, TextOf(game, "Hud/Status/Time"));
        Assert.True(Find(game, "Hud/Controls").ActiveSelf);
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    /// <summary>
    /// Follows the map from closed to open and back, as the camera must not go on drawing once the
    /// map is shut.
    /// </summary>
    [Fact]
    public void The_map_camera_draws_into_the_map_picture_only_while_the_map_is_open()
    {
        using var game = Start();
        game.Step(2);
        var cam = Find(game, "Hud/MapCamera").GetComponent<Camera>()!;
        Assert.False(cam.Enabled);

        Click(game, "Hud/MapButton");
        game.Step();
        Assert.True(Find(game, "Hud/MapView").ActiveSelf);
        Assert.True(cam.Enabled);
        Assert.True(cam.orthographic);
        Assert.NotNull(cam.targetTexture);
        // Same compares references: the camera, the map screen and the picture on the HUD must
        // share one texture, or the map would show something the camera does not draw.
        Assert.Same(cam.targetTexture, Find(game, "Hud/MapView").GetComponent<MapScreen>()!.Picture);
        Assert.Same(cam.targetTexture, Find(game, "Hud/MapView/Panel/Picture/View").GetComponent<RawImage>()!.texture);

        // The map opens centred on the bus, which faces north: its marker sits in the picture's middle, pointing up.
        var you = Find(game, "Hud/MapView/Panel/Picture/View/You");
        Assert.True(you.ActiveSelf);
        var at = you.GetComponent<RectTransform>()!.anchoredPosition;
        Assert.True(at.Length() < 2f, $"marker at {at}");
        // DeltaAngle gives the signed shortest turn, so a marker at 359 degrees counts as -1 and
        // passes.
        Assert.InRange(Terminus.Platform.Core.Mathx.DeltaAngle(0f, you.Transform.LocalEulerAngles.Z), -2f, 2f);

        float size = cam.orthographicSize;
        Click(game, "Hud/MapView/Panel/ZoomIn");
        Assert.True(cam.orthographicSize < size);
        // Taken after the zoom, because a pan moves the camera by 0.3 of the current orthographic
        // size; zoomed in, the step is smaller.
        var before = cam.Transform.Position;
        Click(game, "Hud/MapView/Panel/PanRight");
        Assert.Equal(before + new System.Numerics.Vector3(cam.orthographicSize * 0.3f, 0f, 0f), cam.Transform.Position);

        Click(game, "Hud/MapView/Panel/Close");
        game.Step();
        Assert.False(Find(game, "Hud/MapView").ActiveSelf);
        Assert.False(cam.Enabled);
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    [Fact]
    public void The_bus_blinks_its_left_indicator_towards_a_checkpoint_ahead_on_the_left()
    {
        using var game = Start();
        game.Step(2); // the follow camera reloads a freshly entered level once
        var left = Find(game, "Bus/Lamps/IndicatorLeft").GetComponent<Light>()!;
        var right = Find(game, "Bus/Lamps/IndicatorRight").GetComponent<Light>()!;
        // Collects the distinct intensities seen over 120 steps. Matching exactly 0 and 1 proves
        // that the lamp went both on and off, with no value between, while the right one stayed
        // dark.
        var seen = new HashSet<float>();
        for (int i = 0; i < 120; i++)
        {
            game.Step();
            seen.Add(left.intensity);
            Assert.Equal(0f, right.intensity);
        }
        Assert.True(seen.SetEquals(new[] { 0f, 1f }));
    }

    [Fact]
    public void The_stop_info_panel_hides_itself_a_few_seconds_after_a_stop_shows_it()
    {
        using var game = Start();
        game.Step();
        var info = Find(game, "Hud/StopInfo");
        info.SetActive(true);
        // Still up at 3.5 s and gone at 4.5 s, which leaves the panel's own time free to lie
        // anywhere between.
        game.Run(3.5f);
        Assert.True(info.ActiveSelf);
        game.Run(1f);
        Assert.False(info.ActiveSelf);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file; Parent is
        // null at the root of the drive, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Terminus.sln"))) return dir.FullName;
        throw new InvalidOperationException($"no Terminus.sln above {AppContext.BaseDirectory}");
    }
}
