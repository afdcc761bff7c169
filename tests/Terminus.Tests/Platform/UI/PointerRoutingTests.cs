/*
 * Plays mouse and touch input into a small UI scene and checks which objects get the pointer
 * events, in what order and with what data. A test places pictures by their offset from the screen
 * centre, attaches listeners through Listen, Button.onClick or an EventTrigger, plays the input
 * and compares what was recorded. Input given through ui.Input is delivered by the next
 * ui.Game.Step, so several actions queued before one step fall into the same frame.
 */
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Tests.Platform.UI;

public class PointerRoutingTests
{
    /// <summary>Records every pointer event an object gets, with the event's position and delta.</summary>
    private static List<string> Listen(SceneObject obj)
    {
        var journal = new List<string>();
        var trigger = obj.AddComponent<EventTrigger>();
        foreach (var type in Enum.GetValues<EventTriggerType>())
        {
            // Left out so that the journals hold only presses, releases, clicks and drags.
            // PointerHeld repeats every frame and would make their length depend on the frame
            // count.
            if (type is EventTriggerType.PointerEnter or EventTriggerType.PointerExit or EventTriggerType.PointerHeld) continue;
            // Subtracts 640 and 360, the screen centre, so journal positions read like the offsets
            // given to UiScene.Screen. Only the horizontal delta is recorded.
            trigger.Add(type, e => journal.Add($"{obj.Name}.{type} {e.position.X - 640:0},{e.position.Y - 360:0} d{e.delta.X:0}"));
        }
        return journal;
    }

    [Fact]
    public void Down_drag_up_and_click_arrive_in_order_with_positions_and_deltas()
    {
        using var ui = new UiScene();
        var wheel = ui.Picture("wheel", Vector2.Zero, new Vector2(200, 200)).SceneObject;
        var journal = Listen(wheel);

        ui.Press(UiScene.Screen(0, 0));
        ui.Move(UiScene.Screen(4, 0));   // under the drag threshold: no drag yet
        ui.Move(UiScene.Screen(12, 0));
        ui.Move(UiScene.Screen(30, 0));
        ui.Release();

        // The move to 12 passes the threshold and gives BeginDrag and the first Drag together,
        // both with the delta from the last position: 12 - 4 = 8, not 12. The next move gives 30 -
        // 12 = 18. The click still arrives after a drag, because the pointer is released over the
        // object it pressed, and EndDrag comes last.
        Assert.Equal(new[]
        {
            "wheel.PointerDown 0,0 d0",
            "wheel.BeginDrag 12,0 d8",
            "wheel.Drag 12,0 d8",
            "wheel.Drag 30,0 d18",
            "wheel.PointerUp 30,0 d0",
            "wheel.PointerClick 30,0 d0",
            "wheel.EndDrag 30,0 d0",
        }, journal);
    }

    [Fact]
    public void A_release_elsewhere_is_no_click_and_a_quick_click_is_one()
    {
        using var ui = new UiScene();
        var a = ui.Picture("a", new Vector2(-200, 0), new Vector2(100, 100)).SceneObject;
        var b = ui.Picture("b", new Vector2(200, 0), new Vector2(100, 100)).SceneObject;
        var journalA = Listen(a);
        var journalB = Listen(b);

        ui.Press(UiScene.Screen(-200, 0));
        ui.Release(UiScene.Screen(200, 0));
        Assert.DoesNotContain(journalA, e => e.Contains("Click"));
        // The release goes to the object that was pressed, even with the pointer over b by then,
        // so a widget can end its pressed state.
        Assert.Contains(journalA, e => e.StartsWith("a.PointerUp", StringComparison.Ordinal));
        Assert.DoesNotContain(journalB, e => !e.Contains("Drag"));

        journalA.Clear();
        ui.Input.MoveMouse(UiScene.Screen(-200, 0)).Click(); // down and up between two frames
        ui.Game.Step();
        // Cuts each entry at the first space, which leaves the object and event names and ignores
        // positions and deltas.
        Assert.Equal(new[] { "a.PointerDown", "a.PointerUp", "a.PointerClick" }, journalA.Select(e => e.Split(' ')[0]));
    }

    /// <summary>
    /// The ways in which the top picture lies over the bottom one. Both fill the same rectangle, so
    /// only the setting named by the case decides who is hit.
    /// </summary>
    public enum Cover
    {
        LaterSibling,
        HigherCanvas,
        TopIgnoresRaycasts,
        TopGroupLetsThrough,
        TopHidden,
    }

    [Theory]
    [InlineData(Cover.LaterSibling, "top")]
    [InlineData(Cover.HigherCanvas, "top")]
    [InlineData(Cover.TopIgnoresRaycasts, "bottom")]
    [InlineData(Cover.TopGroupLetsThrough, "bottom")]
    [InlineData(Cover.TopHidden, "bottom")]
    public void The_topmost_target_gets_the_click(Cover cover, string winner)
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        Image top, bottom;
        if (cover == Cover.HigherCanvas)
        {
            // Made first, on a canvas sorted above the one the other button is on.
            var overlay = ui.Scene.CreateObject("Overlay");
            overlay.AddComponent(new Canvas { sortingOrder = 10 });
            top = ui.Picture("top", Vector2.Zero, new Vector2(100, 100), overlay);
            bottom = ui.Picture("bottom", Vector2.Zero, new Vector2(100, 100));
        }
        else
        {
            bottom = ui.Picture("bottom", Vector2.Zero, new Vector2(100, 100));
            top = ui.Picture("top", Vector2.Zero, new Vector2(100, 100));
        }
        // Each pass of the loop has its own img, so each listener reports the name of its own
        // button.
        foreach (var img in new[] { top, bottom })
        {
            var button = img.SceneObject.AddComponent<Button>();
            button.onClick.AddListener(_ => clicks.Add(img.Name));
        }
        // LaterSibling and HigherCanvas need nothing more here, as their order was settled when
        // the pictures were made.
        switch (cover)
        {
            case Cover.TopIgnoresRaycasts: top.raycastTarget = false; break;
            case Cover.TopGroupLetsThrough: top.SceneObject.AddComponent(new CanvasGroup { blocksRaycasts = false }); break;
            case Cover.TopHidden: top.SceneObject.SetActive(false); break;
        }

        ui.Click(UiScene.Screen(10, 10));
        // Compares the whole list, so a click that also went through to the other button would
        // fail.
        Assert.Equal(new[] { winner }, clicks);
    }

    [Fact]
    public void Events_bubble_from_a_label_to_its_button_and_groups_switch_widgets_off()
    {
        using var ui = new UiScene();
        var image = ui.Picture("button", Vector2.Zero, new Vector2(200, 80));
        var button = image.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(_ => clicks++);
        // The label covers the whole button and has no Button of its own, so a click that lands on
        // it must climb to the parent to count.
        ui.Element("label", Vector2.Zero, new Vector2(200, 80), image.SceneObject).AddComponent(new Text { text = "Go" });

        ui.Click(UiScene.Screen(0, 0));
        Assert.Equal(1, clicks);

        // Sits on the button's object but must act on the label below it too. It leaves
        // blocksRaycasts alone, so the button stops reacting while still catching the pointer.
        var group = image.SceneObject.AddComponent(new CanvasGroup { interactable = false, alpha = 0.5f });
        ui.Click(UiScene.Screen(0, 0));
        Assert.Equal(1, clicks);
        Assert.True(ui.Game.Host.Ui.IsPointerOverUi(0)); // still blocks the pointer
        Assert.All(ui.Game.Host.Ui.DrawList, i => Assert.Equal(0.5f, i.Alpha));

        group.interactable = true;
        ui.Click(UiScene.Screen(0, 0));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Pointers_over_the_ui_are_known_and_fingers_press_two_buttons_at_once()
    {
        using var ui = new UiScene();
        var left = ui.Picture("left", new Vector2(-300, 0), new Vector2(100, 100)).SceneObject.AddComponent<Button>();
        var right = ui.Picture("right", new Vector2(300, 0), new Vector2(100, 100)).SceneObject.AddComponent<Button>();
        var clicks = new List<string>();
        left.onClick.AddListener(_ => clicks.Add("left"));
        right.onClick.AddListener(_ => clicks.Add("right"));
        var ids = new List<int>();
        right.SceneObject.AddComponent<EventTrigger>().Add(EventTriggerType.PointerDown, e => ids.Add(e.pointerId));

        // The centre lies in the gap between the buttons, which cover -350 to -250 and 250 to 350.
        ui.Move(UiScene.Screen(0, 0));
        Assert.False(ui.Game.Host.Ui.IsPointerOverUi(0));
        ui.Move(UiScene.Screen(-300, 0));
        Assert.True(ui.Game.Host.Ui.IsPointerOverUi(0));

        // Both fingers go down before a single step, so the two presses share a frame and neither
        // may cancel the other.
        ui.Input.Touch(0, UiScene.Screen(-300, 0)).Touch(1, UiScene.Screen(300, 0));
        ui.Game.Step();
        Assert.True(left.IsPressed && right.IsPressed);
        // Finger 0 pressed the left button, so the trigger on the right one must see finger 1 and
        // nothing else.
        Assert.Equal(new[] { 1 }, ids);
        ui.Input.Lift(0).Lift(1);
        ui.Game.Step();
        Assert.Equal(new[] { "left", "right" }, clicks);
    }

    [Fact]
    public void A_held_pointer_repeats_every_frame_until_it_lifts()
    {
        using var ui = new UiScene();
        var steer = ui.Picture("steer", Vector2.Zero, new Vector2(100, 100)).SceneObject;
        int held = 0;
        steer.AddComponent<EventTrigger>().Add(EventTriggerType.PointerHeld, _ => held++);
        ui.Press(UiScene.Screen(0, 0));
        ui.Game.Step(3);
        ui.Move(UiScene.Screen(400, 0)); // still held, even off the button
        ui.Release();
        ui.Game.Step(2);
        // Three of the five come from Step(3) and the other two from the helper calls around it.
        // The two steps after the release must add none.
        Assert.Equal(5, held);
    }

    [Fact]
    public void A_copied_button_calls_its_own_copy()
    {
        using var ui = new UiScene();
        // Built with new and never added to the scene, so the click below can reach only the copy.
        var template = new SceneObject("Counter button");
        template.AddComponent(new RectTransform { sizeDelta = new Vector2(100, 100) });
        template.AddComponent<Image>();
        var counter = template.AddComponent<ClickCounter>();
        var button = template.AddComponent<Button>();
        // The binding holds a reference to the template's counter. Instantiate has to point it at
        // the copy's own ClickCounter, otherwise the click would be counted on the template.
        button.onClick.Bindings.Add(new EventBinding(counter, nameof(ClickCounter.Count)));

        var copy = ui.Scene.Instantiate(template, ui.Canvas.Transform);
        ui.Click(UiScene.Screen(0, 0));
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.clicks);
        Assert.Equal(0, counter.clicks);
    }

    public sealed class ClickCounter : Component
    {
        public int clicks;

        /// <summary>
        /// Called through the binding by its name, so it has no direct caller in this class.
        /// </summary>
        public void Count() => clicks++;
    }
}
