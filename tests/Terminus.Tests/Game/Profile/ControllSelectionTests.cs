/*
 * Checks that `SelectControl` writes the chosen id to two profile keys and that `SetFalse`
 * deactivates the object it is given.
 */
using Terminus.Game.Profile;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Profile;

public class ControllSelectionTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_choice_is_kept_for_the_chooser_and_for_the_driver_input(int id)
    {
        using var game = new TestGame();
        var chooser = game.StartEmpty().CreateObject("Controls").AddComponent(new ControllSelection());
        chooser.SelectControl(id);
        // Both keys are read with no frame stepped, so the storing has to be finished when
        // `SelectControl` returns.
        Assert.Equal(id, game.Host.Profile.GetInt("Controll"));
        Assert.Equal(id, game.Host.Profile.GetInt("ControlType"));
    }

    [Fact]
    public void SetFalse_hides_the_panel()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        var panel = scene.CreateObject("Panel");
        scene.CreateObject("Controls").AddComponent(new ControllSelection()).SetFalse(panel);
        Assert.False(panel.ActiveSelf);
    }
}
