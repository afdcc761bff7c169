/*
 * Checks that the career's level list and the level objects of the city scene stay in step,
 * position by position. The comparison is first tried on small hand-made lists, then through a
 * LevelLoader that starts with a scene one level longer than its list, and last on the shipped
 * content. The list and the scene are joined by index alone, so a level added, removed or moved on
 * one side has to be changed on the other too.
 */
using Terminus.Game.Level;
using Terminus.Platform.Core;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>The career's level list: the city scene's levels agree with it, and a level's start card names the level.</summary>
public class CareerTests
{
    /// <summary>
    /// The name is built from the level's id, so an expected message can show that both came from
    /// the same entry.
    /// </summary>
    private static LevelCatalog Catalog(params string[] levels) =>
        new() { levels = levels.Select(l => new CareerLevel { level = l, name = "Name of " + l }).ToArray() };

    /// <summary>
    /// A null name becomes a null slot, as an unfilled entry in the loader's array would be.
    /// </summary>
    private static SceneObject?[] SceneLevels(params string?[] names) => names.Select(n => n == null ? null : new SceneObject(n)).ToArray();

    [Theory]
    // the scene's level objects in order (null: an empty slot), and what the mismatch names ("": none)
    [InlineData(new[] { "Level 00", "Level 01", "Level 02" }, "")]
    [InlineData(new[] { "Level 00", "Level 02", "Level 01" }, "has 'Level 01' (Name of Level 01) as level 2 (index 1), but the level scene's LevelLoader has 'Level 02' there")]
    [InlineData(new[] { "Level 00", "Level 01" }, "has 'Level 02' (Name of Level 02) as level 3 (index 2), but the level scene's LevelLoader ends after 2 levels")]
    [InlineData(new[] { "Level 00", "Level 01", "Level 02", "Level 03" }, "lists 'Level 03' as level 4 (index 3), but the career list (levels/career) ends after 3 levels")]
    [InlineData(new[] { "Level 00", null, "Level 02" }, "has 'Level 01' (Name of Level 01) as level 2 (index 1), but the level scene's LevelLoader has '(none)' there")]
    public void The_first_place_the_scene_and_the_list_part_ways_is_named(string?[] scene, string mismatch)
    {
        // The list is fixed and the scene varies. With the scene 00, 02, 01 index 0 agrees and
        // index 1 differs, so the message speaks of level 2 (index 1) and does not go on to index
        // 2.
        string? found = Catalog("Level 00", "Level 01", "Level 02").Mismatch(SceneLevels(scene));
        if (mismatch == "") Assert.Null(found);
        else Assert.Contains(mismatch, found);
    }

    [Fact]
    public void A_level_scene_out_of_step_with_the_list_logs_an_error_and_still_plays_the_chosen_level()
    {
        using var game = new TestGame();
        game.Host.Profile.SetInt("TruckLevelID", 1);
        // Kept outside the scene callback so the objects can be checked after the start.
        SceneObject?[] levels = [];
        game.Start("city", scene =>
        {
            var career = scene.CreateObject("Career");
            career.AddComponent(Catalog("Level 00", "Level 01"));
            levels = [scene.CreateObject("Level 00"), scene.CreateObject("Level 01"), scene.CreateObject("Level 02")];
            scene.CreateObject("Levels").AddComponent(new LevelLoader { Levels = levels, career = career });
        });
        // One step lets the loader run before the log and the chosen level are read.
        game.Step();
        Assert.True(game.Log.Contains("lists 'Level 02' as level 3 (index 2), but the career list (levels/career) ends after 2 levels"));
        Assert.True(levels[1]!.ActiveSelf);
    }

    [Fact]
    public void The_shipped_list_names_every_level_of_the_city_in_order_and_the_start_card_shows_it()
    {
        // A zero-based index, so this is the seventh entry of the list.
        const int level = 6;
        using var rig = new LevelsRig(level);
        var catalog = rig.Loader.Catalog;
        Assert.NotNull(catalog);
        Assert.Null(catalog!.Mismatch(rig.Loader.Levels));
        // The mismatch error contains the words "career list", so their absence shows that the
        // loader did not complain.
        Assert.DoesNotContain(rig.Game.Log.Lines, l => l.ToString().Contains("career list"));
        Assert.All(catalog.levels, l => Assert.False(string.IsNullOrWhiteSpace(l.name) || string.IsNullOrWhiteSpace(l.description), $"{l.level} has no name or description"));
        // Distinct drops repeats, so equal counts mean that no two levels share a name.
        Assert.Equal(catalog.Count, catalog.levels.Select(l => l.name).Distinct().Count());

        // Inactive objects are searched too, so the card is found whether or not it is showing.
        var card = rig.Game.Scene.Find("Hud/StartFade", includeInactive: true)!;
        Assert.Equal(catalog.At(level)!.name, card.Transform.Find("Title")!.SceneObject.GetComponent<Text>()!.text);
        Assert.Equal(catalog.At(level)!.description, card.Transform.Find("Hint")!.SceneObject.GetComponent<Text>()!.text);
    }
}
