/*
 * Checks that broken scene and prefab files are refused with a fitting message and an exact file,
 * line and column. Two tables feed two theories: Broken holds fragments that Place puts into an
 * otherwise valid scene, and BrokenFiles holds whole files with their positions written out by
 * hand. Two facts then cover several errors in one file and a lint over the whole content folder.
 * Each test makes its own ContentFixture and must write its files there before it asks the fixture
 * to refuse, load or lint them.
 */
namespace Terminus.Tests.Platform.Content;

public class ContentErrorTests
{
    // '^' marks where the error must point; the snippet is the body of object "Probe" at line 9.
    public static TheoryData<string, string> Broken => new()
    {
        { "^postion: [1, 2, 3]", "unknown key 'postion' in an object (did you mean 'position'?)" },
        { "components:\n  - ^NoSuchThing", "unknown component type 'NoSuchThing'" },
        { "components:\n  - ^Twin", "component type 'Twin' is ambiguous: Terminus.Tests.Platform.Content.ContentFixture+AmbiguityA+Twin, Terminus.Tests.Platform.Content.ContentFixture+AmbiguityB+Twin" },
        { "components:\n  - KindsProbe: { ^cuont: 3 }", "KindsProbe has no field 'cuont' (did you mean 'count'?)" },
        { "components:\n  - KindsProbe: { speed: ^fast }", "KindsProbe.speed: 'fast' is not a number" },
        { "components:\n  - KindsProbe: { count: ^2.5 }", "KindsProbe.count: '2.5' is not a whole number" },
        { "components:\n  - KindsProbe: { flag: ^yes }", "KindsProbe.flag: 'yes' is not true or false" },
        { "components:\n  - KindsProbe: { mode: ^Fst }", "KindsProbe.mode: 'Fst' is not a Mode (valid: Slow, Fast)" },
        { "components:\n  - KindsProbe: { mode: ^fast }", "'fast' is not a Mode" },
        { "components:\n  - KindsProbe: { v3: ^[1, 2] }", "KindsProbe.v3: expected [x, y, z], found a list of 2" },
        { "components:\n  - KindsProbe: { v2: [1, ^y] }", "KindsProbe.v2: 'y' is not a number" },
        { "components:\n  - KindsProbe: { tint: ^'#12345' }", "is not a colour" },
        { "components:\n  - KindsProbe: { label: ^'@home' }", "write '@@home'" },
        { "components:\n  - KindsProbe: { tuning: { ^grap: 1 } }", "KindsProbe.tuning: Tuning has no field 'grap' (did you mean 'grip'?)" },
        { "components:\n  - KindsProbe: { sound: ^clip:nope }", "KindsProbe.sound: asset 'clip:nope' not found" },
        { "components:\n  - KindsProbe: { sound: ^sound:beep }", "unknown asset kind 'sound'" },
        { "components:\n  - KindsProbe: { crate: ^prefab:nowhere }", "prefab 'nowhere' not found" },
        { "components:\n  - RefProbe: { menu: ^'@Nobody' }", "RefProbe.menu: '@Nobody' does not resolve: no object 'Nobody' at the root of the file" },
        { "components:\n  - RefProbe: { menu: ^'@A/Missing' }", "'@A/Missing' does not resolve: 'A' has no child 'Missing'" },
        { "components:\n  - RefProbe: { digit: ^'@A' }", "RefProbe.digit: '@A' has no PlateCaption" },
        { "components:\n  - RefProbe: { third: ^'@A:AxleWheel[2]' }", "'@A' has no AxleWheel[2] (it has 1)" },
        { "components:\n  - RefProbe: { third: ^'@A:TapCounter' }", "RefProbe.third: TapCounter is not a AxleWheel" },
        { "components:\n  - RefProbe: { menu: ^'@A:AxleWheel' }", "a SceneObject field takes a path alone" },
        { "components:\n  - TapSource: { onTap: [^'@A:TapCounter.Nope'] }", "TapSource.onTap: TapCounter has no public method 'Nope'" },
        { "components:\n  - TapSource: { onTap: [^'@A:TapCounter.Pair'] }", "TapCounter.Pair takes 2 parameters; a bound method takes none or one" },
        { "components:\n  - TapSource: { onTap: [^'@A.Add'] }", "a method binding is written \"@path:Type.Method\"" },
        { "components:\n  - TapSource: { onTap: [{ call: '@A:TapCounter.AddAmount', arg: ^lots }] }", "'lots' is not a number" },
        { "components:\n  - TapSource: { onTap: [{ call: '@A:TapCounter.Add', arg: ^1 }] }", "TapCounter.Add takes no argument" },
        { "components:\n  - ^KindsProbe:\n    count: 1", "a component is one 'TypeName:' with its fields indented below it" },
        { "components:\n  - KindsProbe: { count: 1, ^count: 2 }", "key 'count' appears twice" },
        { "layer: ^40", "layer: 40 is not between 0 and 31" },
        { "^set: { 'A.x': 1 }", "'set' overrides fields of a prefab instance" },
        { "rect: { anchor: ^middle }", "rect.anchor: 'middle' is not an anchor (valid: top-left, top, top-right" },
        // Past a float's range is refused as infinity is, not stored as infinity.
        { "components:\n  - KindsProbe: { speed: ^1e39 }", "KindsProbe.speed: '1e39' is not a finite number within a float's range" },
        { "components:\n  - KindsProbe: { speed: ^-1e39 }", "KindsProbe.speed: '-1e39' is not a finite number" },
        { "components:\n  - KindsProbe: { speed: ^.inf }", "KindsProbe.speed: '.inf' is not a finite number" },
        { "components:\n  - KindsProbe: { precise: ^-.Inf }", "KindsProbe.precise: '-.Inf' is not a finite number" },
        { "components:\n  - KindsProbe: { speed: ^.nan }", "KindsProbe.speed: '.nan' is not a finite number" },
        { "components:\n  - KindsProbe: { v3: [0, ^1e39, 0] }", "KindsProbe.v3: '1e39' is not a finite number" },
        { "components:\n  - KindsProbe: { v2: [^.inf, 0] }", "KindsProbe.v2: '.inf' is not a finite number" },
        { "scale: ^1e39", "scale: '1e39' is not a finite number" },
    };

    /// <summary>
    /// Expects exactly one error per row, so a single fault must not set off follow-up errors. The
    /// expected text is matched as a part of the message, so a row may quote just the piece that
    /// matters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_value_is_refused_with_its_file_line_and_column(string snippet, string expected)
    {
        using var content = new ContentFixture();
        var (text, line, column) = Place("""
            format: 1
            name: broken
            objects:
              - name: A
                components:
                  - AxleWheel
                  - TapCounter
              - name: Probe

            """, snippet);
        content.Scene("broken", text);
        var e = content.Refuse("broken");
        var error = Assert.Single(e.Errors);
        Assert.Contains(expected, error.Message);
        // The position comes from the '^' in the snippet, so it stays right when the head or a row
        // changes.
        Assert.Equal(("scenes/broken.scene.yaml", line, column), (error.File, error.Line, error.Column));
        // The printed form must start with path:line:column, in that order.
        Assert.StartsWith($"scenes/broken.scene.yaml:{line}:{column}: ", error.ToString());
    }

    /// <summary>Appends the snippet as keys of the last object, returning where its '^' ends up.</summary>
    private static (string text, int line, int column) Place(string head, string snippet)
    {
        // Four spaces put the snippet level with Probe's 'name' key. Every line gets them, or the
        // later lines of a snippet would fall out of the object.
        var body = string.Join("\n", snippet.Split('\n').Select(l => "    " + l));
        var text = head + body + "\n";
        // The head holds no '^', so the first one found is the snippet's. A row may hold one mark,
        // as a second would stay in the YAML.
        int at = text.IndexOf('^');
        int line = text[..at].Count(c => c == '\n') + 1;
        // The distance from the last line break gives a column that counts from 1. The same mark
        // has four spaces of indent and '  - ' before it, eight characters, so its column is 9.
        int column = at - text.LastIndexOf('\n', at - 1);
        // With the mark taken out, the character after it moves into its place, so the position
        // found above is that of the faulty token.
        return (text.Remove(at, 1), line, column);
    }

    /// <summary>
    /// Columns are text, expected message, line and column. In 'format: 2' the value follows eight
    /// characters, hence column 9. A line of 0 means that the row does not fix the position.
    /// </summary>
    public static TheoryData<string, string, int, int> BrokenFiles => new()
    {
        { "name: s\nobjects: []\n", "the file must start with 'format: 1'", 1, 1 },
        { "format: 2\nname: s\n", "format 2 is not known; this game reads format 1", 1, 9 },
        { "format: 1\nname: other\n", "the scene is named 'other' but its file is 's.scene.yaml'", 2, 7 },
        { "format: 1\nname: s\nobject: []\n", "unknown key 'object' in a scene (did you mean 'objects'?)", 3, 1 },
        { "format: 1\nname: s\nobjects:\n  - name: A\n    position: [1, 2\n", "YAML syntax", 0, 0 },
        { "format: 1\nname: s\nobjects:\n  - name: A\n   tag: x\n", "YAML syntax", 5, 4 },
        { "", "the file is empty", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_header_or_syntax_is_refused_with_its_position(string text, string expected, int line, int column)
    {
        using var content = new ContentFixture();
        // The file is named 's', which is why the row with 'name: other' is a mismatch.
        content.Scene("s", text);
        var error = Assert.Single(content.Refuse("s").Errors);
        Assert.Contains(expected, error.Message);
        if (line > 0) Assert.Equal((line, column), (error.Line, error.Column));
        else Assert.True(error.Line > 0, error.ToString());
    }

    /// <summary>
    /// One bad value must not hide the next, and a failed load must leave the player in the scene
    /// that runs.
    /// </summary>
    [Fact]
    public void Every_error_of_a_file_is_reported_at_once_and_the_running_scene_stays()
    {
        using var content = new ContentFixture();
        content.Scene("good", """
            format: 1
            name: good
            objects:
              - name: Keeper
            """);
        // Holds five separate faults: an unknown key, a bad number, a reference to nothing, an
        // unknown component and a missing prefab. The valid 'label: ok' must add no error.
        content.Scene("bad", """
            format: 1
            name: bad
            objects:
              - name: A
                colour: red
                components:
                  - KindsProbe: { speed: fast, label: ok }
                  - RefProbe: { menu: "@Nowhere" }
                  - Nothing
                children:
                  - prefab: missing
            """);
        content.Load("good");
        // Goes through the host's scene manager as a running game does. The request takes effect
        // in the step that follows, so the checks come after it.
        content.Game.Host.Scenes.LoadScene("bad");
        content.Game.Step();

        Assert.Equal("good", content.Game.Scene.Name);
        Assert.NotNull(content.Game.Scene.Find("Keeper"));
        var errors = content.Refuse("bad").Errors;
        Assert.Equal(new[] { (5, 5), (7, 30), (9, 9), (11, 17), (8, 27) }, errors.Select(e => (e.Line, e.Column)));
        // The log was filled by the failed load above, while the errors come from Refuse, so both
        // ways must word them alike.
        foreach (var e in errors) Assert.True(content.Game.Log.Contains(e.ToString()), $"not logged: {e}");
    }

    [Fact]
    public void Lint_reports_errors_of_every_file_including_unused_prefabs_and_misnamed_files()
    {
        using var content = new ContentFixture();
        // No scene uses this prefab, so loading scenes would not bring its error to light.
        content.Prefab("unused", "format: 1\ncomponents: [Ghost]\n");
        content.Write("scenes/notes.yaml", "format: 1\n");
        content.Scene("fine", "format: 1\nname: fine\n");
        var errors = content.Library.LintAll();
        // The misnamed file is reported without a position, as its name is at fault. 'Ghost'
        // follows the 13 characters of 'components: [', hence column 14, and the valid scene
        // 'fine' adds nothing.
        Assert.Equal(
            new[] { "scenes/notes.yaml: a scene file's name ends in '.scene.yaml'", "prefabs/unused.prefab.yaml:2:14: unknown component type 'Ghost'" },
            errors.Select(e => e.ToString()));
    }
}
