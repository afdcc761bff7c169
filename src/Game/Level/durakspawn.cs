using Terminus.Platform.Core;

namespace Terminus.Game.Level;

#pragma warning disable CS8981 // the level designers' name

/// <summary>Puts a random vehicle at a random point 2 seconds after the level starts, and again on request.</summary>
public sealed class durakspawn : Component
{
    public Transform[] Spawnyerler = [];
    public SceneObject[] Vehicle = [];

    protected override void OnFirstFrame() => parkolustur();

    /// <summary>Starts one delayed spawn (bound by the scene).</summary>
    public void parkolustur() => StartRoutine(DelayedSpawn.Run(this, Spawnyerler, Vehicle), "Spawn");
}
