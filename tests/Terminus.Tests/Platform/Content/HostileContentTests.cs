/*
 * Builds content that is too deep, too large when its aliases are expanded, wrongly encoded or not
 * a regular file, and checks that it is turned away with a clear reason. Small builder methods
 * write the deep and alias-heavy texts, and a theory picks one by name and compares the position
 * of the single error. A counterpart loads a file right at the nesting limit, so that the limit
 * cannot quietly become stricter. The remaining tests put named pipes, links and devices in place
 * of scenes, prefabs and the settings file, and then call the regular-file check directly.
 */
using System.Text;
using Terminus.Platform.Core;
using Terminus.Platform.Services;
using Terminus.Tests.Support;

namespace Terminus.Tests.Platform.Content;

/// <summary>Content files made to crash or flood the loader: each is refused with its file, line and column, and nothing else is harmed.</summary>
public class HostileContentTests
{
    private const string Head = "format: 1\nname: s\nobjects:\n";

    // Children nested 300 deep: each level is a list and an object, so the limit is met at the 128th object.
    private static string DeepChildren()
    {
        var text = new StringBuilder(Head);
        for (int i = 0; i < 300; i++)
        {
            var pad = new string(' ', 2 + 4 * i);
            text.Append(pad).Append("- name: n").Append(i).Append('\n').Append(pad).Append("  children:\n");
        }
        text.Append(new string(' ', 2 + 4 * 300)).Append("- name: leaf\n");
        return text.ToString();
    }

    // A value of 300 flow lists inside each other, all on line 5; the first stands six levels deep.
    private static string DeepFlowLists() =>
        Head + "  - name: A\n    components: [KindsProbe: { numbers: " + new string('[', 300) + new string(']', 300) + " }]\n";

    // Each anchor names the one before ten times: 11, 111, 1,111, 11,111 nodes; the first '*d' in 'e' passes the limit.
    private static string AliasBomb()
    {
        var text = new StringBuilder(Head + "  - name: A\n    components:\n      - KindsProbe:\n          names: &a [x, x, x, x, x, x, x, x, x, x]\n");
        var names = "abcde";
        // Starts at 1 because 'a' is already written and each round refers back to the letter
        // before. Counting an alias as the nodes it stands for, b, c and d use 110 + 1,110 +
        // 11,110 = 12,330 nodes; the first '*d' in e adds 11,111 and makes 23,441, past 19,160.
        for (int i = 1; i < names.Length; i++)
            text.Append("          tunings: &").Append(names[i]).Append(" [").Append(string.Join(", ", Enumerable.Repeat("*" + names[i - 1], 10))).Append("]\n");
        return text.ToString();
    }

    /// <summary>
    /// Rows carry the name of a builder instead of its long text. The depth is the root, its list,
    /// then two levels per object, so object i is at level 3 + 2i and the 128th at 257. The first
    /// flow list is at level 7 and column 41, so level 257 is reached 250 brackets later.
    /// </summary>
    public static TheoryData<string, string, int, int> Hostile => new()
    {
        { nameof(DeepChildren), "nest deeper than 256 levels", 4 + 2 * 127, 5 + 4 * 127 },
        { nameof(DeepFlowLists), "nest deeper than 256 levels", 5, 41 + 250 },
        { nameof(AliasBomb), "the alias '*d' takes the file's aliases past 19160 nodes", 11, 24 },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Deep_nesting_and_alias_floods_are_refused_at_their_position(string file, string expected, int line, int column)
    {
        // The last arm takes any other name, so a new row needs an arm of its own or it would run
        // the alias text.
        var text = file switch
        {
            nameof(DeepChildren) => DeepChildren(),
            nameof(DeepFlowLists) => DeepFlowLists(),
            _ => AliasBomb(),
        };
        using var content = new ContentFixture();
        content.Scene("s", text);
        var error = Assert.Single(content.Refuse("s").Errors);
        Assert.Contains(expected, error.Message);
        Assert.Equal(("scenes/s.scene.yaml", line, column), (error.File, error.Line, error.Column));
    }

    [Fact]
    public void Nesting_up_to_the_limit_and_aliases_within_it_still_load()
    {
        // 127 objects inside each other, the last with a list at the 256th level, and an alias used twice.
        var text = new StringBuilder(Head);
        // Writes 126 objects, and the leaf below is the 127th. It stands at level 3 + 2 × 126 =
        // 255, which leaves level 256 for its position list.
        for (int i = 0; i < 126; i++)
        {
            var pad = new string(' ', 2 + 4 * i);
            text.Append(pad).Append("- name: n").Append(i).Append('\n').Append(pad).Append("  children:\n");
        }
        var last = new string(' ', 2 + 4 * 126);
        text.Append(last).Append("- name: leaf\n").Append(last).Append("  position: [1, 2, 3]\n");
        // B goes back to the indent of the root list, so its own depth is small. Its second
        // component takes its vector through the alias.
        text.Append("  - name: B\n    components:\n      - KindsProbe: { v3: &p [1, 2, 3] }\n      - KindsProbe: { v3: *p }\n");
        using var content = new ContentFixture();
        content.Scene("s", text.ToString());
        var scene = content.Load("s");
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), content.Find("leaf").Transform.LocalPosition);
        Assert.All(content.Find("B").GetComponents<ContentFixture.KindsProbe>(), p => Assert.Equal(new System.Numerics.Vector3(1, 2, 3), p.v3));
        Assert.NotNull(scene);
    }

    [Fact]
    public void A_file_that_is_not_utf8_is_refused_at_the_line_of_the_bad_byte()
    {
        using var content = new ContentFixture();
        var bytes = Encoding.UTF8.GetBytes("\uFEFFformat: 1\nname: s\nobjects:\n  - name: Caf\u00e9\n  - name: Bad").Concat(new byte[] { 0xFF, 0x41, (byte)'\n' }).ToArray();
        File.WriteAllBytes(Path.Combine(content.Root, "scenes", "s.scene.yaml"), bytes);
        var error = Assert.Single(content.Refuse("s").Errors);
        Assert.Contains("not UTF-8: byte 0xFF", error.Message);
        Assert.Equal(("scenes/s.scene.yaml", 5, 14), (error.File, error.Line, error.Column));
    }

    [Fact]
    public void A_named_pipe_as_a_scene_or_behind_a_link_is_refused_without_opening_it()
    {
        using var content = new ContentFixture();
        // Opening a pipe to read waits until someone writes to it, and nobody does here. A loader
        // that opened it would hang instead of failing.
        NamedPipe.Make(Path.Combine(content.Root, "scenes", "pipe.scene.yaml"));
        var fifo = Path.Combine(content.Root, "fifo");
        NamedPipe.Make(fifo);
        File.CreateSymbolicLink(Path.Combine(content.Root, "scenes", "linked.scene.yaml"), fifo);
        content.Prefab("crate", "format: 1\n");
        File.CreateSymbolicLink(Path.Combine(content.Root, "prefabs", "piped.prefab.yaml"), fifo);

        // The link must be judged by what it leads to, yet the error names the scene file that was
        // asked for and not the target.
        foreach (var name in new[] { "pipe", "linked" })
        {
            var error = Assert.Single(content.Refuse(name).Errors);
            Assert.Equal(($"scenes/{name}.scene.yaml", "cannot read the file: it is a named pipe, not a regular file"), (error.File, error.Message));
        }
        Assert.Contains(content.Library.LintAll(), e => e.File == "prefabs/piped.prefab.yaml" && e.Message.Contains("named pipe"));
    }

    [Fact]
    public void A_named_pipe_as_the_settings_file_gives_the_defaults_with_a_reason()
    {
        var folder = Directory.CreateTempSubdirectory("terminus-settings-pipe-").FullName;
        try
        {
            var path = Path.Combine(folder, GameSettings.FileName);
            NamedPipe.Make(path);
            var log = new Log();
            var settings = GameSettings.Load(path, log);
            // A settings file that cannot be read does not stop the start: Load still returns
            // settings, and the log says why they are the defaults.
            Assert.Equal("Menu", settings.FirstScene);
            Assert.Contains(log.Lines, l => l.Message.Contains("it is a named pipe, not a regular file") && l.Message.Contains("using the defaults"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A null expectation means that the path passes. The name says what is set up in the temporary
    /// folder, and 'missing' has no case in the switch because nothing is created for it.
    /// </summary>
    [Theory]
    [InlineData("regular", null)]
    [InlineData("folder", "it is a folder, not a file")]
    [InlineData("missing", "the file does not exist")]
    [InlineData("dangling", "the file does not exist")]
    [InlineData("/dev/zero", "it is a device, not a regular file")]
    [InlineData("linked-device", "it is a device, not a regular file")]
    [InlineData("regular\0.yaml", "the file name holds a NUL character")]
    public void Only_regular_files_after_links_pass_the_check(string what, string? expected)
    {
        var folder = Directory.CreateTempSubdirectory("terminus-regular-").FullName;
        try
        {
            var path = Path.Combine(folder, what);
            switch (what)
            {
                case "regular": File.WriteAllText(path, "x"); break;
                // Creates the file 'regular' beside the odd name, so a check that cut the name off
                // at its NUL would find a real file and pass it.
                case "regular\0.yaml": File.WriteAllText(Path.Combine(folder, "regular"), "x"); break;
                case "folder": Directory.CreateDirectory(path); break;
                case "dangling": File.CreateSymbolicLink(path, Path.Combine(folder, "nowhere")); break;
                case "linked-device": File.CreateSymbolicLink(path, "/dev/zero"); break;
                // Uses the system's own device and creates nothing in the folder.
                case "/dev/zero": path = what; break;
            }
            Assert.Equal(expected, RegularFile.Check(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
