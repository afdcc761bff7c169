using Terminus.Platform.Core;

namespace Terminus.Game.Level;

#pragma warning disable CS8981 // the level designers' name

/// <summary>Puts a random vehicle at a random point 2 seconds after the level starts, and again on request.</summary>
public sealed class durakspawn : Component
{
    public Transform[] Spawnyerler = [];
    public SceneObject[] Vehicle = [];

    private readonly DelayedSpawn spawns = new();

    /// <summary>Spawns asked for whose 2 seconds are not over yet.</summary>
    public int Waiting => spawns.Waiting;

    protected override void OnFirstFrame() => parkolustur();

    protected override void OnLateFrame() => spawns.Step(this, Spawnyerler, Vehicle);

    protected override void OnDisabled() => spawns.Clear();

    /// <summary>Starts one delayed spawn (bound by the scene).</summary>
    public void parkolustur() => spawns.Start(this, Spawnyerler, Vehicle);
}
