using System.Globalization;
using System.Numerics;
using System.Text;
using Terminus.Game.City;
using Terminus.Game.Content.City;
using Terminus.Game.Driving;
using Terminus.Game.Level;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;
using Terminus.Tests.Game.Garage;

namespace Terminus.Tests.Game.City;

/// <summary>
/// Entering a level loads the city scene and reloads it once: the second load copies the city the first
/// one generated (the same objects, meshes and colliders) and starts the level afresh.
/// </summary>
public class CityReloadTests
{
    [Fact]
    public void The_reload_of_a_level_gives_the_same_city_copied_not_generated_and_a_fresh_level()
    {
        using var content = new ShippedContent();
        var game = content.Game;
        game.Host.Profile.SetInt("TruckLevelID", 2);
        Assert.True(game.Host.Start("city"));
        var first = content.Find<CityGenerator>();
        Assert.False(first.Reused);
        string built = Describe(first.SceneObject);
        var meshes = Meshes(first.SceneObject);

        // The first load's level and city are played with before the reload: none of it may carry over.
        var car = first.GetComponentsInChildren<ParkedCarModel>()[0].Transform;
        var carAt = car.Position;
        car.Position += new Vector3(5f, 0f, 0f);
        var road = first.SceneObject.GetComponentsInChildren<MeshRenderer>()[0];
        road.Enabled = false;
        var manager = content.Find<ParkingManager>();
        manager.CollisionCount = 3;

        // The reload comes at the end of the first frame; the new city is compared before its own first
        // frame, where the first one was (the traffic lights join the junctions then).
        Assert.True(game.StepUntil(() => game.Host.Scenes.History.Count(r => r.Name == "city") == 2, 30));
        var second = content.Find<CityGenerator>();
        Assert.NotSame(first, second);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.True(second.Reused);
        Assert.Equal((first.ObjectCount, first.ColliderCount, first.Triangles), (second.ObjectCount, second.ColliderCount, second.Triangles));
        Assert.Equal(built, Describe(second.SceneObject));
        Assert.Equal(meshes, Meshes(second.SceneObject));

        Assert.True(game.StepUntil(() => game.Host.Profile.GetInt("Loaded") == SmoothFollow.SettledMarker, 30));
        Assert.Equal(2, game.Host.Scenes.History.Count(r => r.Name == "city"));

        var secondCar = second.GetComponentsInChildren<ParkedCarModel>()[0];
        Assert.Equal(carAt, secondCar.Transform.Position);
        Assert.NotNull(secondCar.Transform.Find(ParkedCarModel.PartName));
        Assert.True(second.SceneObject.GetComponentsInChildren<MeshRenderer>()[0].Enabled);
        Assert.Equal(0, content.Find<ParkingManager>().CollisionCount);
        Assert.True(second.GetComponent<TreeCrowns>()!.Count > 100);

        // The copied city stands in the new scene's physics: a ray down onto a road hits its collider.
        var lane = second.Layout.RoadX(1);
        Assert.True(game.Scene.Physics.Raycast(new Vector3(lane, 5f, second.Layout.RoadZ(0) + 40f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(0f, hit.point.Y, 1);
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    [Theory]
    [InlineData("Garage")]
    [InlineData("garaj")]
    public void The_garage_reads_the_level_scene_ahead_and_a_level_card_enters_with_it(string garage)
    {
        using var content = new ShippedContent();
        content.Start(garage);
        Assert.True(content.Game.Host.Scenes.IsPreloaded(LevelSelectScene));

        content.Object("GarageHall/Canvas/LevelPanel").SetActive(true);
        content.Game.Step();
        content.Find<Terminus.Game.Garage.LevelSelect>().SelectLevel(0);
        content.Game.Step();
        Assert.Equal(LevelSelectScene, content.Game.Host.Scenes.ActiveName);
        Assert.False(content.Game.Host.Scenes.IsPreloaded(LevelSelectScene));
        Assert.Equal(0, content.Game.Host.ExceptionCount);
    }

    private const string LevelSelectScene = Terminus.Game.Garage.LevelSelect.LevelScene;

    [Theory]
    [InlineData("seed")]
    [InlineData("map")]
    [InlineData("avenuesNorthSouth")]
    [InlineData("towerFloors")]
    [InlineData("lightsOn")]
    public void Any_field_changed_means_another_city(string field)
    {
        var a = new CityGenerator();
        var b = new CityGenerator();
        Assert.Equal(a.Fingerprint(), b.Fingerprint());
        switch (field)
        {
            case "seed": b.seed = 2; break;
            case "map": b.map[3] = "UPOTDOSW"; break;
            case "avenuesNorthSouth": b.avenuesNorthSouth = [7]; break;
            case "towerFloors": b.towerFloors = new Vector2(14, 31); break;
            case "lightsOn": b.lightsOn = true; break;
        }
        Assert.NotEqual(a.Fingerprint(), b.Fingerprint());
    }

    // Every object of the city with its place, activity and components, and the colliders' boxes.
    private static string Describe(SceneObject city)
    {
        var text = new StringBuilder();
        void Walk(SceneObject o, string path)
        {
            var t = o.Transform;
            text.Append(CultureInfo.InvariantCulture, $"{path} {o.ActiveSelf} {o.Tag} {t.LocalPosition} {t.LocalRotation} {t.LocalScale}:");
            foreach (var c in o.GetComponents<Component>())
            {
                text.Append(' ').Append(c.GetType().Name);
                if (c is BoxCollider box) text.Append(CultureInfo.InvariantCulture, $"({box.center} {box.size} {box.isTrigger})");
                if (c is MeshCollider mesh) text.Append(CultureInfo.InvariantCulture, $"({mesh.vertices?.Length})");
                if (c is MeshRenderer r) text.Append(CultureInfo.InvariantCulture, $"({r.castShadows} {r.isStatic} {r.detail} {string.Join(",", r.sharedMaterials.Select(m => m?.Name))})");
            }
            text.Append('\n');
            foreach (var child in t.Children) Walk(child.SceneObject, path + "/" + child.SceneObject.Name);
        }
        Walk(city, city.Name);
        return text.ToString();
    }

    private static Mesh?[] Meshes(SceneObject city) =>
        city.GetComponentsInChildren<MeshFilter>(includeInactive: true).Select(f => f.mesh).ToArray();
}
