using System.Numerics;
using Terminus.Game.Content.City;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.City;

// Roadworks: a dug-up stretch of the outer sidewalk along the west edge road, fenced off with barriers,
// cones at its ends and blinking warning lamps. Nobody walks the outer sidewalk and no lane is touched,
// so the traffic, the pedestrians and the autopilot go by as before.
internal sealed partial class CityBuilder
{
    /// <summary>Length of the roadworks site along its street.</summary>
    public const float RoadworksLength = 12f;

    /// <summary>
    /// The road line j the roadworks stand beside: the west edge road between junctions (0, j) and
    /// (0, j + 1), second block from the north, where no route stops; null on a map too small for it.
    /// </summary>
    public static int? RoadworksSegment(CityLayout layout) => layout.BlocksZ >= 3 ? layout.BlocksZ - 2 : null;

    private void BuildRoadworks(SceneObject owner)
    {
        if (RoadworksSegment(L) is not int j) return;
        var barrier = assets.Prefab("city/barrier");
        var cone = assets.Prefab("city/cone");
        var lampsPrefab = assets.Prefab("city/warning_lamps");
        if (barrier == null || cone == null || lampsPrefab == null)
        {
            scene.Host.Log.Warn("CityGenerator: the prefab city/barrier, city/cone or city/warning_lamps is missing; the city has no roadworks.");
            return;
        }
        // The outer sidewalk runs from the kerb at x = X0 out to X0 - w. The barriers stand more than a metre
        // from the kerb, so a bus's mirror or a turning car's nose passes clear of them.
        float kerb = X0, zc = (L.RoadZ(j) + L.RoadZ(j + 1)) * 0.5f, half = RoadworksLength * 0.5f;
        float line = kerb - 1.6f, outer = kerb - w + 0.6f;
        var along = Mathx.Euler(0f, 90f, 0f);
        int n = 0;
        for (float z = zc - half + 1f; z <= zc + half - 0.99f; z += 2f)
            Name(scene.Instantiate(barrier, new Vector3(line, h, z), along, owner.Transform), $"Barrier {++n}");
        foreach (float end in new[] { -1f, 1f })
        {
            string which = end < 0f ? "South" : "North";
            float z = zc + end * (half + 0.3f);
            Name(scene.Instantiate(barrier, new Vector3((line + outer) * 0.5f - 0.2f, h, z), Quaternion.Identity, owner.Transform), $"Barrier {which}");
            for (int k = 0; k < 3; k++)
                Name(scene.Instantiate(cone, new Vector3(line, h, z + end * (1.6f + 1.4f * k)), Quaternion.Identity, owner.Transform), $"Cone {which} {k + 1}");
            Name(scene.Instantiate(lampsPrefab, new Vector3(outer, h, z + end * 0.9f), Quaternion.Identity, owner.Transform), $"Warning Lamps {which}");
        }

        // The trench inside the fence and the heap of earth dug out of it.
        var set = new MeshSet();
        var plain = set[CityMaterials.Plain];
        plain.Color = Color.Parse("#4A3B2E");
        Flat(plain, new Vector2(outer - 0.3f, zc - half + 0.6f), new Vector2(line - 0.5f, zc + half - 0.6f), h + 0.015f);
        plain.Color = Color.Parse("#6B5443");
        plain.AddBox(new Vector3((outer + line) * 0.5f - 0.4f, h + 0.3f, zc + half * 0.45f), new Vector3(1.2f, 0.6f, 2.4f));
        plain.AddBox(new Vector3((outer + line) * 0.5f - 0.4f, h + 0.65f, zc + half * 0.45f), new Vector3(0.7f, 0.3f, 1.4f));
        Emit(set, owner);
    }

    private void Name(SceneObject o, string name)
    {
        o.Name = name;
        Objects++;
    }
}
