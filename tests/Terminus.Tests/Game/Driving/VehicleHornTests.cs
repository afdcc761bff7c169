/*
 * Checks the horn control through a small rig: a profile naming the chosen vehicle and its horn, a
 * sound source under the bus, and the horn component on a separate object. A test builds the rig,
 * presses or releases the horn, and reads the clip and play state back from the source. The rig
 * steps the game once before it hands over, and the horn is never given its source, so it has to
 * find it by itself.
 */
using Terminus.Game.Driving;
using Terminus.Platform.Audio;
using Terminus.Platform.Storage;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Driving;

/// <summary>The horn button: the stored horn of the chosen vehicle, no restart while it sounds, the air brake on release.</summary>
public class VehicleHornTests
{
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[44100]);

    private sealed class Rig : IDisposable
    {
        public readonly TestGame Game;
        public VehicleHorn Horn = null!;
        public AudioSource Source = null!;

        public Rig(int truck, int hornId)
        {
            var profile = new MemoryProfileStore();
            profile.SetInt("TruckID", truck);
            // The key starts with the vehicle number: truck 2 with horn 1 is stored as "2HornID" =
            // 1, which picks clip "b".
            profile.SetInt($"{truck}HornID", hornId);
            Game = new TestGame(profile: profile);
            Game.Start("city", scene =>
            {
                Source = scene.CreateObject("Bus").CreateChild("HornSource").AddComponent(new AudioSource { playOnAwake = false });
                Horn = scene.CreateObject("Controls").AddComponent(new VehicleHorn { horn = [Clip("a"), Clip("b"), Clip("c")], airBrake = Clip("air") });
            });
            Game.Step();
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void It_sounds_the_chosen_vehicles_horn_and_does_not_restart_it_while_it_sounds()
    {
        using var rig = new Rig(truck: 2, hornId: 1);
        Assert.Same(rig.Source, rig.Horn.hornSource);
        rig.Horn.HornOn();
        Assert.Equal("b", rig.Source.clip!.Name);
        Assert.True(rig.Source.isPlaying);
        rig.Game.Run(0.5f);
        float played = rig.Source.time;
        rig.Horn.HornOn();
        // A restart would put the position back to zero, so an unchanged time proves the second
        // press did nothing.
        Assert.Equal(played, rig.Source.time);

        rig.Horn.HornOff();
        Assert.Equal("air", rig.Source.clip!.Name);
        Assert.True(rig.Source.isPlaying);
    }

    [Fact]
    public void A_horn_the_vehicle_does_not_have_is_reported_and_stays_silent()
    {
        // The rig supplies clips 0 to 2 only, so index 7 lies past the end.
        using var rig = new Rig(truck: 0, hornId: 7);
        rig.Horn.HornOn();
        Assert.False(rig.Source.isPlaying);
        Assert.Contains(rig.Game.Log.Lines, l => l.Message.Contains("VehicleHorn has no horn 7", StringComparison.Ordinal));
    }
}
