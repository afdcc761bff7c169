using Terminus.Game.Driving;
using Terminus.Platform.Core;

namespace Terminus.Game.Garage;

/// <summary>
/// On a vehicle in a level: turns the stored engine, top-speed and brake levels into the drive model's
/// values, one table entry per level. Garage and menu vehicles keep their own values.
/// </summary>
public class UpgradeLoader : Component
{
    public float[] enginePower = [];
    public float[] maxSpeed = [];
    public float[] brakeUpgrade = [];
    public VehicleController2017? truckController;

    protected override void OnFirstFrame()
    {
        string scene = Scene.Name;
        if (scene.Contains("Garage", StringComparison.Ordinal) || scene.Contains("Menu", StringComparison.Ordinal)) return;
        truckController = GetComponent<VehicleController2017>();
        if (truckController == null)
        {
            Log.Error($"{SceneObject.Path}: UpgradeLoader found no VehicleController2017 on its vehicle.");
            return;
        }
        string n = GarageKeys.Number(Profile.GetInt(GarageKeys.TruckID));
        if (Entry(enginePower, Profile.GetInt("Engine" + n), "enginePower") is float engine) truckController.enginePower = engine;
        if (Entry(maxSpeed, Profile.GetInt("Speed" + n), "maxSpeed") is float speed) truckController.maxSpeed = speed;
        if (Entry(brakeUpgrade, Profile.GetInt("Brake" + n), "brakeUpgrade") is float brake) truckController.brakePower = brake;
    }

    // A level past the table (a table made shorter) takes its last entry rather than nothing.
    private float? Entry(float[] table, int level, string name)
    {
        if (table.Length == 0) return null;
        if ((uint)level < (uint)table.Length) return table[level];
        int used = Math.Clamp(level, 0, table.Length - 1);
        Log.Warn($"{SceneObject.Path}: UpgradeLoader.{name} has no level {level} (it has {table.Length}); level {used} used.");
        return table[used];
    }
}
