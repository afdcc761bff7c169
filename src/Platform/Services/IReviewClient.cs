namespace Terminus.Platform.Services;

/// <summary>One client of the store's in-app review: ask for a ticket, then launch the prompt with it.</summary>
public interface IReviewClient
{
    ReviewOperation RequestReviewFlow();

    /// <summary>Shows the rating prompt; the operation ends when the player has dealt with it. Its result says nothing about the rating.</summary>
    ReviewOperation LaunchReviewFlow(ReviewTicket ticket);
}
