using Terminus.Game.Population;
using Terminus.Platform.Physics;

namespace Terminus.Game.Traffic;

/// <summary>Marks AI cars and cyclists as inside a junction box or a crossing, so they finish crossing instead of stopping halfway.</summary>
internal static class JunctionVolume
{
    public static void Mark(Collider other, bool inside)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag("Car") && obj.GetComponentInParent<CarAIController>() is { } car) car.insideSemaphore = inside;
        if (obj.CompareTag("Bcycle") && obj.GetComponentInParent<BcycleGyroController>() is { } bike) bike.insideSemaphore = inside;
    }
}
