/*
 * Steps a GameHost by hand over the desktop's ad and review services to see what an open card does
 * to a level's clock. The test lets the Garage scene load its ads, opens one card there, switches
 * to city, then compares the pause reasons and the host's time before and after closing. Open and
 * Close let ad cards and the rating dialog share that one path. xunit builds a new instance for
 * each case, so every card starts with its own services and host.
 */
using Terminus.Desktop.Services;
using Terminus.Game.Level;
using Terminus.Game.Services;
using Terminus.Platform.Core;
using Terminus.Platform.Services;

namespace Terminus.Tests.Desktop.Services;

/// <summary>The desktop's own cards, opened in the garage and carried into the level, hold the level still until they close.</summary>
public sealed class CardPauseTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly DesktopServices services;
    private readonly GameHost host;

    public CardPauseTests()
    {
        var settings = new GameSettings { AdAppKey = "key" };
        var log = new Log();
        services = new DesktopServices(log, settings, seed: 5, copy: _ => { });
        host = new GameHost(new HostOptions { Log = log, Settings = settings, Ads = services.Ads, Reviews = services.Reviews, ShareSheet = services.ShareSheet });
        // The two need each other: the host takes the services in its options, so they are built
        // first and given the host afterwards.
        services.Attach(host);
        services.Ads.FailureChance = 0;
        host.Scenes.Register("Garage", s => s.CreateObject("Ads").AddComponent(new Initializeads()));
        host.Scenes.Register("city", s => s.CreateObject("Hud").AddComponent(new LevelPause()));
    }

    private void Run(float seconds)
    {
        // Part of a frame counts as a whole one: Run(0.02f) steps twice, at t = 0 and t = 0.0167.
        for (float t = 0; t < seconds; t += Frame) host.Step(Frame);
    }

    private void Open(string card)
    {
        var ads = services.Ads;
        switch (card)
        {
            case "interstitial": ads.ShowInterstitial(); break;
            case "rewarded": ads.ShowRewardedVideo(); break;
            case "offerwall": ads.ShowOfferwall(); break;
            case "rating":
                var client = services.Reviews.CreateClient();
                var request = client.RequestReviewFlow();
                // The ticket is read only once the host has been stepped past the answer delay, so
                // this case spends extra time in the garage.
                Run(services.Reviews.AnswerSeconds + 0.1f);
                client.LaunchReviewFlow(request.Ticket!);
                break;
        }
        Assert.True(ads.FullScreenShowing || services.Reviews.DialogShowing, card + " did not open");
    }

    private void Close(string card)
    {
        if (card == "rating") services.Reviews.Dismiss();
        else services.Ads.Close();
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    [InlineData("offerwall")]
    [InlineData("rating")]
    public void A_card_from_the_garage_holds_the_level_until_it_is_closed(string card)
    {
        Assert.True(host.Start("Garage"));
        Run(3f); // the promotions are loaded
        Open(card);
        host.Scenes.LoadScene("city");
        host.Step(Frame);
        var pause = host.Scene.FindObjectOfType<LevelPause>()!;

        // Read after the city's first step, so the exact comparison below fails if even one later
        // frame advances the clock.
        float t = host.Time.Time;
        Run(services.Ads.RewardedSeconds + 1f); // the card's own count-down runs in real time
        Assert.Equal(PauseReason.Card, pause.Reasons);
        Assert.Equal(t, host.Time.Time);

        Close(card);
        host.Step(Frame);
        Assert.False(services.Ads.FullScreenShowing || services.Reviews.PromptShowing);
        Run(1f);
        Assert.Equal(PauseReason.None, pause.Reasons);
        // A second's run may lose up to about six frames, 0.1 s, before this fails.
        Assert.True(host.Time.Time - t > 0.9f);
    }

    public void Dispose() => host.Dispose();
}
