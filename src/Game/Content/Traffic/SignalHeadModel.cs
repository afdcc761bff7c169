using Terminus.Game.Traffic;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content.Traffic;

/// <summary>
/// Builds a signal head in code when its object is created: a housing with visors and one lamp per
/// lens (its second material the lens the head switches), and hands the lamps and their lit maps to the
/// <see cref="ViewCarSemaphore"/> or <see cref="ViewPeopleSemaphore"/> on the same object. Put it before
/// the head in the object's component list. The head faces +Z.
/// </summary>
public sealed class SignalHeadModel : Component
{
    /// <summary>A pedestrian head (red and green) instead of a vehicle head.</summary>
    public bool walk;

    protected override void OnCreate()
    {
        var housing = walk ? TrafficModels.WalkHousing(Assets) : TrafficModels.CarHousing(Assets);
        TrafficModels.StaticPart(SceneObject, "Housing", housing, TrafficModels.Housing(Assets));
        if (walk)
        {
            var head = GetComponent<TLGraphicsControl>();
            var red = Lamp("Red", SignalLamp.WalkRed, TrafficModels.WalkLamps[0], TrafficModels.WalkLensRadius);
            var green = Lamp("Green", SignalLamp.WalkGreen, TrafficModels.WalkLamps[1], TrafficModels.WalkLensRadius);
            if (head == null) return;
            head.mshR ??= red;
            head.mshG ??= green;
            head.redG ??= TrafficModels.LitMap(Assets, SignalLamp.WalkRed);
            head.greenG ??= TrafficModels.LitMap(Assets, SignalLamp.WalkGreen);
            return;
        }
        var car = GetComponent<ViewCarSemaphore>();
        var r = Lamp("Red", SignalLamp.Red, TrafficModels.CarLamps[0], TrafficModels.LensRadius);
        var y = Lamp("Yellow", SignalLamp.Yellow, TrafficModels.CarLamps[1], TrafficModels.LensRadius);
        var g = Lamp("Green", SignalLamp.Green, TrafficModels.CarLamps[2], TrafficModels.LensRadius);
        var a = Lamp("Arrow", SignalLamp.Arrow, TrafficModels.CarLamps[3], TrafficModels.LensRadius);
        if (car == null) return;
        car.mshR ??= r;
        car.mshY ??= y;
        car.mshG ??= g;
        car.mshA ??= a;
        car.redG ??= TrafficModels.LitMap(Assets, SignalLamp.Red);
        car.yellowG ??= TrafficModels.LitMap(Assets, SignalLamp.Yellow);
        car.greenG ??= TrafficModels.LitMap(Assets, SignalLamp.Green);
        car.arrowG ??= TrafficModels.LitMap(Assets, SignalLamp.Arrow);
    }

    private MeshRenderer Lamp(string name, SignalLamp lamp, System.Numerics.Vector3 at, float radius)
    {
        var part = ModelKit.Part(SceneObject, name, TrafficModels.LensMesh(Assets, radius), [TrafficModels.Housing(Assets), TrafficModels.Lens(Assets, lamp)], castShadows: false);
        part.Transform.LocalPosition = at;
        return part.GetComponent<MeshRenderer>()!;
    }
}
