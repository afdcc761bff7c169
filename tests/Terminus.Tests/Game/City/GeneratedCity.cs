/*
 * Starts a headless game on the repository's content and runs a city generator in it, so tests can
 * inspect a finished scene. Construction registers the content, creates the generator in the start
 * callback and steps one frame. Whoever calls Build owns the result and must dispose it.
 */
using Terminus.Game;
using Terminus.Game.City;
using Terminus.Game.Content;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.City;

/// <summary>A headless host with the shipped content and a city generated from the standard map.</summary>
public sealed class GeneratedCity : IDisposable
{
    public GeneratedCity() : this(7)
    {
    }

    private GeneratedCity(int seed, string[]? map = null)
    {
        Game = new TestGame();
        // Subscribed before Start, so the scene that Start switches to already runs its physics on
        // one thread.
        Game.Host.SceneSwitched += scene => scene.Physics.Multithreaded = false;
        GameContent.Register(Game.Host.Assets);
        Game.Host.Scenes.AddSource(new ContentLibrary(Path.Combine(RepositoryRoot(), "content"), Game.Host.Assets, Game.Log,
            new[] { typeof(Component).Assembly, GameAssembly.Assembly }));
        Game.Start("city test", scene =>
        {
            var city = scene.CreateObject("City");
            // The clone keeps changes to this generator's array out of the shared standard map; a
            // shallow copy is enough because strings are immutable.
            Generator = city.AddComponent(new CityGenerator { seed = seed, map = map ?? (string[])CityGenerator.StandardMap.Clone() });
        });
        Game.Step();
    }

    /// <summary>Another city, for comparing.</summary>
    public static GeneratedCity Build(int seed, string[]? map = null) => new(seed, map);

    public TestGame Game { get; }

    public CityGenerator Generator { get; private set; } = null!;

    public Scene Scene => Game.Scene;

    public CityLayout Layout => Generator.Layout;

    /// <summary>
    /// Climbs from the test binaries' folder, so the working directory doesn't matter.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Terminus.sln"))) return dir.FullName;
        throw new InvalidOperationException($"no Terminus.sln above {AppContext.BaseDirectory}");
    }

    public void Dispose() => Game.Dispose();
}
