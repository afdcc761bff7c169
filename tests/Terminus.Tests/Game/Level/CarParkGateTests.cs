using System.Numerics;
using Terminus.Platform.Physics;

namespace Terminus.Tests.Game.Level;

/// <summary>The car-park gates of the levels that drive into a car park: their lamps, their signal and their arm.</summary>
public class CarParkGateTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(9)]
    public void The_gate_blinks_its_warning_lamps_changes_its_signal_and_lowers_the_arm_behind_the_bus(int level)
    {
        using var rig = new LevelsRig(level);
        var game = rig.Game;
        game.Run(1f);
        var left = rig.Part("Gate/Warning Lamps/Left/Lit");
        var right = rig.Part("Gate/Warning Lamps/Right/Lit");
        var green = rig.Part("Gate/Signal/Entry/Green/Lit");
        var red = rig.Part("Gate/Signal/Entry/Red/Lit");
        var lamps = new HashSet<string>();
        var signal = new HashSet<string>();
        for (int i = 0; i < 24; i++)
        {
            Assert.NotEqual(left.ActiveSelf, right.ActiveSelf); // in turn
            lamps.Add($"{left.ActiveSelf}");
            signal.Add($"{red.ActiveSelf}{green.ActiveSelf}");
            game.Run(0.5f);
        }
        Assert.Equal(2, lamps.Count);
        Assert.Contains($"{false}{true}", signal);  // green for the way in…
        Assert.Contains($"{true}{false}", signal);  // …and red while the way out has it

        // Down until the bus comes, up as it drives in, down again once a whole bus is through.
        var closed = rig.Part("Gate/Closed");
        var open = rig.Part("Gate/Open");
        Assert.True(closed.ActiveSelf && !open.ActiveSelf);
        rig.Teleport(rig.Part("Zones/Gate Zone").Transform);
        game.Step(5);
        Assert.True(open.ActiveSelf && !closed.ActiveSelf);
        var zone = rig.Part("Gate/Close Zone");
        float busLength = rig.Bus.GetComponents<BoxCollider>().Where(b => !b.isTrigger).Max(b => b.size.Z);
        float clear = Vector3.Distance(zone.Transform.Position, rig.Part("Gate").Transform.Position) - zone.GetComponent<BoxCollider>()!.size.Z / 2f;
        Assert.True(clear > busLength, $"the arm would come down {clear:0.0} m behind the gate on a {busLength:0.0} m bus");
        rig.Teleport(zone.Transform);
        game.Step(5);
        Assert.True(closed.ActiveSelf && !open.ActiveSelf);
        Assert.Equal(0, game.Host.ExceptionCount);
    }
}
