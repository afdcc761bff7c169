/*
 * Starts a TestGame on the repository's content folder, so that tests can run real scenes by name
 * with scripted keys. The constructor registers the game's assets and adds the library as a scene
 * source, and both must happen before Start. Lookups include inactive objects and throw with the
 * missing name, so a test stops at the cause instead of at a later null.
 */
using Terminus.Game;
using Terminus.Game.Content;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Garage;

/// <summary>A headless game over the content folder the game ships, with scripted input.</summary>
internal sealed class ShippedContent : IDisposable
{
    public ShippedContent(int seed = 3)
    {
        Game = new TestGame(seed);
        Game.Host.InputSource = Keys;
        // Jitter's worker pool is one per process: two test hosts stepping on it at once hang, so these step on their own thread.
        Game.Host.SceneSwitched += scene => scene.Physics.Multithreaded = false;
        GameContent.Register(Game.Host.Assets);
        Library = new ContentLibrary(Path.Combine(RepositoryRoot(), "content"), Game.Host.Assets, Game.Log,
            new[] { typeof(Component).Assembly, GameAssembly.Assembly });
        Game.Host.Scenes.AddSource(Library);
    }

    public TestGame Game { get; }

    public ScriptedInput Keys { get; } = new();

    public ContentLibrary Library { get; }

    public Scene Scene => Game.Scene;

    public void Start(string scene)
    {
        // A failed start returns false, and the log lines become the assertion's message.
        Assert.True(Game.Host.Start(scene), string.Join("\n", Game.Log.Lines));
        Game.Step(2);
    }

    public T Find<T>() where T : class => Scene.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} in '{Scene.Name}'");

    public SceneObject Object(string path) => Scene.Find(path, includeInactive: true) ?? throw new InvalidOperationException($"no '{path}' in '{Scene.Name}'");

    public static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder towards the drive root, where Parent is null and
        // the loop ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Terminus.sln"))) return dir.FullName;
        throw new InvalidOperationException($"no Terminus.sln above {AppContext.BaseDirectory}");
    }

    public void Dispose() => Game.Dispose();
}
