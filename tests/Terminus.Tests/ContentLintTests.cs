/*
 * Lints the repository's real content folder with the game's assets registered, and fails with the
 * full list of errors if there are any.
 */
using Terminus.Game;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Xunit.Abstractions;

namespace Terminus.Tests;

/// <summary>Every scene and prefab the game ships loads: it parses, every field binds and every reference resolves.</summary>
public class ContentLintTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_content_file_loads_without_errors()
    {
        var content = Path.Combine(RepositoryRoot(), "content");
        var log = new Log();
        var assets = new AssetRegistry();
        Terminus.Game.Content.GameContent.Register(assets);
        var library = new ContentLibrary(content, assets, log, new[] { typeof(Component).Assembly, GameAssembly.Assembly });

        var errors = library.LintAll();

        foreach (var e in errors) output.WriteLine(e.ToString());
        Assert.True(errors.Count == 0, $"{errors.Count} content errors:\n" + string.Join("\n", errors));
        // Zero errors alone would not show that any scene was found, so one known name is
        // required.
        Assert.Contains("sample", library.SceneNames);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binary's folder, so the depth of the build output does not matter;
        // above the drive root Parent is null and the loop ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Terminus.sln"))) return dir.FullName;
        throw new InvalidOperationException($"no Terminus.sln above {AppContext.BaseDirectory}");
    }
}
