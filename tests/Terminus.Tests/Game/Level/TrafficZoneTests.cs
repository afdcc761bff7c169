/*
 * Drives a body through two trigger zones and checks the active state of three shared objects. The
 * trafik zone hides the barrier and the traffic and shows the detour, and the trafikx zone further
 * on puts them back. Both hold the same three references, so one undoes the other, and both answer
 * to the tag "Player".
 */
using System.Numerics;
using Terminus.Game.Level;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>The zones along the route that switch groups of objects as the vehicle drives through.</summary>
public class TrafficZoneTests
{
    [Fact]
    public void The_two_zones_switch_the_groups_one_way_and_back_for_the_player_only()
    {
        using var game = new TestGame();
        SceneObject closed = null!, open = null!, traffic = null!, bus = null!;
        game.Start("city", scene =>
        {
            closed = scene.CreateObject("Barrier");
            open = scene.CreateObject("Detour");
            open.SetActive(false);
            traffic = scene.CreateObject("Traffic");
            var off = scene.CreateObject("TrafficOff");
            off.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(6f, 4f, 2f) });
            off.AddComponent(new trafik { tkapat = closed, tac = open, trafiks = traffic });
            var on = scene.CreateObject("TrafficOn");
            on.Transform.Position = new Vector3(0f, 0f, 50f);
            on.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(6f, 4f, 2f) });
            on.AddComponent(new trafikx { tkapat = closed, tac = open, trafiks = traffic });
            bus = scene.CreateObject("Bus");
            // The zones cover Z -1 to 1 and 49 to 51, so the bus starts clear of both.
            bus.Transform.Position = new Vector3(0f, 0f, -30f);
            bus.AddComponent(new Rigidbody { useGravity = false });
            bus.AddComponent(new BoxCollider { size = new Vector3(2f, 2f, 2f) });
        });
        game.Step();
        // Reads the states in the order closed, open, traffic, which starts out as true, false,
        // true.
        bool[] State() => [closed.ActiveSelf, open.ActiveSelf, traffic.ActiveSelf];

        // The same body first enters as ordinary traffic, so the tag is the one thing that differs
        // from the later entry.
        bus.Tag = "Car";
        bus.Transform.Position = Vector3.Zero;
        game.Run(0.1f);
        Assert.Equal(new[] { true, false, true }, State());

        // The bus leaves before its tag changes, so that coming back is a fresh entry made as the
        // player.
        bus.Transform.Position = new Vector3(0f, 0f, -30f);
        game.Run(0.1f);
        bus.Tag = "Player";
        bus.Transform.Position = Vector3.Zero;
        game.Run(0.1f);
        Assert.Equal(new[] { false, true, false }, State());

        // Jumps straight into the second zone, which must restore the starting state even though
        // the bus leaves the first one in the same move.
        bus.Transform.Position = new Vector3(0f, 0f, 50f);
        game.Run(0.1f);
        Assert.Equal(new[] { true, false, true }, State());
    }
}
