/*
 * Checks that a button event written in scene YAML calls methods on other objects once it is
 * raised. ContentFixture takes the scene text and loads it, then the test invokes onTap by hand
 * and reads the results off the target objects. The listed calls reach two counters on one object
 * and a panel's SetActive.
 */
using static Terminus.Tests.Platform.Content.ContentFixture;

namespace Terminus.Tests.Platform.Content;

public class MethodBindingTests
{
    [Fact]
    public void Bound_methods_run_when_the_event_is_raised_with_their_argument_or_the_events_value()
    {
        using var content = new ContentFixture();
        content.Scene("ui", """
            format: 1
            name: ui
            objects:
              - name: Button
                components:
                  - TapSource:
                      onTap:
                        - "@Score:TapCounter.Add"
                        - { call: "@Score:TapCounter.AddAmount", arg: 3 }
                        - { call: "@Score:TapCounter[1].Hear", arg: "@@all" }
                        - "@Score:TapCounter.Hear"
                        - { call: "@Canvas/Panel:SceneObject.SetActive", arg: false }
              - name: Score
                components: [TapCounter, TapCounter]
              - name: Canvas
                children:
                  - name: Panel
            """);
        content.Load("ui");
        var counters = content.Find("Score").GetComponents<TapCounter>();
        content.Find("Button").GetComponent<TapSource>()!.onTap.Invoke(content.Game.Log, "pressed");
        Assert.Equal((4, "pressed", "@all"), (counters[0].total, counters[0].heard, counters[1].heard));
        Assert.False(content.Find("Canvas/Panel").ActiveSelf);
        Assert.DoesNotContain(content.Game.Log.Lines, l => l.Level == Terminus.Platform.Core.LogLevel.Error);
    }
}
