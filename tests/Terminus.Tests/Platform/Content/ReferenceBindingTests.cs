using static Terminus.Tests.Platform.Content.ContentFixture;

namespace Terminus.Tests.Platform.Content;

public class ReferenceBindingTests
{
    [Fact]
    public void References_resolve_by_path_to_objects_transforms_and_components_anywhere_in_the_file()
    {
        using var content = new ContentFixture();
        // The manager comes first: references bind after every object of the file exists.
        content.Scene("refs", """
            format: 1
            name: refs
            objects:
              - name: Manager
                components:
                  - PlateCaption: { text: mine }
                  - RefProbe:
                      menu: "@Canvas/FinishMenu"
                      park: "@Canvas/Park"
                      digit: "@Canvas/Park/Digit"
                      digitAsComponent: "@Canvas/Park/Digit:PlateCaption"
                      third: "@Bus:AxleWheel[2]"
                      wheels: ["@Bus:AxleWheel[0]", "@Bus:AxleWheel[1]", "@Bus"]
                      self: "@."
                      ownCaption: "@."
                      horn: "@Bus:Horn"
              - name: Canvas
                children:
                  - name: FinishMenu
                    active: false
                  - name: Park
                    children:
                      - name: Digit
                        components: [PlateCaption]
              - name: Bus
                components:
                  - AxleWheel: { radius: 0 }
                  - Horn
                  - AxleWheel: { radius: 1 }
                  - AxleWheel: { radius: 2 }
            """);
        content.Load("refs");
        var probe = content.Find("Manager").GetComponent<RefProbe>()!;
        var digit = content.Find("Canvas/Park/Digit").GetComponent<PlateCaption>();
        var wheels = content.Find("Bus").GetComponents<AxleWheel>();
        // The menu object is inactive, and the path must still find it.
        Assert.Same(content.Find("Canvas/FinishMenu"), probe.menu);
        Assert.Same(content.Find("Canvas/Park").Transform, probe.park);
        Assert.Same(digit, probe.digit);
        Assert.Same(digit, probe.digitAsComponent);
        // The index counts AxleWheel components only: the Horn between them is skipped, so [2] is
        // the one with radius 2.
        Assert.Equal(2f, probe.third!.radius);
        Assert.Equal(new[] { wheels[0], wheels[1], wheels[0] }, probe.wheels);
        Assert.Same(content.Find("Manager"), probe.self);
        // In a component field "@." means the component of that type on the same object, here the
        // caption with the text mine.
        Assert.Equal("mine", probe.ownCaption!.text);
        Assert.Same(content.Find("Bus").GetComponent<Horn>(), probe.horn);
    }

    [Fact]
    public void Binding_is_done_before_on_create_even_for_a_forward_reference()
    {
        using var content = new ContentFixture();
        content.Scene("early", """
            format: 1
            name: early
            objects:
              - name: Watcher
                components:
                  - CreateWatcher: { other: "@Later/Deep" }
              - name: Later
                children:
                  - name: Deep
            """);
        content.Load("early");
        // Later/Deep is declared after Watcher, so the flag holds only if binding waited for the
        // whole file and still came before creation.
        Assert.True(content.Find("Watcher").GetComponent<CreateWatcher>()!.sawOther);
    }
}
