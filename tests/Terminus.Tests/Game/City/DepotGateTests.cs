using System.Numerics;
using Terminus.Game.City;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Tests.Game.City;

/// <summary>The bus depot's gates: warning lamps and a signal at each way in, wherever the map puts the depot.</summary>
public class DepotGateTests
{
    public static TheoryData<string, int, int> Maps() => new()
    {
        { string.Join(",", CityGenerator.StandardMap), 4, 0 },
        // The depot moved by the map: its gates come with it.
        { "HHH,HYH,HHH", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Each_gate_stands_beside_its_way_in_its_lamps_blink_in_turn_and_its_signal_changes(string map, int bx, int bz)
    {
        using var city = GeneratedCity.Build(7, map.Split(','));
        var L = city.Layout;
        var centre = L.BlockCentre(bx, bz);
        var (x0, z0, x1, z1) = L.BlockKerbs(bx, bz);
        string block = $"City/Blocks/Block {bx}_{bz}/Depot Gates";
        var gates = new[] { ("South Gate", -Vector3.UnitZ), ("East Gate", Vector3.UnitX), ("West Gate", -Vector3.UnitX) };
        Assert.Equal(gates.Length, city.Scene.Find(block)!.Transform.ChildCount);

        var blinking = new List<(SceneObject Left, SceneObject Right)>();
        var signals = new List<(SceneObject Red, SceneObject Green)>();
        foreach (var (name, outward) in gates)
        {
            var lamps = city.Scene.Find($"{block}/{name}/Warning Lamps");
            var signal = city.Scene.Find($"{block}/{name}/Signal");
            Assert.NotNull(lamps);
            Assert.NotNull(signal);
            foreach (var part in new[] { lamps!, signal! })
            {
                var at = part.Transform.Position;
                // On the sidewalk, between the kerb and the yard, and beside the way in rather than in it.
                float fromKerb = outward.X != 0f ? MathF.Abs(at.X - (outward.X > 0f ? x1 : x0)) : MathF.Abs(at.Z - (outward.Z > 0f ? z1 : z0));
                Assert.InRange(fromKerb, 0.5f, L.SidewalkWidth);
                float along = MathF.Abs(outward.X != 0f ? at.Z - centre.Z : at.X - centre.X);
                Assert.InRange(along, CityBuilder.EntranceWidth * 0.5f + 0.5f, CityBuilder.EntranceWidth * 0.5f + 3f);
                Assert.Empty(part.GetComponentsInChildren<Collider>());
            }
            // The entry head faces the road, where the bus comes from.
            Assert.True(Vector3.Dot(signal!.Transform.Forward, outward) > 0.99f, $"{name}'s signal faces {signal.Transform.Forward}");
            SceneObject Part(string path) => city.Scene.Find($"{block}/{name}/{path}", includeInactive: true) ?? throw new InvalidOperationException($"{name} has no {path}");
            blinking.Add((Part("Warning Lamps/Left/Lit"), Part("Warning Lamps/Right/Lit")));
            signals.Add((Part("Signal/Entry/Red/Lit"), Part("Signal/Entry/Green/Lit")));
        }

        var game = city.Game;
        game.Run(0.2f);
        var lampStates = new HashSet<bool>();
        var signalStates = new HashSet<(bool, bool)>();
        for (int i = 0; i < 44; i++)
        {
            foreach (var (left, right) in blinking)
            {
                Assert.NotEqual(left.ActiveSelf, right.ActiveSelf);
                lampStates.Add(left.ActiveSelf);
            }
            foreach (var (red, green) in signals) signalStates.Add((red.ActiveSelf, green.ActiveSelf));
            game.Run(0.5f);
        }
        Assert.Equal(2, lampStates.Count);
        Assert.Contains((false, true), signalStates); // green for the way in…
        Assert.Contains((true, false), signalStates); // …red while the way out has it
        Assert.Equal(0, game.Host.ExceptionCount);
    }
}
