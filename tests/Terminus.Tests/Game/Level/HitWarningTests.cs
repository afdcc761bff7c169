using System.Numerics;
using Terminus.Game.Level;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>What a counted hit shows: the notice's words, the hits panel's flash and the notice coming and going.</summary>
public class HitWarningTests
{
    [Theory]
    [InlineData(1, "Hit 1 of 4")]
    [InlineData(2, "Hit 2 of 4")]
    [InlineData(3, "Hit 3 of 4 \u2014 one more and the level is over")]
    [InlineData(4, "Hit 4 of 4 \u2014 the level is over")]
    public void The_notice_counts_the_hits_of_the_four_that_end_the_level_and_warns_at_the_third(int hit, string text) =>
        Assert.Equal(text, HitWarning.Message(hit));

    private static readonly Color PanelColour = Color.Parse("#12151AD0");

    private sealed class Rig : IDisposable
    {
        public readonly TestGame Game = new();
        public readonly OutcomeRig Outcome;
        public Image Panel = null!;
        public SceneObject Notice = null!;
        public Text NoticeText = null!;
        public readonly SceneObject[] Cones = new SceneObject[4];

        public Rig()
        {
            Outcome = OutcomeRig.Start(Game, withBay: false);
            var scene = Game.Scene;
            Panel = scene.CreateObject("Status").AddComponent(new Image { color = PanelColour });
            var holder = scene.CreateObject("HitWarning");
            Notice = holder.CreateChild("Notice");
            Notice.SetActive(false);
            Notice.AddComponent(new HudNotice { seconds = 3f });
            NoticeText = Notice.CreateChild("Text").AddComponent<Text>();
            holder.AddComponent(new HitWarning { panel = Panel, notice = Notice, noticeText = NoticeText });
            for (int i = 0; i < Cones.Length; i++)
            {
                var o = scene.CreateObject($"Cone{i}");
                o.Transform.Position = new Vector3(100f * (i + 1), 0.5f, 0f);
                o.AddComponent(new BoxCollider { size = Vector3.One });
                o.AddComponent(new CollisionItem());
                Cones[i] = o;
            }
            Game.Step();
        }

        /// <summary>Drives the vehicle into cone <paramref name="i"/> and steps until the hit has been counted.</summary>
        public void Hit(int i)
        {
            int before = Outcome.Manager.CollisionCount;
            Outcome.Teleport(Cones[i].Transform.Position + new Vector3(-3.5f, 0f, 0f));
            Outcome.Body.velocity = new Vector3(8f, 0f, 0f);
            Assert.True(Game.StepUntil(() => Outcome.Manager.CollisionCount > before, 60), "the hit counted");
            Outcome.Body.velocity = Vector3.Zero;
            Outcome.Teleport(OutcomeRig.Away);
            Game.Step();
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Each_counted_hit_flashes_the_panel_and_shows_its_count_and_the_third_warns()
    {
        using var rig = new Rig();
        Assert.False(rig.Notice.ActiveSelf);

        rig.Hit(0);
        Assert.True(rig.Notice.ActiveSelf);
        Assert.Equal("Hit 1 of 4", rig.NoticeText.text);
        Assert.True(rig.Panel.color.r > 0.5f, $"the panel flashes red ({rig.Panel.color})");

        // The flash dies away to the panel's own colour; the notice goes after its time.
        rig.Game.Run(1f);
        Assert.Equal(PanelColour, rig.Panel.color);
        rig.Game.Run(2.5f);
        Assert.False(rig.Notice.ActiveSelf);

        rig.Hit(1);
        Assert.Equal("Hit 2 of 4", rig.NoticeText.text);
        // A hit while the notice is still up shows the new count and keeps it up its full time again.
        rig.Game.Run(2f);
        rig.Hit(2);
        Assert.Equal("Hit 3 of 4 \u2014 one more and the level is over", rig.NoticeText.text);
        Assert.True(rig.Panel.color.r > 0.5f);
        rig.Game.Run(2.5f);
        Assert.True(rig.Notice.ActiveSelf, "shown again, so its wait started again");

        // The fourth ends the level: the failed menu opens and the notice still says why.
        rig.Hit(3);
        Assert.True(rig.Outcome.FailedMenu.ActiveSelf);
        Assert.Equal("Hit 4 of 4 \u2014 the level is over", rig.NoticeText.text);
        Assert.Equal(0, rig.Game.Host.ExceptionCount);
    }
}
