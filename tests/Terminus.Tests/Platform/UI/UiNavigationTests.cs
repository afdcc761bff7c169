/*
 * Drives a UI scene through scripted gamepad presses and checks which widget is highlighted and
 * which buttons were clicked. The nested menu builds the widgets, runs one frame, and then turns
 * each press into two frames of the game. Tests read the highlight from the host's navigation and
 * the clicks from a list that the button listeners fill. Each test owns its menu, and disposing it
 * disposes the scene and its game.
 */
using System.Numerics;
using Terminus.Platform.Input;
using Terminus.Platform.UI;

namespace Terminus.Tests.Platform.UI;

/// <summary>Menus with the gamepad: the d-pad moves the highlight to the nearest reachable widget, South presses it.</summary>
public sealed class UiNavigationTests
{
    private sealed class Menu : IDisposable
    {
        public readonly UiScene Ui = new();
        public readonly List<string> Clicks = new();

        public Menu()
        {
            // Two columns: A B on the left, C on the right of A; a slider under B.
            Add("A", new Vector2(-200f, 150f));
            Add("B", new Vector2(-200f, 0f));
            Add("C", new Vector2(200f, 140f));
            Ui.Picture("SliderBack", new Vector2(-200f, -150f), new Vector2(300f, 40f)).SceneObject.AddComponent(new Slider { minValue = 0f, maxValue = 1f, initialValue = 0.5f });
            Ui.Input.Gamepad();
            Ui.Game.Step();
        }

        /// <summary>
        /// With a parent, the position counts from the parent's centre; without one, from the
        /// canvas centre.
        /// </summary>
        public Button Add(string name, Vector2 at, Terminus.Platform.Core.SceneObject? parent = null)
        {
            var image = Ui.Picture(name, at, new Vector2(200f, 80f), parent);
            var button = image.SceneObject.AddComponent<Button>();
            // Appends on each click, so the list shows order and repeats: a second click on B
            // would give two entries.
            button.onClick.AddListener(_ => Clicks.Add(name));
            return button;
        }

        public string? Focused => Ui.Game.Host.Ui.Navigation.Focused?.SceneObject.Name;

        public void Pad(GamepadButton b)
        {
            // Down and up each get a frame of their own, so pressing the same button again arrives
            // as a new press.
            Ui.Input.Button(b, true);
            Ui.Game.Step();
            Ui.Input.Button(b, false);
            Ui.Game.Step();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void The_d_pad_moves_between_buttons_and_south_presses_the_highlighted_one()
    {
        using var menu = new Menu();
        Assert.Null(menu.Focused);
        menu.Pad(GamepadButton.DpadDown); // the first press highlights the top-left widget
        Assert.Equal("A", menu.Focused);
        menu.Pad(GamepadButton.DpadRight);
        Assert.Equal("C", menu.Focused);
        menu.Pad(GamepadButton.DpadRight); // nothing further right: it stays
        Assert.Equal("C", menu.Focused);
        menu.Pad(GamepadButton.DpadLeft);
        menu.Pad(GamepadButton.DpadDown);
        // Also proves that left went from C to A: had it gone to B, down would have reached the
        // slider.
        Assert.Equal("B", menu.Focused);
        menu.Pad(GamepadButton.South);
        Assert.Equal(["B"], menu.Clicks);
        // A highlighted slider moves by a tenth sideways.
        menu.Pad(GamepadButton.DpadDown);
        Assert.Equal("SliderBack", menu.Focused);
        menu.Pad(GamepadButton.DpadRight);
        Assert.Equal(0.6f, menu.Ui.Scene.Find("Canvas/SliderBack")!.GetComponent<Slider>()!.value, 3);
        // The mouse takes over again.
        menu.Ui.Move(new Vector2(10f, 10f));
        menu.Ui.Move(new Vector2(30f, 20f));
        Assert.Null(menu.Focused);
    }

    [Fact]
    public void Widgets_under_a_screen_drawn_over_them_are_not_reached_and_a_suspended_scene_ignores_the_pad()
    {
        using var menu = new Menu();
        // Fills the 1280 × 720 screen and is created after the menu's widgets, so it draws over
        // them.
        var cover = menu.Ui.Picture("Cover", new Vector2(0f, 0f), new Vector2(1280f, 720f));
        menu.Add("OK", new Vector2(0f, -250f), cover.SceneObject);
        menu.Ui.Game.Step();
        menu.Pad(GamepadButton.DpadUp);
        Assert.Equal("OK", menu.Focused);
        // A, B, C and the slider all lie above OK, so only the cover keeps the highlight from
        // moving.
        menu.Pad(GamepadButton.DpadUp);
        Assert.Equal("OK", menu.Focused);
        menu.Pad(GamepadButton.South);
        Assert.Equal(["OK"], menu.Clicks);

        menu.Ui.Game.Host.Ui.Navigation.Suspend(menu.Ui.Scene, true);
        menu.Pad(GamepadButton.South);
        Assert.Null(menu.Focused);
        // Still one entry, from the press before the suspension.
        Assert.Equal(["OK"], menu.Clicks);
    }
}
