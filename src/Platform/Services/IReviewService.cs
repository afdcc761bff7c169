namespace Terminus.Platform.Services;

/// <summary>The store's in-app review prompt.</summary>
public interface IReviewService
{
    IReviewClient CreateClient();

    /// <summary>True while the rating prompt is on the screen (between a launch and its end).</summary>
    bool PromptShowing { get; }
}
