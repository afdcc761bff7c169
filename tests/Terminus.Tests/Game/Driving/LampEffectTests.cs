/*
 * Checks three lamp components by building them in a small scene, letting game time pass and
 * comparing which objects are switched on. Lit turns a row of lamps into a string of ones and
 * zeros, so a whole state can be compared at once. Each test steps one frame before its first
 * reading, which gives the component the chance to apply its starting state.
 */
using Terminus.Game.Driving;
using Terminus.Platform.Core;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Driving;

/// <summary>Blinking lamps, the street lamp's four parts and the simple two-way signal.</summary>
public class LampEffectTests
{
    /// <summary>
    /// Reads each object's own switch, in the order given: with the first and third of three lamps
    /// on, it returns "101".
    /// </summary>
    private static string Lit(IEnumerable<SceneObject> lamps) => string.Concat(lamps.Select(l => l.ActiveSelf ? "1" : "0"));

    [Theory]
    [InlineData(false, "111", "000")]
    [InlineData(true, "101", "010")]
    public void Lamps_blink_together_or_even_against_odd_each_blinkTime(bool alternate, string first, string second)
    {
        using var game = new TestGame();
        SceneObject[] lamps = null!;
        game.Start("city", scene =>
        {
            lamps = [scene.CreateObject("L0"), scene.CreateObject("L1"), scene.CreateObject("L2")];
            scene.CreateObject("Beacon").AddComponent(new lightBlink { blinkTime = 0.5f, blinkLight = lamps, alternateBlink = alternate });
        });
        var seen = new List<string>();
        game.Step();
        // Four readings half a second apart cover two full on and off cycles, so a lamp that
        // switched only once would fail.
        for (int i = 0; i < 4; i++)
        {
            seen.Add(Lit(lamps));
            game.Run(0.5f);
        }
        Assert.Equal(new[] { first, second, first, second }, seen);
    }

    [Fact]
    public void A_street_lamp_switches_its_four_parts_only_when_it_has_all_of_them()
    {
        using var game = new TestGame();
        SceneObject[] parts = null!;
        lightsControl whole = null!;
        game.Start("city", scene =>
        {
            parts = new[] { "Beam", "Bulb", "Flare", "Halo" }.Select(n => scene.CreateObject(n)).ToArray();
            whole = scene.CreateObject("Lamp").AddComponent(new lightsControl
            {
                volumetricLight = parts[0],
                lightSource = parts[1],
                lensFlare = parts[2],
                halo = parts[3],
                lightSourceStatus = true,
                haloStatus = true,
            });
        });
        game.Step();
        // The digits stand for beam, bulb, flare and halo. Only the bulb and halo statuses were
        // set, so only the second and fourth are lit.
        Assert.Equal("0101", Lit(parts));

        whole.SetLights(true, false, true, false);
        Assert.Equal("1010", Lit(parts));

        // With one reference gone the call must change nothing at all, not even the three parts it
        // still has, so the state from the call before remains.
        whole.lensFlare = null;
        whole.SetLights(false, true, false, true);
        Assert.Equal("1010", Lit(parts));
    }

    [Fact]
    public void The_two_way_signal_gives_x_then_z_the_green_with_both_yellow_between_and_no_all_red()
    {
        using var game = new TestGame();
        lightBox[] x = null!, z = null!;
        game.Start("city", scene =>
        {
            // Creates its lamps in the scene under construction, which is why it is local to this
            // callback. Each head gets three separate objects, so that every colour can be read
            // alone.
            lightBox Head(string name) => new()
            {
                redLight = scene.CreateObject(name + " red"),
                yellowLight = scene.CreateObject(name + " yellow"),
                greenLight = scene.CreateObject(name + " green"),
            };
            x = [Head("x1"), Head("x2")];
            z = [Head("z1")];
            scene.CreateObject("Signal").AddComponent(new TrafficLightControl { xAxis = x, zAxis = z, lightTime = 4f, transitionTime = 1f });
        });
        // Red, yellow, green of every x head, then of the z head.
        string State() => string.Join(" ", x.Concat(z).Select(h => Lit([h.redLight!, h.yellowLight!, h.greenLight!])));

        game.Step();
        var phases = new List<string>();
        // Each state is read at the start of its phase and then waited out, so the readings fall
        // at about 0, 4, 5 and 9 seconds, with a last one at 10 after the loop.
        foreach (float wait in new[] { 4f, 1f, 4f, 1f })
        {
            phases.Add(State());
            game.Run(wait);
        }
        // One full cycle is 2 × (4 + 1) seconds: the x heads are green again.
        phases.Add(State());
        Assert.Equal(new[]
        {
            "001 001 100",
            "010 010 010",
            "100 100 001",
            "010 010 010",
            "001 001 100",
        }, phases);
    }
}
