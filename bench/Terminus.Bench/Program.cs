// Benchmarks: `dotnet run -c Release --project bench/Terminus.Bench -- <name>`; each case prints its figures.
using Terminus.Bench.Core;
using Terminus.Bench.Physics;
using Terminus.Bench.Rendering;
using Terminus.Bench.Storage;

var name = args.Length > 0 ? args[0] : "help";
var rest = args.Skip(1).ToArray();
switch (name)
{
    case "city-load":
        return Terminus.Bench.CityLoadBench.Run(rest);
    case "content-roots":
        return Terminus.Bench.Content.ContentRootsBench.Run(rest);
    case "core":
        return FrameBench.Run(rest);
    case "physics":
        return PhysicsBench.Run(rest);
    case "population":
        return Terminus.Bench.PopulationBench.Run(rest);
    case "presentation":
        return Terminus.Bench.PresentationBench.Run(rest);
    case "profile":
        return ProfileBench.Run(rest);
    case "profile-writer":
        // Not a benchmark: the process the profile durability test kills.
        return ProfileWriterChild.Run(rest);
    case "level-entry":
        return Terminus.Bench.LevelEntryBench.Run(rest);
    case "level-sim":
        return Terminus.Bench.LevelSimBench.Run(rest);
    case "traffic":
        return Terminus.Bench.TrafficBench.Run(rest);
    case "render":
        return RenderBench.Run(rest);
    case "menu":
        return MenuCapBench.Run(rest);
    case "render-scene":
        return SceneRenderBench.Run(rest);
    case "summary":
        return Terminus.Bench.SummaryBench.Run(rest);
    case "render-look":
        // Not a benchmark: a street corner written to a screenshot, for looking at the renderer's picture.
        return LookScene.Run(rest);
    default:
        Console.WriteLine("benchmarks: city-load, content-roots, core, level-entry, level-sim, menu, physics, population, presentation, profile, render, render-scene, summary, traffic");
        return name == "help" ? 0 : 2;
}
