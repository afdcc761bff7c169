namespace Terminus.Platform.Services;

/// <summary>
/// The review service of tests and headless runs. By default every request succeeds and every launch
/// ends at once; a test can make requests fail (<see cref="RequestOutcome"/>) or hold the operations
/// open (<see cref="AutoComplete"/> false) and end them itself.
/// </summary>
public sealed class HeadlessReviewService : IReviewService
{
    private readonly List<ReviewOperation> requests = new();
    private readonly List<ReviewOperation> launches = new();

    public bool AutoComplete { get; set; } = true;

    public ReviewError RequestOutcome { get; set; } = ReviewError.None;

    public int ClientsCreated { get; private set; }

    public IReadOnlyList<ReviewOperation> Requests => requests;

    public IReadOnlyList<ReviewOperation> Launches => launches;

    /// <summary>A launch that has not ended is a prompt on the screen (only with <see cref="AutoComplete"/> off).</summary>
    public bool PromptShowing => launches.Exists(l => !l.IsDone);

    public IReviewClient CreateClient()
    {
        ClientsCreated++;
        return new Client(this);
    }

    private sealed class Client(HeadlessReviewService service) : IReviewClient
    {
        public ReviewOperation RequestReviewFlow()
        {
            var op = new ReviewOperation();
            service.requests.Add(op);
            if (service.AutoComplete) op.Complete(service.RequestOutcome, new ReviewTicket());
            return op;
        }

        public ReviewOperation LaunchReviewFlow(ReviewTicket ticket)
        {
            ArgumentNullException.ThrowIfNull(ticket);
            var op = new ReviewOperation();
            service.launches.Add(op);
            if (service.AutoComplete) op.Complete(ReviewError.None);
            return op;
        }
    }
}
