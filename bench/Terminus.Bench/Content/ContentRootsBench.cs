/*
 * Writes two generated scene files to a temporary folder, then times a host loading and unloading
 * each. Run is the entry: it gets both texts from Scene, and every pass builds its own GameHost
 * over that folder, so no pass starts with an earlier one's objects. Only Start and Unload lie
 * between the timestamps; writing the files and making the host do not count.
 */
using System.Diagnostics;
using System.Text;
using Terminus.Bench.Core;
using Terminus.Platform.Content;
using Terminus.Platform.Core;

namespace Terminus.Bench.Content;

/// <summary>
/// A scene file of many plain objects, once as that many root objects and once as children of one
/// parent: how long reading, building and unloading take. Both should grow in step with the count.
/// <c>dotnet run -c Release --project bench/Terminus.Bench -- content-roots [objects] [runs]</c>
/// </summary>
public static class ContentRootsBench
{
    public static int Run(string[] args)
    {
        // A missing or unreadable number gives the default, while zero or a negative one is raised
        // to 1.
        int count = args.Length > 0 && int.TryParse(args[0], out var n) ? Math.Max(1, n) : 80_000;
        int runs = args.Length > 1 && int.TryParse(args[1], out var r) ? Math.Max(1, r) : 3;
        var root = Path.Combine(Path.GetTempPath(), "terminus-bench-roots-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        try
        {
            File.WriteAllText(Path.Combine(root, "scenes", "roots.scene.yaml"), Scene("roots", count, underOneParent: false));
            File.WriteAllText(Path.Combine(root, "scenes", "parented.scene.yaml"), Scene("parented", count, underOneParent: true));
            Console.WriteLine($"content-roots: {count:N0} objects, {runs} runs after a first one for warming up");
            foreach (var scene in new[] { "roots", "parented" })
            {
                var load = new List<double>();
                var unload = new List<double>();
                // The bound is inclusive: 3 runs make 4 passes, and pass 0 is timed but dropped
                // below.
                for (int i = 0; i <= runs; i++)
                {
                    using var host = new GameHost(new HostOptions { Seed = 1 });
                    host.Scenes.AddSource(new ContentLibrary(root, host.Assets, host.Log, new[] { typeof(Component).Assembly }));
                    long t0 = Stopwatch.GetTimestamp();
                    // Returning here still disposes the host and deletes the folder through the
                    // finally block.
                    if (!host.Start(scene)) return 1;
                    long t1 = Stopwatch.GetTimestamp();
                    host.Scene.Unload();
                    long t2 = Stopwatch.GetTimestamp();
                    if (i == 0) continue;
                    load.Add(Stats.Ms(t1 - t0));
                    unload.Add(Stats.Ms(t2 - t1));
                }
                Console.WriteLine(Stats.Line($"{scene}: load (read, build, add)", load));
                Console.WriteLine(Stats.Line($"{scene}: unload", unload));
            }
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static string Scene(string name, int count, bool underOneParent)
    {
        var text = new StringBuilder($"format: 1\nname: {name}\nobjects:\n");
        string indent = "  ";
        if (underOneParent)
        {
            // The parent comes on top of the count, so 80,000 children make 80,001 objects. Its
            // children key sits at four spaces, so the items need six to nest under it; at two
            // they would be roots again.
            text.Append("  - name: parent\n    children:\n");
            indent = "      ";
        }
        for (int i = 0; i < count; i++) text.Append(indent).Append("- name: o").Append(i).Append('\n');
        return text.ToString();
    }
}
