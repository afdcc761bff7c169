/*
 * Runs slider, toggle, dropdown and input field through a headless UiScene, once by setting values
 * in code and once by scripted mouse and keyboard. Each test builds its widget on the canvas, adds
 * listeners that collect events in a list, then acts and compares both the state and that list.
 * Press, Move and Release step one frame each and Click steps two, so results can be asserted
 * straight after them. Typed text is only queued, and needs an explicit Game.Step before the field
 * sees it.
 */
using System.Numerics;
using Terminus.Platform.Input;
using Terminus.Platform.UI;

namespace Terminus.Tests.Platform.UI;

public class WidgetTests
{
    [Theory]
    [InlineData(0f, 100f, false, 150f, 100f)]   // clamped to the maximum
    [InlineData(0f, 100f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]      // rounded to a whole number
    [InlineData(1f, 5f, true, 2.4f, 2f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    public void A_slider_clamps_and_rounds_and_tells_only_real_changes(float min, float max, bool whole, float set, float expected)
    {
        using var ui = new UiScene();
        var slider = ui.Element("slider", Vector2.Zero, new Vector2(400, 40)).AddComponent(new Slider { minValue = min, maxValue = max, wholeNumbers = whole, initialValue = min });
        var events = new List<object?>();
        // Added once the slider already holds its initial value, so the list receives only what
        // the assignments below raise.
        slider.onValueChanged.AddListener(events.Add);

        slider.value = set;
        Assert.Equal(expected, slider.value);
        // The slider starts at min, so a row whose result is min changes nothing and expects no
        // event. Setting -3 in 0..100 clamps to 0 and NaN in 0..1 gives 0, both silent, while 150
        // gives 100 and one event.
        Assert.Equal(expected == min ? 0 : 1, events.Count);
        slider.value = set; // the same again: nothing new
        // This does move the value back to min in the rows that ended elsewhere, yet the count
        // must stay as it was.
        slider.SetValueWithoutNotify(min);
        Assert.Equal(expected == min ? 0 : 1, events.Count);
        // Listeners take object, so the exact type check makes sure a whole-number slider still
        // sends a float and not an int.
        if (events.Count == 1) Assert.Equal(expected, Assert.IsType<float>(events[0]));
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_moves_its_fill()
    {
        using var ui = new UiScene();
        var track = ui.Element("slider", Vector2.Zero, new Vector2(400, 40));
        track.AddComponent<Image>();
        var fill = ui.Element("fill", Vector2.Zero, Vector2.Zero, track).GetComponent<RectTransform>()!;
        var slider = track.AddComponent(new Slider { maxValue = 10, fillRect = fill });
        var values = new List<object?>();
        slider.onValueChanged.AddListener(values.Add);

        // The track is 400 wide and centred on 0, so it spans -200 to 200. A press at 100 is 300 /
        // 400 = 0.75 along, which is 7.5 of 10.
        ui.Press(UiScene.Screen(100, 0));  // three quarters along
        Assert.Equal(7.5f, slider.value, 3);
        ui.Move(UiScene.Screen(-300, 0));  // dragged past the start
        ui.Release();
        Assert.Equal(0f, slider.value);
        // One event for the press and one for the drag; the release adds none.
        Assert.Equal(new object?[] { 7.5f, 0f }, values);

        // Setting the value in code moves the fill as well: 2.5 / 10 puts its right anchor at 0.25
        // of the track.
        slider.value = 2.5f;
        Assert.Equal(new Vector2(0.25f, 1f), fill.anchorMax);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        using var ui = new UiScene();
        var group = ui.Canvas.SceneObject.AddComponent<ToggleGroup>();
        var a = ui.Picture("a", new Vector2(-100, 0), new Vector2(60, 60)).SceneObject.AddComponent(new Toggle { group = group, initialIsOn = true });
        var b = ui.Picture("b", new Vector2(100, 0), new Vector2(60, 60)).SceneObject.AddComponent(new Toggle { group = group });
        var events = new List<string>();
        a.onValueChanged.AddListener(v => events.Add($"a {v}"));
        b.onValueChanged.AddListener(v => events.Add($"b {v}"));
        Assert.True(a.isOn);
        Assert.False(b.isOn);

        ui.Click(UiScene.Screen(100, 0));
        // Order matters here: the group switches the old toggle off, with its event, before the
        // new one reports that it is on.
        Assert.Equal(new[] { "a False", "b True" }, events);
        ui.Click(UiScene.Screen(100, 0)); // the only one on cannot be switched off
        Assert.True(b.isOn);

        events.Clear();
        var loose = ui.Picture("loose", new Vector2(0, 200), new Vector2(60, 60)).SceneObject.AddComponent<Toggle>();
        loose.onValueChanged.AddListener(v => events.Add($"loose {v}"));
        // Four steps, two events: the first assignment turns it on, the second repeats the state,
        // the click turns it off, and the last call turns it on silently. Without a group, a click
        // may leave it off.
        loose.isOn = true;
        loose.isOn = true;
        ui.Click(UiScene.Screen(0, 200));
        loose.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { "loose True", "loose False" }, events);
    }

    [Fact]
    public void A_dropdown_opens_a_list_over_everything_and_a_click_chooses()
    {
        using var ui = new UiScene();
        var caption = ui.Element("caption", Vector2.Zero, new Vector2(200, 40)).AddComponent<Text>();
        var dropdown = ui.Picture("quality", new Vector2(0, 100), new Vector2(200, 40)).SceneObject
            .AddComponent(new Dropdown { options = new() { "Low", "Medium", "High" }, captionText = caption, initialValue = 1 });
        var chosen = new List<object?>();
        dropdown.onValueChanged.AddListener(chosen.Add);
        // The caption shows the initial option before any frame has been stepped.
        Assert.Equal("Medium", caption.text);

        ui.Click(UiScene.Screen(0, 100));
        Assert.True(dropdown.IsExpanded);
        // Entries are 40 high under the dropdown: "High" is the third, around 104 below its bottom edge.
        ui.Click(UiScene.Screen(0, 80 - 4 - 40 * 2 - 20));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.value);
        Assert.Equal("High", caption.text);
        Assert.Equal(new object?[] { 2 }, chosen);

        // Opens the list again, so the next click tests dismissal and not a choice.
        ui.Click(UiScene.Screen(0, 100));
        ui.Click(UiScene.Screen(500, -300)); // beside the list: closes, changes nothing
        Assert.False(dropdown.IsExpanded);
        Assert.Single(chosen);

        // 99 clamps to the last index, 2, which is already chosen.
        dropdown.value = 99;
        Assert.Equal(2, dropdown.value); // clamped, unchanged, no event
        Assert.Single(chosen);
    }

    /// <summary>
    /// Each row gives the same result assigned or typed. In the integer row only the leading minus
    /// survives, and in the decimal row only the first point. The name row drops leading spaces,
    /// joins double ones and fixes the case of each word, but leaves the letter after an apostrophe
    /// small.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "a\u0007b\tc\u001b", "abc")]
    [InlineData(ContentType.Standard, 5, "abcdefg", "abcde")]
    [InlineData(ContentType.Standard, 3, "ab\U0001F68C", "ab")]      // a pair that would pass the limit stays out whole
    [InlineData(ContentType.Standard, 0, "Şoför \U0001F68C", "Şoför \U0001F68C")]
    [InlineData(ContentType.IntegerNumber, 0, "-12-3a4", "-1234")]
    [InlineData(ContentType.DecimalNumber, 0, "3.1.4x", "3.14")]
    [InlineData(ContentType.Alphanumeric, 0, "ab c!1ç", "abc1")]
    [InlineData(ContentType.Name, 0, "  jOHN  o'neil", "John O'neil")]
    public void An_input_field_filters_what_is_set_and_typed(ContentType type, int limit, string input, string expected)
    {
        using var ui = new UiScene();
        var field = ui.Picture("field", Vector2.Zero, new Vector2(300, 50)).SceneObject.AddComponent(new InputField { contentType = type, characterLimit = limit });
        field.text = input;
        Assert.Equal(expected, field.text);

        // Emptied first, so the typed pass has to build the expected text itself and cannot pass
        // on what the assignment left.
        field.text = "";
        ui.Click(UiScene.Screen(0, 0));
        Assert.True(field.isFocused);
        ui.Input.Type(input);
        ui.Game.Step();
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void Typing_needs_the_focus_and_enter_or_a_press_elsewhere_ends_the_edit()
    {
        using var ui = new UiScene();
        var label = ui.Element("label", Vector2.Zero, new Vector2(300, 50)).AddComponent<Text>();
        var field = ui.Picture("age", Vector2.Zero, new Vector2(300, 50)).SceneObject
            .AddComponent(new InputField { contentType = ContentType.IntegerNumber, textComponent = label });
        var changes = new List<object?>();
        var ends = new List<object?>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);

        ui.Input.Type("12");
        ui.Game.Step();
        Assert.Equal("", field.text); // not focused

        ui.Click(UiScene.Screen(0, 0));
        // 4 is kept, x is refused, 2 is added, the backspace removes it and 7 follows, leaving 47.
        // All of it arrives in one frame and raises a single change event with the final text.
        ui.Input.Type("4x2\b7");
        ui.Game.Step();
        Assert.Equal("47", field.text);
        Assert.Equal("47", label.text);
        Assert.Equal(new object?[] { "47" }, changes);

        ui.Input.Type("\n");
        ui.Game.Step();
        Assert.False(field.isFocused);
        Assert.Equal(new object?[] { "47" }, ends);

        ui.Click(UiScene.Screen(0, 0));
        ui.Click(UiScene.Screen(400, 300));
        Assert.False(field.isFocused);
        // Ending an edit is reported even when the text did not change during it.
        Assert.Equal(2, ends.Count);
        ui.Input.Tap(Key.Digit1).Type("1");
        ui.Game.Step();
        Assert.Equal("47", field.text);
    }
}
