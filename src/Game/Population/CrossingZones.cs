using Terminus.Game.Traffic;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Population;

/// <summary>What the population reads of the crossing zones and junctions of the traffic lights.</summary>
internal static class CrossingZones
{
    public const string Tag = "PeopleSemaphore";

    public static Component? Find(SceneObject o) => o.GetComponentInParent<SemaphoreMovementSide>();

    public static bool ReadForVehicle(Component zone, VehiclesAllow allow, out bool state, out bool flicker, out int passersbies)
    {
        if (zone is not SemaphoreMovementSide z)
        {
            state = flicker = false;
            passersbies = 0;
            return false;
        }
        state = allow == VehiclesAllow.Turn ? z.ArrowMoveState : z.ForwardMoveState;
        flicker = z.flicker;
        passersbies = z.PassersbiesOnCrosswalk;
        return true;
    }

    /// <summary>Either light lets the vehicle go: for one that has waited longer than any cycle at a way only an arrow releases.</summary>
    public static bool AnyLight(Component zone) => zone is SemaphoreMovementSide z && (z.ArrowMoveState || z.ForwardMoveState);

    /// <summary>
    /// The pedestrians' light over <paramref name="crossing"/>, from the crossing zone nearest its
    /// centre (looked up once); false when there is no zone there.
    /// </summary>
    public static bool PeopleMayCross(Scene scene, WalkCrossing crossing, out bool green)
    {
        green = true;
        if (!crossing.ZoneLookedUp)
        {
            crossing.ZoneLookedUp = true;
            crossing.Zone = Nearest(scene, crossing.Centre, 25f);
        }
        var z = crossing.Zone;
        if (z == null || z.IsDestroyed) return false;
        return ReadForPeople(z, out green);
    }

    public static bool ReadForPeople(Component zone, out bool green)
    {
        green = zone is not SemaphoreMovementSide z || z.PeopleMoveState;
        return zone is SemaphoreMovementSide;
    }

    private static Component? Nearest(Scene scene, System.Numerics.Vector3 at, float radius)
    {
        var reg = AgentRegistry.For(scene);
        int n = scene.Physics.OverlapSphereNonAlloc(at, radius, reg.Overlaps, LayerMask.Everything, QueryTriggerInteraction.Collide);
        Component? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var c = reg.Overlaps[i];
            if (!c.CompareTag(Tag)) continue;
            var z = Find(c.SceneObject);
            if (z == null) continue;
            float d = System.Numerics.Vector3.DistanceSquared(c.bounds.Center, at);
            if (d < bestD)
            {
                bestD = d;
                best = z;
            }
        }
        return best;
    }
}
