namespace Terminus.Platform.Services;

/// <summary>The store's in-app review prompt.</summary>
public interface IReviewService
{
    IReviewClient CreateClient();
}
