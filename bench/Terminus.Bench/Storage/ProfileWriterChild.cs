using System.Diagnostics;
using Terminus.Platform.Core;
using Terminus.Platform.Storage;

namespace Terminus.Bench.Storage;

/// <summary>
/// The process the profile durability test kills: it plays "frames" of profile writes, commits each frame,
/// and prints the frame number once the commit has returned. Whatever it printed must survive a SIGKILL.
/// </summary>
public static class ProfileWriterChild
{
    /// <summary>Frame f writes the key "slot" + (f % Slots), so a reader can tell which frames reached the file.</summary>
    public const int Slots = 64;

    /// <summary>The line printed once the profile is open.</summary>
    public const string OpenLine = "open";

    /// <summary>The line printed, instead of <see cref="OpenLine"/>, when another process has the profile; the writer then stops.</summary>
    public const string InUseLine = "in use";

    /// <summary>The exit code of a writer that found the profile in use.</summary>
    public const int InUseExit = 3;

    // A writer the test forgot to kill stops on its own.
    private static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(60);

    /// <summary>Arguments: the profile path, then "save" to commit with Save instead of the frame commit.</summary>
    public static int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: profile-writer PATH [save]");
            return 2;
        }
        bool save = args.Length > 1 && args[1] == "save";
        var log = new Log();
        log.AddSink(line => Console.Error.WriteLine(line.ToString()));
        using var store = new SqliteProfileStore(args[0], log);
        var output = Console.Out;
        if (store.InUseElsewhere)
        {
            output.WriteLine(InUseLine);
            return InUseExit;
        }
        output.WriteLine(OpenLine);

        var clock = Stopwatch.StartNew();
        for (int frame = store.GetInt("counter") + 1; clock.Elapsed < Lifetime; frame++)
        {
            // Several writes to one key in a frame, one of another type: only the last may reach the file.
            store.SetString("counter", "half-written");
            store.SetInt("slot" + (frame % Slots), frame);
            store.SetFloat("half", frame * 0.5f);
            store.SetString("label", "frame " + frame);
            store.SetInt("counter", frame);
            if (save) store.Save();
            else store.CommitFrame();
            output.WriteLine(frame);
        }
        return 0;
    }
}
