/*
 * Exercises the rating dialog and the share sheet on a stepped GameHost, with the clipboard
 * replaced by a delegate that records text or throws on demand. The Garage scene holds the
 * component that asks for a review, and the Menu scene holds the one that shares. Tests load a
 * scene, run simulated time past the review service's answer delay, press overlay buttons through
 * their handlers and read the result from the services, the log and the overlay.
 */
using Terminus.Desktop.Services;
using Terminus.Game.Services;
using Terminus.Platform.Core;
using Terminus.Platform.Services;
using Terminus.Platform.UI;

namespace Terminus.Tests.Desktop.Services;

/// <summary>The rating dialog and the clipboard share sheet on the overlay.</summary>
public sealed class DesktopReviewServiceTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly DesktopServices services;
    private readonly GameHost host;
    private readonly List<string> copied = new();
    /// <summary>
    /// Read by the copy delegate at the moment of copying, so a test can break the clipboard after
    /// the constructor has run.
    /// </summary>
    private bool clipboardBroken;

    public DesktopReviewServiceTests()
    {
        var log = new Log();
        services = new DesktopServices(log, new GameSettings(), seed: 3, copy: text =>
        {
            if (clipboardBroken) throw new InvalidOperationException("no window is open");
            copied.Add(text);
        });
        host = new GameHost(new HostOptions { Log = log, Ads = services.Ads, Reviews = services.Reviews, ShareSheet = services.ShareSheet });
        services.Attach(host);
        host.Scenes.Register("Garage", s => s.CreateObject("Review").AddComponent(new RManager()));
        host.Scenes.Register("Menu", s => s.CreateObject("Store").AddComponent(new shareScript()));
    }

    private DesktopReviewService Reviews => services.Reviews;

    private void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += Frame) host.Step(Frame);
    }

    private void Load(string scene)
    {
        // Only the first load may start the host. The short run afterwards lets a requested change
        // take effect and gives the new scene a few frames.
        if (host.Scene.Name.Length == 0) Assert.True(host.Start(scene));
        else host.Scenes.LoadScene(scene);
        Run(0.1f);
    }

    private SceneObject? Overlay(string path) =>
        host.Scene.Find(OverlayLayer.RootName + "/Strips/" + path, includeInactive: true)
        ?? host.Scene.Find(OverlayLayer.RootName + "/Cards/" + path, includeInactive: true);

    [Fact]
    public void The_third_garage_start_shows_the_dialog_and_a_rating_ends_the_prompt()
    {
        // Two stored launches make the coming Garage start the third.
        host.Profile.SetInt("TimesLaunched", 2);
        Load("Garage");
        Assert.False(Reviews.DialogShowing);
        // The review request is answered only after this delay, so the dialog cannot be up right
        // after the load; the extra 0.2 s absorbs frame rounding.
        Run(Reviews.AnswerSeconds + 0.2f);
        Assert.True(Reviews.DialogShowing);
        var submit = Overlay("Rating/Card/Submit")!.GetComponent<Button>()!;
        // Nothing can be submitted until a star is chosen; pressing the fourth star sets the
        // rating to 4 and enables the button.
        Assert.False(submit.interactable);

        Overlay("Rating/Card/Star 4")!.GetComponent<Button>()!.onClick.Invoke(host.Log);
        Assert.Equal(4, Reviews.Rating);
        Assert.True(submit.interactable);
        submit.onClick.Invoke(host.Log);
        Assert.False(Reviews.DialogShowing);
        Assert.True(host.Log.Contains("Rating dialog: 4 of 5 stars"));
        Assert.Equal(0, host.ExceptionCount);
    }

    [Fact]
    public void Like_a_store_the_dialog_shows_once_a_run_and_a_ticket_works_once()
    {
        var client = Reviews.CreateClient();
        // Menu has no review component, so the requests made here by hand are the only ones that
        // count towards the limit.
        Load("Menu");
        var request = client.RequestReviewFlow();
        Assert.False(request.IsDone);
        Run(Reviews.AnswerSeconds + 0.1f);
        Assert.Equal(ReviewError.None, request.Error);

        var launch = client.LaunchReviewFlow(request.Ticket!);
        // The ticket is spent by the first launch, even while that dialog is still open. The
        // second attempt fails at once and leaves the first one pending.
        Assert.Equal(ReviewError.InvalidTicket, client.LaunchReviewFlow(request.Ticket!).Error);
        Assert.False(launch.IsDone);
        // Declining completes the launch as well; the flow does not report whether a rating was
        // given.
        Overlay("Rating/Card/NotNow")!.GetComponent<Button>()!.onClick.Invoke(host.Log);
        Assert.True(launch.IsDone);

        // The one dialog of this run is used up, so the request still takes its time but ends in
        // an error and without a ticket.
        var again = client.RequestReviewFlow();
        Run(Reviews.AnswerSeconds + 0.1f);
        Assert.Equal(ReviewError.QuotaExceeded, again.Error);
        Assert.Null(again.Ticket);
    }

    [Fact]
    public void An_open_dialog_follows_into_the_next_scene()
    {
        // Seven stored launches bring the dialog too, so the prompt is not tied to the third start
        // alone.
        host.Profile.SetInt("TimesLaunched", 7);
        Load("Garage");
        Run(1f);
        Load("Menu");
        Assert.True(Reviews.DialogShowing);
        Assert.NotNull(Overlay("Rating/Card/Star 5"));
    }

    [Fact]
    public void Sharing_copies_the_text_and_a_short_notice_says_so()
    {
        Load("Menu");
        host.Scene.FindObjectOfType<shareScript>()!.Share();
        Assert.Equal(["Install this amazing game! https://play.google.com/store/apps/details?id=com.terminus.citybus"], copied);
        Assert.StartsWith("Link copied", services.ShareSheet.NoticeText);
        Assert.NotNull(Overlay("Notice"));
        // Once its time is over, both the notice text and its overlay object must be gone.
        Run(services.ShareSheet.NoticeSeconds + 0.2f);
        Assert.Null(services.ShareSheet.NoticeText);
        Assert.Null(Overlay("Notice"));
    }

    [Fact]
    public void A_clipboard_that_cannot_be_written_is_logged_and_told()
    {
        clipboardBroken = true;
        Load("Menu");
        // The delegate throws inside Share. The failure must end as a log line and a notice, not
        // as an exception counted by the host.
        services.ShareSheet.Share("text");
        Assert.Empty(copied);
        Assert.True(host.Log.Contains("the clipboard cannot be written"));
        Assert.Equal("The link could not be copied.", services.ShareSheet.NoticeText);
        Assert.Equal(0, host.ExceptionCount);
    }

    public void Dispose() => host.Dispose();
}
