using System.Diagnostics;
using Terminus.Game;
using Terminus.Game.Autopilot;
using Terminus.Game.Content;
using Terminus.Game.Level;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Services;
using Terminus.Platform.Storage;

namespace Terminus.Tests.Game.Autopilot;

/// <summary>
/// One headless game over the shipped content with the autopilot setting on: a fresh profile in memory,
/// a fixed seed, frames stepped at 60 Hz as fast as they go until the level is decided.
/// </summary>
internal sealed class AutopilotRun : IDisposable
{
    public const float Frame = 1f / 60f;

    public AutopilotRun(bool autopilot = true, int seed = 1)
    {
        Profile = new MemoryProfileStore();
        Host = new GameHost(new HostOptions { Seed = seed, Profile = Profile, Settings = new GameSettings { Autopilot = autopilot }, Background = new FrameScheduler() });
        // Jitter's worker pool is one per process: hosts stepping on it at once hang, so each steps on its own thread.
        Host.SceneSwitched += scene => scene.Physics.Multithreaded = false;
        GameContent.Register(Host.Assets);
        Host.Scenes.AddSource(new ContentLibrary(Path.Combine(RepositoryRoot(), "content"), Host.Assets, Host.Log,
            new[] { typeof(Component).Assembly, GameAssembly.Assembly }));
    }

    public GameHost Host { get; }

    public MemoryProfileStore Profile { get; }

    public Scene Scene => Host.Scene;

    public void Start(string scene, int level, int vehicle = 0, int controlType = 0)
    {
        Profile.SetInt("TruckLevelID", level);
        Profile.SetInt("TruckID", vehicle);
        Profile.SetInt("ControlType", controlType);
        // The level is the newest one open in the garage, so a clean finish opens the next.
        Profile.SetInt("TruckLevelNum", level);
        Profile.Save();
        Assert.True(Host.Start(scene), string.Join("\n", Host.Log.Lines.Select(l => l.Message)));
        // The follow camera reloads a freshly entered level once, on its first frame: look at the level after that.
        for (int i = 0; i < 3; i++) Host.Step(Frame);
    }

    /// <summary>Steps until the level is won or lost or <paramref name="seconds"/> of game time have passed; <paramref name="eachFrame"/> runs after every frame.</summary>
    public Outcome Drive(float seconds, Action? eachFrame = null)
    {
        var clock = Stopwatch.StartNew();
        int frames = (int)MathF.Ceiling(seconds / Frame);
        ParkingManager? manager = null;
        int collisions = 0;
        for (int i = 0; i < frames; i++)
        {
            Host.Step(Frame);
            eachFrame?.Invoke();
            manager ??= Scene.FindWithTag("Manager")?.GetComponent<ParkingManager>();
            if (manager == null) continue;
            if (!manager.IsDestroyed) collisions = manager.CollisionCount;
            if (manager.IsDestroyed || manager.FinisheD || !manager.IsActiveAndEnabled) break;
        }
        var pilot = Scene.FindObjectOfType<RouteAutopilot>();
        return new Outcome(
            Won: manager is { IsDestroyed: false, FinisheD: true },
            GameSeconds: Host.Time.Time,
            Collisions: collisions,
            RealSeconds: clock.Elapsed.TotalSeconds,
            Recoveries: pilot?.recoveries ?? 0,
            Log: string.Join("\n", Host.Log.Lines.TakeLast(40).Select(l => $"{l.GameTime:0.0} {l.Message}")));
    }

    public void Dispose() => Host.Dispose();

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Terminus.sln"))) return dir.FullName;
        throw new InvalidOperationException($"no Terminus.sln above {AppContext.BaseDirectory}");
    }

    public sealed record Outcome(bool Won, float GameSeconds, int Collisions, double RealSeconds, int Recoveries, string Log);
}
