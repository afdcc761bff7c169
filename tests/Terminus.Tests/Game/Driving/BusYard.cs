/*
 * Sets up a game with a wide flat road and one bus, and gives tests a single call to drive it. The
 * constructor loads the content, starts a scene and then fetches the drive model and body from the
 * spawned bus. Drive feeds the inputs to the model and steps the game frame by frame, so game time
 * passes here only through Drive or a direct Step.
 */
using System.Numerics;
using Terminus.Game;
using Terminus.Game.Content;
using Terminus.Game.Driving;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Driving;

/// <summary>A shipped bus prefab on a flat test ground, driven through its drive model's <c>Move</c> every frame.</summary>
internal sealed class BusYard : IDisposable
{
    /// <summary>
    /// Multiply a speed in mph by this to get metres per second.
    /// </summary>
    public const float MetresPerSecondPerMph = 1f / VehicleController2017.MphPerMetrePerSecond;

    public BusYard(string prefab = "vehicles/city_bus", float yaw = 0f)
    {
        Game = new TestGame();
        GameContent.Register(Game.Host.Assets);
        var content = Path.Combine(RepositoryRoot(), "content");
        // The library is built for its effect on the host's assets, where the prefab is looked up
        // below, so the object itself is not kept.
        _ = new ContentLibrary(content, Game.Host.Assets, Game.Log, new[] { typeof(Component).Assembly, GameAssembly.Assembly });
        Game.Start("yard", scene =>
        {
            var ground = scene.CreateObject("Ground");
            ground.Tag = "Road";
            // The box is 2 m thick, so a centre at -1 puts its top at y = 0.
            ground.Transform.Position = new Vector3(0f, -1f, 0f);
            ground.AddComponent(new BoxCollider { size = new Vector3(3000f, 2f, 3000f) });
            var template = Game.Host.Assets.Prefab(prefab) ?? throw new InvalidOperationException($"no prefab {prefab}");
            Bus = scene.Instantiate(template, new Vector3(0f, 0.8f, 0f), Mathx.Euler(0f, yaw, 0f));
        });
        // Bus is assigned inside the start callback, so these lookups have to follow Start.
        Model = Bus.GetComponent<VehicleController2017>()!;
        Body = Bus.GetComponent<Rigidbody>()!;
    }

    public TestGame Game { get; }

    public SceneObject Bus { get; private set; } = null!;

    public VehicleController2017 Model { get; }

    public Rigidbody Body { get; }

    public float Mph => Model.currentSpeed;

    public Vector3 Position => Bus.Transform.Position;

    public float Yaw => Bus.Transform.EulerAngles.Y;

    /// <summary>Holds the inputs for <paramref name="seconds"/> of 60 Hz frames; stops early when <paramref name="until"/> holds.</summary>
    public float Drive(float throttle, float steer, bool handBrake, float seconds, Func<bool>? until = null)
    {
        // Rounds up, so a part of a frame runs as a whole one; zero seconds runs none and returns
        // 0.
        int frames = (int)MathF.Ceiling(seconds / TestGame.Frame);
        for (int i = 0; i < frames; i++)
        {
            // The inputs are given again before each step, and the condition is tested after it,
            // so it sees that frame's result.
            Model.Move(throttle, steer, handBrake);
            Game.Step();
            // i counts from zero, so stopping after the first frame reports one frame of time.
            if (until != null && until()) return (i + 1) * TestGame.Frame;
        }
        return seconds;
    }

    public void Dispose() => Game.Dispose();

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Terminus.sln"))) return dir.FullName;
        throw new InvalidOperationException($"no Terminus.sln above {AppContext.BaseDirectory}");
    }
}
