using Terminus.Platform.Core;

namespace Terminus.Game.Population;

/// <summary>
/// Creates pedestrians on one lane of a walk path, and replaces the ones that are gone: each request in
/// its queue becomes one pedestrian as soon as the spot is free.
/// </summary>
public class SpawnPoint : Component
{
    public WalkPath? walkPath;

    /// <summary>The lane of <see cref="walkPath"/> this point feeds.</summary>
    public int w;

    /// <summary>Distance round the lane's loop where pedestrians appear.</summary>
    public float along;

    /// <summary>No one appears while another pedestrian is this close.</summary>
    public float clearance = 1.5f;

    /// <summary>Makes the pedestrians.</summary>
    public PopulationGenerator? generator;

    private readonly Queue<MovePathParams> queue = new(8);
    private float nextTry;

    /// <summary>Requests waiting for their pedestrian.</summary>
    public int Pending => queue.Count;

    /// <summary>Pedestrians made here so far.</summary>
    public int Spawned { get; private set; }

    /// <summary>Queues one spawn request here.</summary>
    public void AddToSpawnQuery(MovePathParams param)
    {
        ArgumentNullException.ThrowIfNull(param);
        queue.Enqueue(param);
        if (param.delay > 0f) nextTry = MathF.Max(nextTry, Time.Time + param.delay);
    }

    protected override void OnFrame()
    {
        if (queue.Count == 0 || Time.Time < nextTry || walkPath == null || generator == null) return;
        var loop = walkPath.LoopOf(w);
        if (loop == null) return;
        var at = loop.Path.Sample(along);
        var reg = generator.Registry;
        foreach (var p in reg.Walkers)
        {
            if (System.Numerics.Vector3.DistanceSquared(p.Transform.Position, at) < clearance * clearance)
            {
                nextTry = Time.Time + 0.5f;
                return;
            }
        }
        var param = queue.Dequeue();
        generator.SpawnWalker(walkPath, w, along, param);
        Spawned++;
    }
}
