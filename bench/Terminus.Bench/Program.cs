// Benchmarks: `dotnet run -c Release --project bench/Terminus.Bench -- <name>`; each case prints its figures.
using Terminus.Bench.Core;

var name = args.Length > 0 ? args[0] : "help";
var rest = args.Skip(1).ToArray();
switch (name)
{
    case "core":
        return FrameBench.Run(rest);
    default:
        Console.WriteLine("benchmarks: core");
        return name == "help" ? 0 : 2;
}
