using Terminus.Platform.Core;

namespace Terminus.Game.Level;

/// <summary>Places the vehicle chosen in the garage ("TruckID") at a random start point when the level scene is created.</summary>
public sealed class VehicleLoader : Component
{
    public Transform[] Spawnyerler = [];

    /// <summary>Vehicle templates, indexed by vehicle number.</summary>
    public SceneObject[] Vehicle = [];

    protected override void OnCreate()
    {
        int i = Random.Range(0, Spawnyerler.Length);
        // A scene that already holds the player's vehicle (a test bay, a hand-placed bus) keeps it.
        if (FindWithTag("Player") != null) return;
        int id = Profile.GetInt("TruckID");
        if (id < 0 || id >= Vehicle.Length || Vehicle[id] == null)
        {
            Log.Warn($"{SceneObject.Path}: no vehicle {id} among {Vehicle.Length}; no vehicle placed.");
            return;
        }
        var at = i < Spawnyerler.Length ? Spawnyerler[i] : null;
        if (at == null)
        {
            Log.Warn($"{SceneObject.Path}: no start point for the vehicle; no vehicle placed.");
            return;
        }
        Instantiate(Vehicle[id]!, at.Position, at.Rotation);
    }
}
