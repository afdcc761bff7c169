using Terminus.Game;
using Terminus.Game.City;
using Terminus.Game.Content;
using Terminus.Game.Level;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>The level scene loaded from the shipped content with one level chosen, as the garage leaves the profile.</summary>
internal sealed class LevelsRig : IDisposable
{
    public const string SceneName = "city";

    /// <param name="beforeStart">What the host has before the level scene loads (input, a card already up).</param>
    /// <param name="keys">More profile keys, as the settings screen leaves them.</param>
    public LevelsRig(int level, int truck = 0, Action<GameHost>? beforeStart = null, params (string Key, int Value)[] keys)
    {
        Game = new TestGame(seed: 7);
        beforeStart?.Invoke(Game.Host);
        var profile = Game.Host.Profile;
        foreach (var (key, value) in keys) profile.SetInt(key, value);
        profile.SetInt("TruckLevelID", level);
        profile.SetInt("TruckID", truck);
        // The follow camera reloads a freshly entered level once; a run that starts settled skips it.
        profile.SetInt("Loaded", 3);
        GameContent.Register(Game.Host.Assets);
        Game.Host.Scenes.AddSource(new ContentLibrary(Path.Combine(RepositoryRoot(), "content"), Game.Host.Assets, Game.Log,
            new[] { typeof(Component).Assembly, GameAssembly.Assembly }));
        Assert.True(Game.Host.Start(SceneName));
        Game.Step(3);
        Loader = Game.Scene.FindObjectOfType<LevelLoader>(includeInactive: true) ?? throw new InvalidOperationException("no LevelLoader: " + string.Join("\n", Game.Log.Lines.Select(e => e.ToString())));
        Level = Loader.Levels[level] ?? throw new InvalidOperationException($"no level object {level}");
        Layout = Game.Scene.FindObjectOfType<CityGenerator>(includeInactive: true)!.Layout;
        Manager = Game.Scene.FindWithTag("Manager")!.GetComponent<ParkingManager>()!;
    }

    public TestGame Game { get; }

    public LevelLoader Loader { get; }

    public SceneObject Level { get; }

    public CityLayout Layout { get; }

    public ParkingManager Manager { get; }

    /// <summary>
    /// Looked up on each use instead of being stored, so it gives the object that carries the
    /// Player tag at that moment.
    /// </summary>
    public SceneObject Bus => Game.Scene.FindWithTag("Player") ?? throw new InvalidOperationException("no bus");

    /// <summary>
    /// The path is relative to the chosen level, for example "Bay/Marking", so the same path works
    /// for each level that has such a part.
    /// </summary>
    public SceneObject Part(string path) =>
        Level.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"{Level.Name} has no {path}");

    /// <summary>Puts the bus at rest at <paramref name="at"/>, its centre of mass 0.8 m up, facing <paramref name="at"/>'s forward.</summary>
    public void Teleport(Transform at, float right = 0f)
    {
        var bus = Bus;
        var body = bus.GetComponent<Terminus.Platform.Physics.Rigidbody>()!;
        // The sideways offset follows the target's own right, so a negative value moves the bus to
        // the target's left whichever way it faces.
        bus.Transform.SetPositionAndRotation(at.Position + at.Right * right + new System.Numerics.Vector3(0f, 0.8f, 0f), at.Rotation);
        // Both velocities are cleared, or the bus would carry its earlier motion away from the new
        // place.
        body.velocity = System.Numerics.Vector3.Zero;
        body.angularVelocity = System.Numerics.Vector3.Zero;
    }

    public void Dispose() => Game.Dispose();

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Terminus.sln"))) return dir.FullName;
        throw new InvalidOperationException($"no Terminus.sln above {AppContext.BaseDirectory}");
    }
}
