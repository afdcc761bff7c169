using System.Collections;
using System.Globalization;
using Terminus.Platform.Core;
using Terminus.Platform.Services;

namespace Terminus.Game.Services;

/// <summary>
/// Counts the starts of its scene and, from the third on, asks the store for its rating prompt. The
/// store decides whether the prompt really shows, so asking on every start is harmless.
/// </summary>
public sealed class RManager : Component
{
    public const int FirstPromptedLaunch = 3;

    private IReviewClient? _reviewManager;
    private ReviewTicket? _playReviewInfo;

    /// <summary>This start's number.</summary>
    public int launchCount;

    protected override void OnFirstFrame()
    {
        launchCount = Profile.GetInt("TimesLaunched") + 1;
        Profile.SetInt("TimesLaunched", launchCount);
        Log.Info("the app has been launched " + launchCount.ToString(CultureInfo.InvariantCulture) + " times");
        if (launchCount < FirstPromptedLaunch) return;
        StartRoutine(RequestReviews());
        Log.Info("ReviewRequestSent");
    }

    private IEnumerator RequestReviews()
    {
        _reviewManager = Reviews.CreateClient();
        var request = _reviewManager.RequestReviewFlow();
        yield return Wait.Until(() => request.IsDone);
        // A refused request is the store's business, not the player's: no message, no retry.
        if (request.Error != ReviewError.None || request.Ticket == null) yield break;
        _playReviewInfo = request.Ticket;
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        yield return Wait.Until(() => launch.IsDone);
        _playReviewInfo = null;
    }
}
