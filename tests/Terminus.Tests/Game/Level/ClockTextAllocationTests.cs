using System.Globalization;
using Terminus.Game.Level;
using Terminus.Platform.UI;
using Terminus.Tests.Support;
using Timer = Terminus.Game.Level.Timer;

namespace Terminus.Tests.Game.Level;

/// <summary>The level clocks change their text every frame; a steady frame must not allocate for it.</summary>
[Collection(AllocationCollection.Name)]
public class ClockTextAllocationTests
{
    [Fact]
    public void Running_clocks_on_a_canvas_allocate_nothing_per_frame()
    {
        string timerShows = "", downShows = "", timerWants = "";
        var bytes = FrameBytes.Measured(measure =>
        {
            using var game = new TestGame();
            Text timerText = null!, downText = null!;
            Timer timer = null!;
            game.Start("clocks", s =>
            {
                var canvas = s.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                timerText = canvas.CreateChild("Timer").AddComponent<Text>();
                downText = canvas.CreateChild("Down").AddComponent<Text>();
                timer = s.CreateObject("Timer").AddComponent(new Timer { timerLabel = timerText });
                s.CreateObject("Down").AddComponent(new TimeDown { _text = downText, minutes = 5f, seconds = 30f });
            });
            game.Step(120);

            // Step frame by frame, so the count covers the game's frames and not a test helper's loop.
            Action step = () => game.Host.Step(1f / 60f);
            for (int i = 0; i < 600; i++) measure.Measure(step);
            timerShows = timerText.Value;
            downShows = downText.Value;
            timerWants = string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00} : {2:00}", timer.minutes, timer.seconds, timer.fraction);
        });

        Assert.True(bytes.Bytes == 0, bytes.ToString());
        // The texts still read as they are shown: the run's time and the count-down, ten seconds on.
        Assert.Equal(timerWants, timerShows);
        Assert.StartsWith("00 : 11 : ", timerShows);
        Assert.Equal("5:18", downShows);
    }
}
