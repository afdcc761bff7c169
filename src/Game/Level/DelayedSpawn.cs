using System.Collections;
using Terminus.Platform.Core;

namespace Terminus.Game.Level;

/// <summary>
/// The spawners' shared run: choose a point and a template now, wait 2 seconds, then place a copy.
/// Each run keeps its own choices, so overlapping runs each spawn their own copy.
/// </summary>
internal static class DelayedSpawn
{
    public const float DelaySeconds = 2f;

    public static IEnumerator Run(Component owner, Transform[]? points, SceneObject[]? templates)
    {
        var host = owner.Host;
        int pointCount = points?.Length ?? 0;
        int templateCount = templates?.Length ?? 0;
        int point = host.Random.Range(0, pointCount);
        int template = host.Random.Range(0, templateCount);
        yield return Wait.Seconds(DelaySeconds);
        if (pointCount == 0 || templateCount == 0)
        {
            host.Log.Warn($"{owner.SceneObject.Path}: {owner.GetType().Name} has no spawn points or no vehicles; nothing spawned.");
            yield break;
        }
        var at = points![point];
        var what = templates![template];
        if (at == null || what == null)
        {
            host.Log.Warn($"{owner.SceneObject.Path}: {owner.GetType().Name} spawn point {point} or vehicle {template} is missing; nothing spawned.");
            yield break;
        }
        owner.Scene.Instantiate(what, at.Position, at.Rotation);
    }
}
