/*
 * Verifies placing prefabs from scene files and from code, above all that a copy's internal
 * references lead to the copy itself. Tests register YAML text or a coded object with
 * ContentFixture, load a scene, then compare object identities with Assert.Same, because equal
 * values would not show which copy a reference reached. The shared Stop text has references in
 * both directions: the root's brain points at its children, and the button's event calls back to
 * the root. A last case loads a prefab that nests itself.
 */
using System.Numerics;
using Terminus.Platform.Core;
using static Terminus.Tests.Platform.Content.ContentFixture;

namespace Terminus.Tests.Platform.Content;

public class PrefabTests
{
    // A stop: its brain points at its own sign, counter and button, and the button calls the counter.
    private const string Stop = """
        format: 1
        name: Stop
        components:
          - StopBrain:
              caption: "@Stop/Sign"
              self: "@."
              counter: "@."
              button: "@Stop/Button"
          - TapCounter
        children:
          - name: Sign
            position: [0, 2, 0]
            components:
              - PlateCaption: { text: template }
          - name: Button
            components:
              - TapSource: { onTap: ["@Stop:TapCounter.Add"] }
        """;

    [Fact]
    public void Instances_in_a_scene_take_overrides_and_their_references_point_at_their_own_copy()
    {
        using var content = new ContentFixture();
        content.Prefab("city/bus_stop", Stop);
        // Stop 1 is placed by the short name bus_stop and Stop 2 by the full path city/bus_stop;
        // both must reach the one registered prefab.
        content.Scene("street", """
            format: 1
            name: street
            objects:
              - prefab: bus_stop
                name: Stop 1
                position: [120, 0, 40]
                rotation: [0, 90, 0]
                set:
                  "Sign:PlateCaption.text": Depot
                  "TapCounter.total": 10
              - prefab: city/bus_stop
                name: Stop 2
                tag: Finish
                active: false
                components:
                  - PlateCaption: { text: extra }
                children:
                  - name: Bench
              - name: Board
                components:
                  - RefProbe: { digit: "@Stop 1/Sign", menu: "@Stop 2/Bench" }
            """);
        content.Load("street");

        var one = content.Find("Stop 1");
        var two = content.Find("Stop 2");
        var brainOne = one.GetComponent<StopBrain>()!;
        var brainTwo = two.GetComponent<StopBrain>()!;
        Assert.Same(one.Transform.Find("Sign")!.SceneObject.GetComponent<PlateCaption>(), brainOne.caption);
        Assert.Same(two.Transform.Find("Sign")!.SceneObject.GetComponent<PlateCaption>(), brainTwo.caption);
        Assert.Same(one, brainOne.self);
        Assert.Same(two.GetComponent<TapCounter>(), brainTwo.counter);
        // Only Stop 1 overrides the text; Stop 2 keeping "template" shows that the override stayed
        // with its own copy.
        Assert.Equal(("Depot", "template"), (brainOne.caption!.text, brainTwo.caption!.text));
        Assert.Equal(new Vector3(120, 0, 40), one.Transform.Position);
        Assert.Equal(90f, one.Transform.EulerAngles.Y, 3);
        Assert.Equal(("Finish", false), (two.Tag, two.ActiveSelf));
        // Single() holds because the sign's caption sits on a child, which GetComponents does not
        // search; the root has just the caption added by the scene entry.
        Assert.Equal("extra", two.GetComponents<PlateCaption>().Single().text);
        Assert.Same(content.Find("Stop 2/Bench"), content.Find("Board").GetComponent<RefProbe>()!.menu);
        Assert.Same(brainOne.caption, content.Find("Board").GetComponent<RefProbe>()!.digit);

        // The bound call goes to the copy's counter, not to the template's or the other copy's.
        brainOne.button!.onTap.Invoke(content.Game.Log);
        // The override sets 10 and the bound Add makes it 11; Stop 2 stays at 0.
        Assert.Equal((11, 0), (brainOne.counter!.total, brainTwo.counter!.total));
        var template = content.Assets.Prefab("bus_stop")!;
        Assert.Equal(0, template.GetComponent<TapCounter>()!.total);
        Assert.Equal("template", template.Transform.Find("Sign")!.SceneObject.GetComponent<PlateCaption>()!.text);
    }

    [Fact]
    public void A_prefab_instantiated_from_code_is_remapped_and_a_nested_prefab_too()
    {
        using var content = new ContentFixture();
        content.Prefab("bus_stop", Stop);
        // The shelter root has no name key, so its references start with the file name, shelter,
        // and run on into the nested prefab's own Sign.
        content.Prefab("shelter", """
            format: 1
            components:
              - RefProbe: { digit: "@shelter/Inner/Sign", menu: "@shelter/Inner" }
            children:
              - prefab: bus_stop
                name: Inner
                position: [0, 0, 3]
            """);
        content.Scene("empty", """
            format: 1
            name: empty
            """);
        var scene = content.Load("empty");

        var shelter = content.Assets.Prefab("shelter")!;
        Assert.Equal("shelter", shelter.Name); // a prefab root without a name is named after its file
        var copy = scene.Instantiate(shelter, new Vector3(5, 0, 0), Quaternion.Identity);
        var inner = copy.Transform.Find("Inner")!.SceneObject;
        var probe = copy.GetComponent<RefProbe>()!;
        Assert.Same(inner, probe.menu);
        Assert.Same(inner.Transform.Find("Sign")!.SceneObject.GetComponent<PlateCaption>(), probe.digit);
        Assert.Same(inner, inner.GetComponent<StopBrain>()!.self);
        // Inner's local (0, 0, 3) plus the copy's (5, 0, 0), with no rotation, gives (5, 0, 3).
        Assert.Equal(new Vector3(5, 0, 3), inner.Transform.Position);
        Assert.True(inner.GetComponent<StopBrain>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void A_variant_prefab_and_a_prefab_made_by_code_can_be_placed_from_a_file()
    {
        using var content = new ContentFixture();
        content.Prefab("bus_stop", Stop);
        content.Prefab("depot_stop", """
            format: 1
            prefab: bus_stop
            set:
              "Sign:PlateCaption.text": Depot
            """);
        // This object is built with new rather than by a scene, and registering it under the kind
        // prefab lets a scene file name it like a YAML one.
        var coded = new SceneObject("Coded");
        coded.AddComponent(new PlateCaption { text = "from code" });
        content.Assets.Register("prefab", "coded", coded);
        content.Scene("s", """
            format: 1
            name: s
            objects:
              - prefab: depot_stop
              - prefab: coded
                position: [1, 2, 3]
            """);
        content.Load("s");

        // Neither the scene entry nor depot_stop gives a name, so the object is found under Stop,
        // the name set in the base prefab.
        var stop = content.Find("Stop");
        Assert.Equal("Depot", stop.GetComponent<StopBrain>()!.caption!.text);
        Assert.Same(stop.Transform.Find("Sign")!.SceneObject, stop.GetComponent<StopBrain>()!.caption!.SceneObject);
        var copy = content.Find("Coded");
        Assert.NotSame(coded, copy);
        Assert.Equal(("from code", new Vector3(1, 2, 3)), (copy.GetComponent<PlateCaption>()!.text, copy.Transform.Position));
    }

    [Fact]
    public void A_prefab_that_contains_itself_is_an_error_not_a_hang()
    {
        using var content = new ContentFixture();
        content.Prefab("loop", """
            format: 1
            children:
              - prefab: loop
            """);
        content.Scene("s", """
            format: 1
            name: s
            objects:
              - prefab: loop
            """);
        var e = content.Refuse("s");
        // The error names the prefab file where the cycle lies, not the scene that asked for it.
        Assert.Contains(e.Errors, x => x.Message.Contains("prefab 'loop' contains itself") && x.File == "prefabs/loop.prefab.yaml");
        // A refused prefab stays unavailable: asking for it gives null, and the log holds a
        // message, rather than a half-built object coming back.
        Assert.Null(content.Assets.Prefab("loop"));
        Assert.True(content.Game.Log.Contains("Prefab 'loop' could not be loaded"));
    }
}
