using Terminus.Platform.Core;

namespace Terminus.Game.Level;

#pragma warning disable CS8981 // the level designers' name

/// <summary>Puts a random vehicle at a random point 2 seconds after a stop asks for one.</summary>
public sealed class gecikme : Component
{
    public Transform[] Spawnyerler = [];
    public SceneObject[] Vehicle = [];

    /// <summary>Set by hand in a running level to try the spawner once.</summary>
    public bool test;

    private readonly DelayedSpawn spawns = new();

    /// <summary>Spawns asked for whose 2 seconds are not over yet.</summary>
    public int Waiting => spawns.Waiting;

    protected override void OnFrame()
    {
        if (!test) return;
        Log.Info("assadasda");
        parkolustur();
        test = false;
    }

    protected override void OnLateFrame() => spawns.Step(this, Spawnyerler, Vehicle);

    protected override void OnDisabled() => spawns.Clear();

    /// <summary>Starts one delayed spawn.</summary>
    public void parkolustur() => spawns.Start(this, Spawnyerler, Vehicle);
}
