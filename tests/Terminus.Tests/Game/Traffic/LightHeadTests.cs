/*
 * Checks single vehicle and pedestrian heads by calling their Change methods and reading the
 * result back from event handlers, lamp materials or LightRig.Shows. Most tests get a running
 * game, one head of either kind and the lens asset both were built from out of Heads; two build
 * their own scene because they need a controller or an incomplete head. A junction controller
 * takes part in just one test, so elsewhere the test's own calls are what switches the lamps.
 */
using Terminus.Game.Traffic;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Traffic;

/// <summary>Vehicle and pedestrian heads: lamps lit and dark on the renderer's own lens, and the events subscribers rely on.</summary>
public class LightHeadTests
{
    /// <summary>
    /// Hands the running game over undisposed, so the caller has to dispose it. The heads are
    /// assigned inside the Start callback, which must have run before they are returned.
    /// </summary>
    private static (TestGame Game, ViewCarSemaphore Car, ViewPeopleSemaphore People, Material Lens) Heads()
    {
        var game = new TestGame();
        var lens = new Material { Name = "lens" };
        ViewCarSemaphore car = null!;
        ViewPeopleSemaphore people = null!;
        game.Start("city", scene =>
        {
            car = LightRig.Car(scene, "Car head", lens);
            people = LightRig.People(scene, "People head", lens);
        });
        return (game, car, people, lens);
    }

    [Fact]
    public void Events_fire_on_every_call_with_the_value_passed_whether_or_not_the_lamp_changed()
    {
        var (game, car, people, _) = Heads();
        using var _g = game;
        var seen = new List<string>();
        car.OnCarGreenChanged += v => seen.Add($"car1 {v}");
        car.OnCarGreenChanged += v => seen.Add($"car2 {v}");
        car.OnArrowChanged += v => seen.Add($"arrow {v}");
        people.OnPeopleGreenChanged += v => seen.Add($"people {v}");

        // Two handlers on the green event show that one call reaches both, in the order they
        // subscribed. The emission calls and the yellow and red ones below add no entry to the
        // list.
        car.ChangeGreen(false);          // dark already
        car.ChangeArrow(true);
        car.ChangeArrow(true);           // lit already
        people.ChangeGreen(false);
        car.ChangeGreenEmission(true);   // blinks never tell
        car.ChangeArrowEmission(false);
        people.ChangeGreenEmission(true);
        car.ChangeYellow(true);
        car.ChangeRed(true);

        Assert.Equal(new[] { "car1 False", "car2 False", "arrow True", "arrow True", "people False" }, seen);
    }

    [Fact]
    public void Each_head_switches_its_own_copy_of_the_lens_and_leaves_the_shared_asset_alone()
    {
        var (game, car, people, lens) = Heads();
        using var _g = game;

        car.ChangeGreen(true);
        car.ChangeArrow(true);
        Assert.Equal("GA", LightRig.Shows(car));
        Assert.Equal("-", LightRig.Shows(people));
        // Lighting works by enabling a keyword on a material, so a head that switched the asset
        // itself would light the other head's lamps as well.
        Assert.False(lens.IsKeywordEnabled(Material.EmissionKeyword));
        // Every lamp of a head has its own copy too.
        var copies = new[] { car.greenMat, car.redMat, car.yellowMat, car.arrowMat, people.greenMat, people.redMat };
        Assert.Equal(copies.Length, copies.Distinct().Count());
        Assert.All(copies, m => Assert.NotSame(lens, m));
        // Slot 1 is where LightRig.Lamp puts the lens; the copy must have replaced it there, or
        // the renderer would not show the switching.
        Assert.Same(car.mshG!.sharedMaterials[1], car.greenMat);
    }

    [Fact]
    public void Lighting_again_reassigns_the_lit_map_and_going_dark_leaves_it()
    {
        var (game, car, _, _) = Heads();
        using var _g = game;
        // A marker texture that differs from the lit map, so the asserts can tell which calls
        // write the map: dark keeps the marker, lighting again brings LitMap back.
        var other = new Texture2D(1, 1);

        car.ChangeYellow(true);
        car.yellowMat!.SetTexture(Material.EmissionMapProperty, other);
        car.ChangeYellow(false);
        Assert.Same(other, car.yellowMat.GetTexture(Material.EmissionMapProperty));
        car.ChangeYellow(true);
        Assert.Same(LightRig.LitMap, car.yellowMat.GetTexture(Material.EmissionMapProperty));
        Assert.True(car.yellowMat.IsKeywordEnabled(Material.EmissionKeyword));
    }

    [Fact]
    public void A_red_lit_before_the_heads_creation_step_fetches_its_lamp_itself()
    {
        using var game = new TestGame();
        var lens = new Material();
        ViewCarSemaphore head = null!;
        game.Start("city", scene =>
        {
            // The controller comes first, so its creation step runs before the head's.
            var controller = scene.CreateObject("Junction").AddComponent(new OneWaySemaphoreSystem());
            head = LightRig.Car(scene, "Head", lens);
            controller.firstWayCarLights = [head];
        });
        // The test steps no frame before this check, so the red must come from the start of the
        // scene.
        Assert.Equal("R", LightRig.Shows(head));
        Assert.Same(head.mshR!.sharedMaterials[1], head.redMat);
    }

    [Fact]
    public void A_plain_head_raises_nothing_and_a_head_without_a_lens_says_so_and_stays_usable()
    {
        using var game = new TestGame();
        TLGraphicsControl plain = null!;
        game.Start("city", scene =>
        {
            var obj = scene.CreateObject("Plain");
            plain = obj.AddComponent(new TLGraphicsControl { mshG = LightRig.Lamp(obj, "G", new Material()) });
            // A renderer with a single material has no slot 1, which is where a head looks for its
            // lens.
            var bare = obj.CreateChild("R").AddComponent<MeshRenderer>();
            bare.sharedMaterials = [new Material()];
            plain.mshR = bare;
        });
        Assert.True(game.Log.Contains("the red lamp's renderer needs a lens as its second material"));
        plain.ChangeGreen(true);
        plain.ChangeRed(true);
        plain.ChangeRed(false);
        Assert.Equal("G", LightRig.Shows(plain));
        // The red calls above must not log the problem again; one message for the head is enough.
        Assert.Single(game.Log.Lines, l => l.Message.Contains("red lamp"));
    }
}
