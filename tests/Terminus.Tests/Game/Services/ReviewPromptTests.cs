/*
 * Checks that loading the scene with an RManager raises the stored launch count and, from the
 * third launch on, runs a request followed by a prompt. StartGarage loads the scene and returns
 * its component, while the headless review service records requests and launches and either
 * completes them itself or waits for the test to do so. The profile outlives a scene load within
 * one test, which is how counts add up.
 */
using Terminus.Game.Services;
using Terminus.Platform.Services;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Services;

/// <summary>The launch counter and the review routine against a scripted review service.</summary>
public sealed class ReviewPromptTests : IDisposable
{
    private readonly TestGame game = new();

    private HeadlessReviewService Reviews => (HeadlessReviewService)game.Host.Reviews;

    /// <summary>
    /// The four frames are enough for the scene to load and, when the service completes requests by
    /// itself, for the routine to get as far as launching the prompt. The local is filled by the
    /// scene builder, so it is null until the load has run.
    /// </summary>
    private RManager StartGarage()
    {
        RManager manager = null!;
        game.Host.Scenes.Register("Garage", s => manager = s.CreateObject("Review").AddComponent(new RManager()));
        game.Host.Scenes.LoadScene("Garage");
        game.Step(4);
        return manager;
    }

    /// <summary>
    /// The count is raised before it is compared: a stored 2 becomes 3 and prompts, while a stored
    /// 1 becomes 2 and does not.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, 2, false)]
    [InlineData(2, 3, true)]
    [InlineData(9, 10, true)]
    public void Each_start_counts_and_the_prompt_is_asked_for_from_the_third(int before, int count, bool prompted)
    {
        if (before > 0) game.Host.Profile.SetInt("TimesLaunched", before);
        var manager = StartGarage();

        Assert.Equal(count, manager.launchCount);
        Assert.Equal(count, game.Host.Profile.GetInt("TimesLaunched"));
        Assert.Contains(game.Log.Lines, l => l.Message == $"the app has been launched {count} times");
        Assert.Equal(prompted, game.Log.Contains("ReviewRequestSent"));
        Assert.Equal(prompted ? 1 : 0, Reviews.Launches.Count);
    }

    [Fact]
    public void Every_load_of_the_scene_is_a_start()
    {
        game.StartEmpty();
        for (int i = 0; i < 4; i++) StartGarage();
        Assert.Equal(4, game.Host.Profile.GetInt("TimesLaunched"));
        // The four loads count 1, 2, 3 and 4, and just the last two reach the limit, so no review
        // client is created for the first two.
        Assert.Equal(2, Reviews.ClientsCreated);
        Assert.Equal(2, Reviews.Launches.Count);
    }

    [Theory]
    [InlineData(ReviewError.QuotaExceeded)]
    [InlineData(ReviewError.Unavailable)]
    public void A_failed_request_ends_quietly(ReviewError error)
    {
        game.Host.Profile.SetInt("TimesLaunched", 5);
        Reviews.RequestOutcome = error;
        // Remembering the length of the log limits the check to lines from this start. Once the
        // scene messages are dropped exactly two lines must be left, so an extra line about the
        // failure would break the test.
        int before = game.Log.Lines.Count;
        StartGarage();
        game.Step(10);

        Assert.Single(Reviews.Requests);
        Assert.Empty(Reviews.Launches);
        Assert.Equal(0, game.Host.ExceptionCount);
        var lines = game.Log.Lines.Skip(before).Select(l => l.Message).Where(m => !m.StartsWith("Scene", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["the app has been launched 6 times", "ReviewRequestSent"], lines);
    }

    [Fact]
    public void The_prompt_is_launched_only_once_the_request_has_completed()
    {
        game.Host.Profile.SetInt("TimesLaunched", 2);
        // The request now stays open until the test completes it, and the twenty frames show that
        // the routine goes on waiting instead of giving up or launching early.
        Reviews.AutoComplete = false;
        StartGarage();
        game.Step(20);
        Assert.Single(Reviews.Requests);
        Assert.Empty(Reviews.Launches);

        Reviews.Requests[0].Complete(ReviewError.None, new ReviewTicket());
        game.Step(2);
        Assert.Single(Reviews.Launches);

        // Leaving before the prompt is handled drops the routine; the count stays written.
        game.Host.Scenes.Register("city", _ => { });
        game.Host.Scenes.LoadScene("city");
        game.Step(2);
        Reviews.Launches[0].Complete(ReviewError.None);
        game.Step(2);
        Assert.Equal(3, game.Host.Profile.GetInt("TimesLaunched"));
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    public void Dispose() => game.Dispose();
}
