using System.Numerics;
using Terminus.Game.Driving;
using Terminus.Game.Garage;
using Terminus.Platform.Input;
using Terminus.Platform.UI;

namespace Terminus.Tests.Game.Garage;

/// <summary>On foot in the shipped garage hall: out by the walk round button, round the hall, and back to the garage view as it was.</summary>
public class GarageWalkTests
{
    private static (ShippedContent content, GarageWalk walk) Garage(int device)
    {
        var content = new ShippedContent();
        content.Game.Host.Profile.SetInt(DriveSettings.DeviceKey, device);
        content.Start("Garage");
        content.Game.Step(30);
        return (content, content.Find<GarageWalk>());
    }

    [Theory]
    [InlineData(DriveSettings.KeyboardAndGamepad, false)]
    [InlineData(0, true)]
    public void Walking_out_and_back_leaves_the_garage_view_as_it_was(int device, bool sticks)
    {
        var (content, walk) = Garage(device);
        using var _ = content;
        var game = content.Game;
        var orbit = content.Object("GarageHall/Camera-4-Orbit");
        WholeLoopTests.Click(content.Scene, "OpenUpgrade");
        game.Step();
        var upgrades = content.Object("GarageHall/Canvas/Upgrades");
        Assert.True(upgrades.ActiveSelf);
        var view = (orbit.Transform.Position, orbit.Transform.Rotation);

        WholeLoopTests.Click(content.Scene, "GarageWalk.Toggle");
        game.Step();
        Assert.True(walk.Walking);
        Assert.False(orbit.ActiveInHierarchy);
        Assert.True(walk.walker!.ActiveInHierarchy);
        Assert.Equal(sticks, content.Object("GarageHall/WalkUi/Sticks").ActiveInHierarchy);
        Assert.Equal(!sticks, content.Object("GarageHall/WalkUi/KeysHint").ActiveInHierarchy);
        // The mouse looks only where no sticks do; then the cursor is held in the window.
        Assert.Equal(!sticks, game.Host.Input.CursorLocked);
        // The garage's own buttons are out of reach on foot.
        Assert.All(content.Scene.FindObjectsOfType<Button>().Where(b => b.SceneObject.Path.StartsWith("GarageHall/Canvas/", StringComparison.Ordinal)),
            b => Assert.False(b.IsInteractable(), b.SceneObject.Path));

        var start = walk.walker.Transform.Position;
        content.Keys.Hold(Key.W);
        game.Step(90);
        content.Keys.ReleaseAll();
        game.Step(10);
        var walked = walk.walker.Transform.Position - start;
        Assert.True(new Vector2(walked.X, walked.Z).Length() > 3f, $"walked only {walked}");
        Assert.Equal(1f, game.Host.Time.TimeScale);

        content.Keys.Tap(Key.Escape);
        game.Step(2);
        Assert.False(walk.Walking);
        Assert.False(walk.walker.ActiveInHierarchy);
        Assert.False(content.Object("GarageHall/WalkUi").ActiveInHierarchy);
        // Escape went to the walk, not to the garage's exit menu.
        Assert.False(content.Object("GarageHall/Canvas/ExitMenu").ActiveSelf);
        Assert.False(game.Host.Input.CursorLocked);
        Assert.True(orbit.ActiveInHierarchy);
        Assert.Equal(view, (orbit.Transform.Position, orbit.Transform.Rotation));
        Assert.True(upgrades.ActiveSelf);
        WholeLoopTests.Click(content.Scene, "OpenUpgrade");

        // Out again: a fresh start at the spot; the button brings the player back as Escape does.
        WholeLoopTests.Click(content.Scene, "GarageWalk.Toggle");
        game.Step();
        Assert.True(Vector3.Distance(content.Object("GarageHall/Walk/Spot").Transform.Position, walk.walker.Transform.Position) < 0.2f);
        WholeLoopTests.Click(content.Scene, "GarageWalk.Toggle");
        game.Step();
        Assert.False(walk.Walking);
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    [Theory]
    [InlineData(0f)]      // at the bus on its turntable
    [InlineData(146f)]    // back out through the open front, where the camera stands
    [InlineData(56f)]     // into the right-hand wall
    [InlineData(-124f)]   // across the hall into the left-hand wall
    public void The_walker_goes_through_neither_the_bus_nor_the_walls(float turn)
    {
        var (content, walk) = Garage(DriveSettings.KeyboardAndGamepad);
        using var _ = content;
        var game = content.Game;
        WholeLoopTests.Click(content.Scene, "GarageWalk.Toggle");
        game.Step();
        // "Mouse X" is a tenth of the pixels moved, one degree of turn each.
        content.Keys.NudgeMouse(new Vector2(turn * 10f, 0f));
        content.Keys.Hold(Key.W).Hold(Key.LeftShift);
        var bus = content.Scene.FindWithTag("Player")!;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            game.Step();
            var p = walk.walker!.Transform.Position;
            var inBus = Vector3.Transform(p - bus.Transform.Position, Quaternion.Inverse(bus.Transform.Rotation));
            Assert.False(MathF.Abs(inBus.X) < 1.27f && MathF.Abs(inBus.Z) < 6f, $"inside the bus at {p} (frame {frame})");
            Assert.True(MathF.Abs(p.X) < 18f && MathF.Abs(p.Z) < 14f && p.Y > 0.5f, $"out of the hall at {p} (frame {frame})");
        }
    }
}
